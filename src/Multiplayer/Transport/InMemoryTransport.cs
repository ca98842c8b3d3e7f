namespace Multiplayer.Transport;

/// <summary>One client's connection inside an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryTransport : IClientTransport
{
    private enum PacketKind { Connect, Data, Disconnect }

    // Packets to the relay name their connection, so a reconnect cannot pick up the old one's packets.
    private readonly record struct Packet(double Due, PacketKind Kind, byte[]? Data, DeliveryChannel Channel, int PeerId);

    private readonly InMemoryNetwork _network;
    private readonly IRelayService _service;
    private readonly Queue<Packet> _toRelay = new();
    private readonly Queue<Packet> _toClient = new();
    private int _peerId;
    private bool _open;

    internal InMemoryTransport(InMemoryNetwork network, IRelayService service, double latency)
    {
        _network = network;
        _service = service;
        Latency = latency;
    }

    /// <summary>One-way delay in seconds, both directions; may change at any time (order is kept).</summary>
    public double Latency { get; set; }

    public int PeerId => _peerId;

    public void Connect()
    {
        if (_open) return;
        _open = true;
        _toClient.Clear();
        _peerId = _network.Open(this);
        Enqueue(_toRelay, PacketKind.Connect, null, DeliveryChannel.ReliableOrdered);
    }

    public void Send(ArraySegment<byte> message, DeliveryChannel channel)
    {
        if (!_open) return;
        // With no latency and nothing in flight the relay reads the sender's bytes in place, as it would the
        // moment they were queued; anything that waits gets a copy of its own.
        if (Latency <= 0 && _toRelay.Count == 0)
        {
            _service.PeerMessage(_peerId, message, channel);
            return;
        }
        Enqueue(_toRelay, PacketKind.Data, message.ToArray(), channel);
    }

    public void Disconnect()
    {
        if (!_open) return;
        Enqueue(_toRelay, PacketKind.Disconnect, null, DeliveryChannel.ReliableOrdered);
        _open = false;
        _toClient.Clear();
    }

    public void Poll(ITransportListener listener)
    {
        double now = _network.Now;
        while (_toClient.Count > 0 && _toClient.Peek().Due <= now)
        {
            var packet = _toClient.Dequeue();
            switch (packet.Kind)
            {
                case PacketKind.Connect: listener.OnTransportConnected(); break;
                case PacketKind.Data: listener.OnTransportData(packet.Data!, packet.Channel); break;
                case PacketKind.Disconnect:
                    _open = false;
                    _toClient.Clear();
                    listener.OnTransportDisconnected(DisconnectCause.DisconnectByServerLogic);
                    return;
            }
        }
    }

    internal void QueueToClient(int peerId, byte[] data, DeliveryChannel channel)
    {
        if (_open && peerId == _peerId) Enqueue(_toClient, PacketKind.Data, data, channel);
    }

    /// <summary>A message the relay lends for the call, queued in an array of this end's own, which the client
    /// hands back once it has dispatched it.</summary>
    internal void QueueCopyToClient(int peerId, ArraySegment<byte> data, DeliveryChannel channel)
    {
        if (!_open || peerId != _peerId) return;
        var copy = _spare.TryGetValue(data.Count, out var spares) && spares.TryPop(out var spare) ? spare : new byte[data.Count];
        data.AsSpan().CopyTo(copy);
        // A listener that keeps what it gets (or was closed with messages queued) never hands them back.
        if (_lent.Count >= MaxLent) _lent.Clear();
        _lent.Add(copy);
        Enqueue(_toClient, PacketKind.Data, copy, channel);
    }

    // Arrays lent to the client by length; only those are taken back (others may be the relay's, kept for joiners).
    private const int MaxSparePerLength = 8, MaxLent = 1024;
    private readonly Dictionary<int, Stack<byte[]>> _spare = new();
    private readonly HashSet<byte[]> _lent = new(ReferenceEqualityComparer.Instance);

    public void Release(byte[] data)
    {
        if (!_lent.Remove(data)) return;
        if (!_spare.TryGetValue(data.Length, out var spares)) _spare[data.Length] = spares = new Stack<byte[]>();
        if (spares.Count < MaxSparePerLength) spares.Push(data);
    }

    internal void QueueDisconnectToClient(int peerId)
    {
        if (_open && peerId == _peerId) Enqueue(_toClient, PacketKind.Disconnect, null, DeliveryChannel.ReliableOrdered);
    }

    internal void DeliverToRelay()
    {
        double now = _network.Now;
        while (_toRelay.Count > 0 && _toRelay.Peek().Due <= now)
        {
            var packet = _toRelay.Dequeue();
            switch (packet.Kind)
            {
                case PacketKind.Connect:
                    _service.PeerConnected(packet.PeerId);
                    if (_open && packet.PeerId == _peerId) Enqueue(_toClient, PacketKind.Connect, null, DeliveryChannel.ReliableOrdered);
                    break;
                case PacketKind.Data:
                    _service.PeerMessage(packet.PeerId, packet.Data!, packet.Channel);
                    break;
                case PacketKind.Disconnect:
                    _network.Forget(packet.PeerId);
                    _service.PeerDisconnected(packet.PeerId);
                    break;
            }
        }
    }

    private void Enqueue(Queue<Packet> queue, PacketKind kind, byte[]? data, DeliveryChannel channel)
    {
        queue.Enqueue(new Packet(_network.Now + Latency, kind, data, channel, _peerId));
        // With no latency the relay side is handled at once, so offline play needs no network step.
        if (queue == _toRelay && Latency <= 0) DeliverToRelay();
    }
}
