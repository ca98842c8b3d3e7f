/*
 * Binds one parsed ticket to a list row and hands a click on that row back to the manager that
 * filled it in GetInfo.
 */
using Engine;
using Engine.UI;

/// <summary>One ticket of the staff console's list.</summary>
public sealed class zq_SupportTicket : Behaviour
{
    public Text? TitleText;
    public Ticket? cacheInfo;
    public zq_SupportTicketManager? Manager;

    public void GetInfo(Ticket ticket, zq_SupportTicketManager manager)
    {
        cacheInfo = ticket;
        Manager = manager;
        if (TitleText != null) TitleText.text = ticket.Title + "  -  " + ticket.User;
    }

    public void Select() => Manager?.SelectTicket(this);
}
