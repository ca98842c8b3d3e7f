using System.Buffers.Binary;
using Multiplayer.Wire;

namespace Multiplayer.Views;

/// <summary>
/// The framing of a stream packet, sent 20 times a second by every player, so it carries no type tags:
/// after the kind byte (and, from the relay, the sender's actor as a <see cref="WireWriter.WriteVarUInt"/>)
/// a 16-bit sequence number and the sent server time in whole milliseconds (32 bits, wrapping), then each
/// view as its id and its values' length (both variable-length) and the values themselves, which keep their tags.
/// </summary>
internal static class StreamFrame
{
    public static void WriteHeader(WireWriter writer, int sequence, double sentTime)
    {
        writer.WriteRawUInt16((ushort)sequence);
        writer.WriteRawUInt32(ToMilliseconds(sentTime));
    }

    public static void WriteView(WireWriter writer, int viewId, ReadOnlySpan<byte> values)
    {
        writer.WriteVarUInt((uint)viewId);
        writer.WriteVarUInt((uint)values.Length);
        writer.WriteRawBytes(values);
    }

    public static uint ToMilliseconds(double time) => unchecked((uint)(long)Math.Round(time * 1000));

    /// <summary>The full server time of a wrapped millisecond stamp: the one nearest to <paramref name="now"/>.</summary>
    public static double FromMilliseconds(uint stamp, double now) => now - unchecked((int)(ToMilliseconds(now) - stamp)) / 1000.0;

    /// <summary>Whether sequence <paramref name="next"/> comes after <paramref name="last"/>, across the 16-bit wrap.</summary>
    public static bool IsNewer(int next, int last) => unchecked((short)(ushort)(next - last)) > 0;

    /// <summary>Reads the framing over a packet's bytes; throws <see cref="WireFormatException"/> past its end.</summary>
    public ref struct Reader(byte[] data, int offset)
    {
        private readonly byte[] _data = data;
        private int _position = offset;

        public readonly bool AtEnd => _position >= _data.Length;

        public uint ReadVarUInt()
        {
            uint value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Take(1)[0];
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return value;
            }
            throw new WireFormatException("variable-length number too long");
        }

        public int ReadVarInt()
        {
            uint value = ReadVarUInt();
            return value <= int.MaxValue ? (int)value : throw new WireFormatException("variable-length number out of range");
        }

        public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        /// <summary>The next view's values as a range of the packet.</summary>
        public void ReadView(out int viewId, out int offset, out int count)
        {
            viewId = ReadVarInt();
            count = ReadVarInt();
            offset = _position;
            Take(count);
        }

        private ReadOnlySpan<byte> Take(int count)
        {
            if (count < 0 || _data.Length - _position < count) throw new WireFormatException("stream packet cut short");
            var span = _data.AsSpan(_position, count);
            _position += count;
            return span;
        }
    }
}
