namespace Multiplayer.Transport;

/// <summary>
/// The client's end of a connection to the relay: bytes out, and bytes in when polled.
/// The client polls on the main thread from <c>Service()</c>; a transport that receives
/// on another thread must hold what arrives until then.
/// </summary>
public interface IClientTransport
{
    void Connect();

    /// <summary>
    /// Sends one message. The bytes are only read during the call, so the caller may reuse its buffer at once:
    /// a transport that holds on to a message (queues it, delays it) copies it.
    /// </summary>
    void Send(ArraySegment<byte> message, DeliveryChannel channel);

    void Disconnect();

    /// <summary>Hands everything that arrived since the last poll to the listener, in arrival order.</summary>
    void Poll(ITransportListener listener);

    /// <summary>A received array the listener is done with; a transport that lent it may fill it again.</summary>
    void Release(byte[] data) { }
}

public interface ITransportListener
{
    void OnTransportConnected();

    /// <summary>One whole message; the listener may keep the array, or hand it back with <see cref="IClientTransport.Release"/>
    /// once nothing holds it.</summary>
    void OnTransportData(byte[] data, DeliveryChannel channel);

    void OnTransportDisconnected(DisconnectCause cause);
}
