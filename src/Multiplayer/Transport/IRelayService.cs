namespace Multiplayer.Transport;

/// <summary>A service of the relay fed by a transport (the room logic, the lobby chat): single-threaded, peers known by id only.</summary>
public interface IRelayService
{
    void PeerConnected(int peerId);

    /// <summary>
    /// One message; a malformed one is dropped with a warning, nothing is thrown. The bytes are only read during
    /// the call (the sender may reuse them afterwards): whatever the service keeps, it copies.
    /// </summary>
    void PeerMessage(int peerId, ArraySegment<byte> message, DeliveryChannel channel);

    void PeerDisconnected(int peerId);

    /// <summary>Whether the peer has signed in; the transport closes connections that take too long to.</summary>
    bool IsSignedIn(int peerId);

    /// <summary>Finishes work that completed elsewhere (authentication answers); called regularly.</summary>
    void Service();
}
