using Multiplayer.Wire;

namespace Multiplayer.Views;

/// <summary>
/// The framing of a stream packet, sent 20 times a second by every player, so it carries no type tags:
/// after the kind byte (and, from the relay, the sender's actor as a <see cref="WireWriter.WriteVarUInt"/>)
/// a 16-bit sequence number and the sent server time (<see cref="WireTime"/>), then each
/// view as its id and its values' length (both variable-length) and the values themselves, which keep their tags.
/// A view of the sender's own goes as its slot (<c>slot × 2 + 1</c>: one byte for the first 63), any other as
/// <c>id × 2</c>, so the views a player streams most take one byte where their full id would take two.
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
        writer.WriteVarUInt(ViewIds.BelongsToActor(viewId, senderActor) ? (uint)(viewId % ViewIds.PerActor) * 2 + 1 : (uint)viewId * 2);
        writer.WriteVarUInt((uint)values.Length);
        writer.WriteRawBytes(values);
    }

    /// <summary>Whether sequence <paramref name="next"/> comes after <paramref name="last"/>, across the 16-bit wrap.</summary>
    public static bool IsNewer(int next, int last) => unchecked((short)(ushort)(next - last)) > 0;

    /// <summary>The next view's id and where its values lie in the packet; throws <see cref="WireFormatException"/> past its end.</summary>
    public static void ReadView(ref WireReader reader, int senderActor, out int viewId, out int offset, out int count)
    {
        uint id = reader.ReadVarUInt();
        uint slot = id >> 1;
        // A slot out of range names no view (0); it is skipped like any unknown one.
        viewId = (id & 1) == 0 ? (int)slot : slot is > 0 and < ViewIds.PerActor ? senderActor * ViewIds.PerActor + (int)slot : 0;
        count = reader.ReadVarInt();
        offset = reader.ReadRawRange(count);
    }
}
