using LiteNetLib;

namespace Multiplayer.Transport.Udp;

/// <summary>
/// One LiteNetLib channel per <see cref="DeliveryChannel"/>, so operations, streams and time sync never
/// hold each other up: reliable ordered on 0, sequenced on 1, plain unreliable (pings) on 2.
/// The receiver goes by the channel number.
/// </summary>
internal static class UdpChannels
{
    public const byte Count = 3;

    /// <summary>The peer copies the bytes into its own packet before this returns.</summary>
    public static void Send(NetPeer peer, ArraySegment<byte> data, DeliveryChannel channel, INetLog log)
    {
        byte number = (byte)channel;
        var method = channel switch
        {
            DeliveryChannel.UnreliableSequenced => DeliveryMethod.Sequenced,
            DeliveryChannel.Unreliable => DeliveryMethod.Unreliable,
            _ => DeliveryMethod.ReliableOrdered,
        };
        // An unreliable packet must fit one datagram; a larger one (a stream of many views) goes reliably
        // on the same channel number, and the reader's sequence check still drops stale ones.
        if (method != DeliveryMethod.ReliableOrdered && data.Count > peer.GetMaxSinglePacketSize(method))
            method = DeliveryMethod.ReliableUnordered;
        try
        {
            peer.Send(data.AsSpan(), number, method);
        }
        catch (Exception e)
        {
            log.Warning($"UDP send of {data.Count} bytes on {channel} failed: {e.Message}");
        }
    }

    public static bool TryFromNumber(byte number, out DeliveryChannel channel)
    {
        channel = (DeliveryChannel)number;
        return number < Count;
    }
}
