namespace Multiplayer;

/// <summary>Why a connection ended.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>This client called <c>Disconnect</c>.</summary>
    DisconnectByClientLogic = 1,
    /// <summary>The relay closed the connection (or shut down).</summary>
    DisconnectByServerLogic = 2,
    CustomAuthenticationFailed = 3,
    /// <summary>A connection with the same user id is already online; this one was refused.</summary>
    DuplicateUserId = 4,
    /// <summary>The room's master client closed this connection.</summary>
    ClosedByMaster = 5,
    /// <summary>This client heard nothing from the relay for too long.</summary>
    ClientTimeout = 6,
    ConnectFailed = 7,
    /// <summary>The relay heard nothing from this client for too long and forgot the connection.</summary>
    ServerTimeout = 8,
    /// <summary>The network failed underneath (socket error, unreachable host).</summary>
    Exception = 9,
    /// <summary>The relay has as many players as it is set to take.</summary>
    ServerFull = 10,
}
