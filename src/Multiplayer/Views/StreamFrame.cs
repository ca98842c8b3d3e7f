using Multiplayer.Wire;

namespace Multiplayer.Views;

/// <summary>
/// The framing of a stream packet, sent 20 times a second by every player, so it carries no type tags:
/// after the kind byte (and, from the relay, the sender's actor as a <see cref="WireWriter.WriteVarUInt"/>)
/// the sent server time as a stamp, then each view as its id and its values' length (both variable-length) and the
/// values themselves, which keep their tags. The stamp is the time in whole milliseconds in 24 bits (wrapping every
/// 4.7 hours; a reader takes the time nearest its own clock), and a sender makes each stamp later than its last,
/// so the stamp also orders the packets: a reader drops one that is not newer than the last it read.
/// A view's id is written relative to the sender (<see cref="ViewIds.ToWire"/>).
/// </summary>
internal static class StreamFrame
{
    private const uint StampMask = 0xFF_FFFF;
    private const uint HalfRange = 0x80_0000;

    /// <summary>The stamp of a packet sent at <paramref name="sentTime"/>: its millisecond, or one after the last
    /// stamp sent when the clock has stepped back since (a time correction) or not moved on.</summary>
    public static uint NextStamp(double sentTime, uint? last)
    {
        uint stamp = WireTime.ToMilliseconds(sentTime) & StampMask;
        return last is uint previous && !IsNewer(stamp, previous) ? (previous + 1) & StampMask : stamp;
    }

    public static void WriteHeader(WireWriter writer, uint stamp) => writer.WriteRawUInt24(stamp);

    public static uint ReadStamp(ref WireReader reader) => reader.ReadRawUInt24();

    /// <summary>The full server time of a stamp: the one nearest to <paramref name="now"/>.</summary>
    public static double TimeOf(uint stamp, double now)
    {
        uint behind = (WireTime.ToMilliseconds(now) - stamp) & StampMask;
        int signed = behind >= HalfRange ? (int)behind - (int)(StampMask + 1) : (int)behind;
        return now - signed / 1000.0;
    }

    public static void WriteView(WireWriter writer, int senderActor, int viewId, ReadOnlySpan<byte> values)
    {
        writer.WriteVarUInt(ViewIds.ToWire(viewId, senderActor));
        writer.WriteVarUInt((uint)values.Length);
        writer.WriteRawBytes(values);
    }

    /// <summary>Whether stamp <paramref name="next"/> comes after <paramref name="last"/>, across the wrap.</summary>
    public static bool IsNewer(uint next, uint last)
    {
        uint ahead = (next - last) & StampMask;
        return ahead != 0 && ahead < HalfRange;
    }

    /// <summary>The next view's id and where its values lie in the packet; throws <see cref="WireFormatException"/> past its end.</summary>
    public static void ReadView(ref WireReader reader, int senderActor, out int viewId, out int offset, out int count)
    {
        // A slot out of range names no view (0); it is skipped like any unknown one.
        viewId = ViewIds.FromWire(reader.ReadVarUInt(), senderActor);
        count = reader.ReadVarInt();
        offset = reader.ReadRawRange(count);
    }
}
