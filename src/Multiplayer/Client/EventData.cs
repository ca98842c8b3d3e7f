namespace Multiplayer.Client;

/// <summary>A custom event as received. The sender comes from the relay, never from the payload.</summary>
public sealed record EventData(byte Code, int Sender, object? CustomData, Player? SenderPlayer)
{
    // Settable here: an event of a code whose tables are lent (see LendEventTables) comes in one lent record too.
    public byte Code { get; internal set; } = Code;
    public int Sender { get; internal set; } = Sender;
    public object? CustomData { get; internal set; } = CustomData;
    public Player? SenderPlayer { get; internal set; } = SenderPlayer;
}

public sealed class RaiseEventOptions
{
    public ReceiverGroup Receivers { get; set; } = ReceiverGroup.Others;

    /// <summary>When set, only these actors receive the event (the sender too if listed).</summary>
    public int[]? TargetActors { get; set; }

    public EventCaching CachingOption { get; set; } = EventCaching.DoNotCache;
}
