namespace Multiplayer.Client;

/// <summary>A custom event as received. The sender comes from the relay, never from the payload.</summary>
public sealed record EventData(byte Code, int Sender, object? CustomData, Player? SenderPlayer);

public sealed class RaiseEventOptions
{
    public ReceiverGroup Receivers { get; set; } = ReceiverGroup.Others;

    /// <summary>When set, only these actors receive the event (the sender too if listed).</summary>
    public int[]? TargetActors { get; set; }

    public EventCaching CachingOption { get; set; } = EventCaching.DoNotCache;
}
