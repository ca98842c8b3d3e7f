namespace TARQ.Runtime;

/// <summary>The room chat's contract: lines to everybody or to the own team (event 105), and lines shown only here.</summary>
public abstract class zq_RoomChatBase : zq_VelorHelper, IRoomChatLink
{
    public bool IsChatAvailable = true;

    static zq_RoomChatBase? instance;

    public static zq_RoomChatBase? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_RoomChatBase>(includeInactive: true);
            return instance;
        }
    }

    public abstract void SetChat(string text);
    public abstract void SetChatLocally(string line);
    public abstract void OnSubmit();
    public abstract void SetActiveUI(bool active);
}
