namespace Multiplayer.Chat;

public enum ChatDebugLevel
{
    Error = 1,
    Warning = 2,
    Info = 3,
}

/// <summary>What a <see cref="ChatClient"/> reports, on the thread that calls its <c>Service()</c>.
/// Every method has an empty default, so a listener writes only what it needs.</summary>
public interface IChatClientListener
{
    void DebugReturn(ChatDebugLevel level, string message) { }
    void OnConnected() { }
    void OnDisconnected(DisconnectCause cause) { }
    void OnChatStateChange(ChatState state) { }
    /// <summary>The channels' history is already in <see cref="ChatClient.PublicChannels"/>; it also follows as <see cref="OnGetMessages"/>.</summary>
    void OnSubscribed(string[] channels, bool[] results) { }
    void OnUnsubscribed(string[] channels) { }
    void OnGetMessages(string channelName, string[] senders, object?[] messages) { }
    /// <summary><paramref name="channelName"/> is "own:other" on both ends; the sender gets its own copy too.</summary>
    void OnPrivateMessage(string sender, object? message, string channelName) { }
    void OnStatusUpdate(string user, int status, bool gotMessage, object? message) { }
    /// <summary>The service refused a request of this client (a message too long or too fast, a channel too many,
    /// a user not online); nothing of it reached anyone else.</summary>
    void OnRefused(ChatMessageKind operation, string reason) { }
}
