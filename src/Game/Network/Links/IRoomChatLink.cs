namespace TARQ.Runtime;

/// <summary>The room chat, for lines shown only on this client.</summary>
public interface IRoomChatLink
{
    void SetChatLocally(string line);
}
