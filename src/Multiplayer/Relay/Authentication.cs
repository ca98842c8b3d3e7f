namespace Multiplayer.Relay;

/// <summary>Kind of authentication a client asks for.</summary>
public enum CustomAuthenticationType : byte
{
    /// <summary>Values checked by the relay's authentication hook.</summary>
    Custom = 0,
    None = 255,
}

/// <summary>What a connecting client presented.</summary>
public sealed record AuthRequest(
    string UserId,
    CustomAuthenticationType AuthType,
    IReadOnlyDictionary<string, object?> Parameters,
    string GameVersion);

/// <summary>The hook's answer: accepted with optional pairs returned to the client (and optionally a user id), or refused with a message.</summary>
public sealed record AuthResult(bool Accepted, string? UserId, Dictionary<string, object?>? Data, string FailureMessage)
{
    public static AuthResult Accept(Dictionary<string, object?>? data = null, string? userId = null) =>
        new(true, userId, data, "");

    public static AuthResult Reject(string message) => new(false, null, null, message);
}

/// <summary>The relay's authentication hook (the backend's session check). May complete later; the relay applies the answer in <c>Service()</c>.</summary>
public interface IAuthenticator
{
    ValueTask<AuthResult> AuthenticateAsync(AuthRequest request);
}

public sealed class RelayOptions
{
    /// <summary>With an authentication hook installed, whether clients without custom authentication (guests) may connect.</summary>
    public bool AllowAnonymous { get; init; } = true;

    /// <summary>Most connected players; 0 means no limit. A connection past it is closed as <see cref="DisconnectCause.ServerFull"/>.</summary>
    public int MaxPlayers { get; init; }

    /// <summary>Most rooms at once; 0 means no limit. Creating one more fails with <see cref="ErrorCode.ServerFull"/>.</summary>
    public int MaxRooms { get; init; }

    /// <summary>Stream packets per second every client uses; 0 leaves each client its own setting.</summary>
    public int SendRate { get; init; }

    /// <summary>Seed for server-made user ids and room names; null draws from the shared source.</summary>
    public int? Seed { get; init; }

    /// <summary>Most cached events and buffered calls a room keeps for later joiners; 0 means no limit.
    /// One past a cap still reaches the players in the room, but is not kept, and the sender is told.</summary>
    public int MaxCachedPerRoom { get; init; } = 5_000;

    /// <summary>Most bytes of cached events and buffered calls a room keeps; 0 means no limit.</summary>
    public long MaxCachedBytesPerRoom { get; init; } = 4 * 1024 * 1024;

    /// <summary>Most cached events and buffered calls of one player a room keeps; 0 means no limit.</summary>
    public int MaxCachedPerSender { get; init; } = 1_000;

    /// <summary>Most bytes of one player's cached events and buffered calls a room keeps; 0 means no limit.</summary>
    public long MaxCachedBytesPerSender { get; init; } = 512 * 1024;

    /// <summary>Of each kind of warning about one peer, how many are written in <see cref="WarningWindowSeconds"/>;
    /// the rest are counted and the count written after the window. 0 writes every warning.</summary>
    public int WarningsPerWindow { get; init; } = 5;

    public double WarningWindowSeconds { get; init; } = 10;
}
