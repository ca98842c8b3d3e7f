using System.Net;
using LiteNetLib.Layers;

namespace Multiplayer.Transport.Udp;

/// <summary>
/// Drops a share of datagrams both ways, for loss tests. LiteNetLib's own loss simulation is compiled out
/// of its release package, so the same effect is had from its packet-layer hook: a datagram whose length
/// is set to 0 is discarded before any protocol handling.
/// </summary>
internal sealed class SimulatedLossLayer : PacketLayerBase
{
    private readonly int _percent;
    private readonly Random _random;

    private SimulatedLossLayer(int percent, int? seed) : base(0)
    {
        _percent = percent;
        _random = seed is int s ? new Random(s) : new Random();
    }

    public static PacketLayerBase? For(UdpTransportOptions options) =>
        options.SimulatedLossPercent > 0 ? new SimulatedLossLayer(Math.Min(100, options.SimulatedLossPercent), options.SimulatedLossSeed) : null;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (Drop()) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (Drop()) length = 0;
    }

    // Called from the receive and the logic threads.
    private bool Drop()
    {
        lock (_random) return _random.Next(100) < _percent;
    }
}
