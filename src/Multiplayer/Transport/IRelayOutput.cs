namespace Multiplayer.Transport;

/// <summary>
/// What the room-logic core needs from whatever carries its bytes (in memory or UDP).
/// The core calls it from the thread that feeds it; the same array may go to several peers and is never changed after.
/// </summary>
public interface IRelayOutput
{
    void Send(int peerId, byte[] data, DeliveryChannel channel);

    /// <summary>As <see cref="Send"/> with bytes that stay valid only during the call: the output copies what it keeps.</summary>
    void SendCopy(int peerId, ArraySegment<byte> data, DeliveryChannel channel);

    /// <summary>Closes the peer's connection after the messages already sent to it.</summary>
    void Disconnect(int peerId);
}
