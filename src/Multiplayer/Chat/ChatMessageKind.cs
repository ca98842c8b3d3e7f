namespace Multiplayer.Chat;

/// <summary>First byte of every message between a chat client and the relay's chat service.</summary>
public enum ChatMessageKind : byte
{
    // client -> chat service
    Connect = 1,
    Subscribe = 2,
    Unsubscribe = 3,
    Publish = 4,
    PrivateMessage = 5,
    SetStatus = 6,

    // chat service -> client
    Connected = 100,
    AuthFailed = 101,
    Disconnecting = 102,
    Subscribed = 103,
    Unsubscribed = 104,
    Messages = 105,
    PrivateMessageData = 106,
    StatusUpdate = 107,
    Failed = 108,
}
