using Multiplayer.Wire;

namespace Multiplayer.Views;

/// <summary>
/// The framing of a stream packet, sent 20 times a second by every player, so it carries no type tags:
/// after the kind byte (and, from the relay, the sender's actor as a <see cref="WireWriter.WriteVarUInt"/>)
/// a 16-bit sequence number and the sent server time (<see cref="WireTime"/>), then each
/// view as its id and its values' length (both variable-length) and the values themselves, which keep their tags.
/// A view's id is written relative to the sender (<see cref="ViewIds.ToWire"/>).
/// </summary>
internal static class StreamFrame
{
    public static void WriteHeader(WireWriter writer, int sequence, double sentTime)
    {
        writer.WriteRawUInt16((ushort)sequence);
        writer.WriteRawUInt32(WireTime.ToMilliseconds(sentTime));
    }

    public static void WriteView(WireWriter writer, int senderActor, int viewId, ReadOnlySpan<byte> values)
    {
        writer.WriteVarUInt(ViewIds.ToWire(viewId, senderActor));
        writer.WriteVarUInt((uint)values.Length);
        writer.WriteRawBytes(values);
    }

    /// <summary>Whether sequence <paramref name="next"/> comes after <paramref name="last"/>, across the 16-bit wrap.</summary>
    public static bool IsNewer(int next, int last) => unchecked((short)(ushort)(next - last)) > 0;

    /// <summary>The next view's id and where its values lie in the packet; throws <see cref="WireFormatException"/> past its end.</summary>
    public static void ReadView(ref WireReader reader, int senderActor, out int viewId, out int offset, out int count)
    {
        // A slot out of range names no view (0); it is skipped like any unknown one.
        viewId = ViewIds.FromWire(reader.ReadVarUInt(), senderActor);
        count = reader.ReadVarInt();
        offset = reader.ReadRawRange(count);
    }
}
