/*
 * Lets staff answer tickets: Start loads the list, Ticket.ParseList splits it and InstanceTickets
 * makes one row per ticket from RowTemplate. A click on a row comes back through SelectTicket,
 * which sets CurrentTicket and fills the view; Reply then posts the answer for that ticket. The
 * row leaves the list only once the server reports success, so a failed post keeps the row and the
 * typed text.
 */
using Engine;
using Engine.UI;

/// <summary>The staff console: every unanswered ticket, one opened at a time, answered in place.</summary>
public sealed class zq_SupportTicketManager : zq_LoginWoxBase
{
    public GameObject? TicketViewUI, RowTemplate;
    public Transform? TicketsPanel;
    public Text? MessageText, TitleText, NameText;
    public InputField? ReplyInput;
    public zq_SupportTicket? CurrentTicket;
    public readonly List<zq_SupportTicket> rows = new();

    protected override void Start()
    {
        TicketViewUI?.SetActive(false);
        LoadTickets();
    }

    public void LoadTickets() => WebRequest.POST(SupportForms.Url, SupportForms.Create(3), result =>
    {
        if (result.isError)
        {
            result.PrintError();
            return;
        }
        InstanceTickets(Ticket.ParseList(result.RawTextReadable));
    });

    public void InstanceTickets(List<Ticket> tickets)
    {
        foreach (var row in rows) Destroy(row.gameObject);
        rows.Clear();
        if (RowTemplate == null || TicketsPanel == null) return;
        foreach (var ticket in tickets)
        {
            var made = Instantiate(RowTemplate, TicketsPanel);
            made.SetActive(true);
            if (made.GetComponent<zq_SupportTicket>() is not { } row) continue;
            row.GetInfo(ticket, this);
            rows.Add(row);
        }
    }

    public void SelectTicket(zq_SupportTicket row)
    {
        CurrentTicket = row;
        // The row must have been through GetInfo, which sets cacheInfo; InstanceTickets does that
        // before adding it to rows.
        var ticket = row.cacheInfo!;
        if (MessageText != null) MessageText.text = ticket.Message;
        if (TitleText != null) TitleText.text = ticket.Title;
        if (NameText != null) NameText.text = ticket.User;
        if (ReplyInput != null) ReplyInput.text = ticket.Reply.Length > 0 ? ticket.Reply : "";
        TicketViewUI?.SetActive(true);
    }

    public static string SanitazeText(string text) => zq_DataBaseUtils.SanitazeString(text);

    public void Reply()
    {
        string reply = ReplyInput?.text ?? "";
        if (CurrentTicket?.cacheInfo is not { } ticket || reply.Length == 0) return;
        var form = SupportForms.Create(4);
        form.AddField("id", ticket.ID);
        form.AddField("reply", SanitazeText(reply));
        // Kept apart from CurrentTicket because another row may be selected while the request
        // runs; the row removed must be the one whose id was sent.
        var answered = CurrentTicket;
        WebRequest.POST(SupportForms.Url, form, result =>
        {
            if (result.isError)
            {
                Log.Error(result.ErrorText);
                return;
            }
            // An answer without a request error can still be a refusal, so the body has to contain
            // "success" in this exact case.
            if (!result.RawTextReadable.Contains("success", StringComparison.Ordinal))
            {
                Log.Warning(result.RawText);
                return;
            }
            rows.Remove(answered);
            Destroy(answered.gameObject);
            CurrentTicket = null;
            if (ReplyInput != null) ReplyInput.text = "";
            foreach (var text in new[] { MessageText, TitleText, NameText })
                if (text != null) text.text = "";
            TicketViewUI?.SetActive(false);
        });
    }
}
