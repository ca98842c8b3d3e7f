namespace Multiplayer;

/// <summary>Why a connection ended.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>This client called <c>Disconnect</c>.</summary>
    DisconnectByClientLogic = 1,
    /// <summary>The relay closed the connection.</summary>
    DisconnectByServerLogic = 2,
    CustomAuthenticationFailed = 3,
    /// <summary>Another connection signed in with the same user id.</summary>
    DuplicateUserId = 4,
    /// <summary>The room's master client closed this connection.</summary>
    ClosedByMaster = 5,
    Timeout = 6,
    ConnectFailed = 7,
}
