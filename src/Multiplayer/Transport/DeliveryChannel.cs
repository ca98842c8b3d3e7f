namespace Multiplayer.Transport;

/// <summary>How a message travels: every operation, event and call is reliable and ordered;
/// streams are unreliable and sequenced (a late packet is dropped, never delivered out of order).
/// Time sync has its own unordered channel, so a ping is never dropped for arriving behind a stream packet.</summary>
public enum DeliveryChannel : byte
{
    ReliableOrdered = 0,
    UnreliableSequenced = 1,
    Unreliable = 2,
}
