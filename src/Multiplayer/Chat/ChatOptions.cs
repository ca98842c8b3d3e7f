namespace Multiplayer.Chat;

public sealed class ChatOptions
{
    /// <summary>Messages each channel keeps for subscribers who ask for history.</summary>
    public int HistoryCapacity { get; init; } = 100;

    /// <summary>With an authentication hook installed, whether clients without custom authentication may chat.</summary>
    public bool AllowAnonymous { get; init; } = true;

    /// <summary>Seed for server-made user ids; null draws from the shared source.</summary>
    public int? Seed { get; init; }
}
