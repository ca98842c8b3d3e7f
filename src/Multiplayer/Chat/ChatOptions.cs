namespace Multiplayer.Chat;

/// <summary>The chat service's settings. Every limit of 0 means no limit.</summary>
public sealed class ChatOptions
{
    public const int DefaultMaxMessageLength = 500;

    /// <summary>Messages each channel keeps for subscribers who ask for history.</summary>
    public int HistoryCapacity { get; init; } = 100;

    /// <summary>With an authentication hook installed, whether clients without custom authentication may chat.</summary>
    public bool AllowAnonymous { get; init; } = true;

    /// <summary>Seed for server-made user ids; null draws from the shared source.</summary>
    public int? Seed { get; init; }

    /// <summary>Longest text, in characters, of a message or of any text in a status's message list.</summary>
    public int MaxMessageLength { get; init; } = DefaultMaxMessageLength;

    /// <summary>Largest message of any kind as sent (bytes, lists); 2 KB of bytes to oneself fits.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>Messages, private messages and status changes one connection may send at once...</summary>
    public int MessageBurst { get; init; } = 15;

    /// <summary>...and how many a second it earns back after a burst.</summary>
    public double MessagesPerSecond { get; init; } = 2;

    /// <summary>Most channels one connection may be subscribed to.</summary>
    public int MaxSubscriptions { get; init; } = 20;

    /// <summary>Most bytes of history one subscribe reply carries; older messages are left out past it,
    /// so a reply never grows past what the wire takes.</summary>
    public int MaxHistoryReplyBytes { get; init; } = 128 * 1024;
}
