namespace Multiplayer.Chat;

public enum ChatState
{
    Uninitialized,
    Connecting,
    Authenticating,
    /// <summary>Signed in: channels, messages and status can be used.</summary>
    ConnectedToFrontEnd,
    Disconnecting,
    Disconnected,
}
