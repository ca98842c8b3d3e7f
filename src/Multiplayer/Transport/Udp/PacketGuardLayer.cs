using System.Net;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Multiplayer.Transport.Udp;

/// <summary>
/// What every datagram of the relay and its clients passes through, both ends alike: a CRC32C checksum
/// (LiteNetLib's own layer), so that damaged, cut or bit-flipped datagrams are dropped before LiteNetLib
/// reads them and never taken for a player's messages. Tests may also drop a share of datagrams on purpose
/// (LiteNetLib's own loss simulation is compiled out of its release package): a datagram whose length is
/// set to 0 is discarded before any protocol handling.
/// </summary>
internal sealed class PacketGuardLayer : PacketLayerBase
{
    private readonly Crc32cLayer? _checksum;
    private readonly int _lossPercent;
    private readonly Random? _random;

    private PacketGuardLayer(bool checksums, int lossPercent, int? seed) : base(checksums ? CRC32C.ChecksumSize : 0)
    {
        if (checksums) _checksum = new Crc32cLayer();
        _lossPercent = lossPercent;
        if (lossPercent > 0) _random = seed is int s ? new Random(s) : new Random();
    }

    public static PacketGuardLayer For(UdpTransportOptions options) =>
        new(options.Checksums, Math.Clamp(options.SimulatedLossPercent, 0, 100), options.SimulatedLossSeed);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (Drop()) length = 0;
        else _checksum?.ProcessInboundPacket(ref endPoint, ref data, ref length);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (Drop()) length = 0;
        else _checksum?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);
    }

    // Called from the receive and the logic threads.
    private bool Drop()
    {
        if (_random is null) return false;
        lock (_random) return _random.Next(100) < _lossPercent;
    }
}
