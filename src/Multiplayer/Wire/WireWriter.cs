using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Multiplayer.Wire;

/// <summary>
/// Builds one message: a kind byte followed by tagged values. Throws <see cref="WireFormatException"/>
/// for a type the wire cannot carry or a message that grows past <see cref="WireLimits.MaxMessageBytes"/>.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer = new byte[256];
    private int _length;

    public int Length => _length;

    public void Reset() => _length = 0;

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>What was written so far; valid until the next write or reset.</summary>
    public ReadOnlySpan<byte> AsSpan() => _buffer.AsSpan(0, _length);

    /// <summary>What was written so far, over the writer's own buffer; valid until the next write or reset.</summary>
    public ArraySegment<byte> Written => new(_buffer, 0, _length);

    public void WriteKind(byte kind) => Reserve(1)[0] = kind;

    public void WriteNull() => Tag(WireType.Null);

    public void WriteInt(int value)
    {
        Tag(WireType.Int);
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    }

    /// <summary>An int in 2 bytes when it lies in -128..127, else in 5 (read with <see cref="WireReader.ReadInt"/>).</summary>
    public void WriteIntCompact(int value)
    {
        if (value is < sbyte.MinValue or > sbyte.MaxValue)
        {
            WriteInt(value);
            return;
        }
        Tag(WireType.SmallInt);
        Reserve(1)[0] = unchecked((byte)(sbyte)value);
    }

    public void WriteLong(long value)
    {
        Tag(WireType.Long);
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
    }

    public void WriteFloat(float value)
    {
        Tag(WireType.Float);
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    }

    public void WriteDouble(double value)
    {
        Tag(WireType.Double);
        BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);
    }

    public void WriteBool(bool value)
    {
        Tag(WireType.Bool);
        Reserve(1)[0] = value ? (byte)1 : (byte)0;
    }

    public void WriteByte(byte value)
    {
        Tag(WireType.Byte);
        Reserve(1)[0] = value;
    }

    /// <summary>Writes the text, or the null tag for null.</summary>
    public void WriteString(string? value)
    {
        if (value is null) { WriteNull(); return; }
        Tag(WireType.String);
        RawString(value);
    }

    /// <summary>Writes a text given as its UTF-8 bytes (read in place from another message).</summary>
    public void WriteStringUtf8(ReadOnlySpan<byte> utf8)
    {
        Tag(WireType.String);
        RawInt(utf8.Length);
        utf8.CopyTo(Reserve(utf8.Length));
    }

    public void WriteVector2(Vector2 v)
    {
        Tag(WireType.Vector2);
        RawFloat(v.X); RawFloat(v.Y);
    }

    public void WriteVector3(Vector3 v)
    {
        Tag(WireType.Vector3);
        RawFloat(v.X); RawFloat(v.Y); RawFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        Tag(WireType.Quaternion);
        RawFloat(q.X); RawFloat(q.Y); RawFloat(q.Z); RawFloat(q.W);
    }

    /// <summary>A rotation in 4 bytes, to about a tenth of a degree.</summary>
    public void WriteRotation(Quaternion q)
    {
        Tag(WireType.Rotation);
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), CompactRotation.Pack(q));
    }

    /// <summary>A vector in 6 bytes, each part to three significant figures (velocities, look points).</summary>
    public void WriteHalfVector3(Vector3 v)
    {
        Tag(WireType.HalfVector3);
        var span = Reserve(6);
        BinaryPrimitives.WriteHalfLittleEndian(span, (Half)v.X);
        BinaryPrimitives.WriteHalfLittleEndian(span[2..], (Half)v.Y);
        BinaryPrimitives.WriteHalfLittleEndian(span[4..], (Half)v.Z);
    }

    /// <summary>A position in 7 bytes to the centimetre when it lies within 327 m of the origin, else as a Vector3.</summary>
    public void WritePosition(Vector3 v)
    {
        const float Limit = short.MaxValue / CompactPosition.PerMetre;
        if (!(MathF.Abs(v.X) <= Limit && MathF.Abs(v.Y) <= Limit && MathF.Abs(v.Z) <= Limit))
        {
            WriteVector3(v);
            return;
        }
        Tag(WireType.Position);
        var span = Reserve(6);
        BinaryPrimitives.WriteInt16LittleEndian(span, CompactPosition.Pack(v.X));
        BinaryPrimitives.WriteInt16LittleEndian(span[2..], CompactPosition.Pack(v.Y));
        BinaryPrimitives.WriteInt16LittleEndian(span[4..], CompactPosition.Pack(v.Z));
    }

    public void WriteIntArray(int[]? values)
    {
        if (values is null) { WriteNull(); return; }
        Tag(WireType.IntArray);
        RawInt(values.Length);
        foreach (var v in values) RawInt(v);
    }

    public void WriteStringArray(string?[]? values)
    {
        if (values is null) { WriteNull(); return; }
        Tag(WireType.StringArray);
        RawInt(values.Length);
        foreach (var v in values)
        {
            // A null entry keeps its place: a flag byte before each text.
            if (v is null) { Reserve(1)[0] = 0; continue; }
            Reserve(1)[0] = 1;
            RawString(v);
        }
    }

    public void WriteBytes(byte[]? values) => WriteBytes(values is null ? null : (ReadOnlySpan<byte>)values, values is null);

    public void WriteBytes(ReadOnlySpan<byte> values) => WriteBytes(values, false);

    private void WriteBytes(ReadOnlySpan<byte> values, bool isNull)
    {
        if (isNull) { WriteNull(); return; }
        Tag(WireType.ByteArray);
        RawInt(values.Length);
        values.CopyTo(Reserve(values.Length));
    }

    public void WriteActor(int actorNumber)
    {
        Tag(WireType.Actor);
        RawInt(actorNumber);
    }

    // ---- untagged: the framing of stream packets, which only the stream code writes and reads ----

    public void WriteRawByte(byte value) => Reserve(1)[0] = value;

    /// <summary>The low 24 bits of <paramref name="value"/>, low byte first.</summary>
    public void WriteRawUInt24(uint value)
    {
        var span = Reserve(3);
        span[0] = (byte)value;
        span[1] = (byte)(value >> 8);
        span[2] = (byte)(value >> 16);
    }

    public void WriteRawUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteRawUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteRawDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>A text given as UTF-8: its length as a variable-length number, then the bytes.</summary>
    public void WriteShortString(ReadOnlySpan<byte> utf8)
    {
        WriteVarUInt((uint)utf8.Length);
        WriteRawBytes(utf8);
    }

    public void WriteShortString(string value)
    {
        WriteVarUInt((uint)Encoding.UTF8.GetByteCount(value));
        WriteRawUtf8(value);
    }

    /// <summary>A text's UTF-8 bytes alone (framing that gives the length its own way).</summary>
    public void WriteRawUtf8(string value) => Encoding.UTF8.GetBytes(value, Reserve(Encoding.UTF8.GetByteCount(value)));

    /// <summary>Bytes or null: the length plus one as a variable-length number (0 for null), then the bytes.</summary>
    public void WriteShortBytes(ArraySegment<byte>? values)
    {
        if (values is not { } bytes)
        {
            WriteVarUInt(0);
            return;
        }
        WriteVarUInt((uint)bytes.Count + 1);
        WriteRawBytes(bytes.AsSpan());
    }

    public void WriteRawBytes(ReadOnlySpan<byte> values) => values.CopyTo(Reserve(values.Length));

    /// <summary>7 bits a byte, low first: 1 byte below 128, 2 below 16,384.</summary>
    public void WriteVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Reserve(1)[0] = (byte)(value | 0x80);
            value >>= 7;
        }
        Reserve(1)[0] = (byte)value;
    }

    /// <summary>Writes any supported value with its type tag.</summary>
    public void WriteValue(object? value) => WriteValue(value, 0);

    /// <summary>Values in order after their count (a variable-length number): call arguments, read back with
    /// <see cref="WireReader.ReadValueList"/>. Four bytes shorter than the same values as a tagged array.</summary>
    public void WriteValueList(object?[] values)
    {
        WriteVarUInt((uint)values.Length);
        foreach (var value in values) WriteValue(value, 1);
    }

    private void WriteValue(object? value, int depth)
    {
        if (depth > WireLimits.MaxDepth)
            throw new WireFormatException($"value nested deeper than {WireLimits.MaxDepth}");
        switch (value)
        {
            case null: WriteNull(); break;
            case int i: WriteIntCompact(i); break;
            case long l: WriteLong(l); break;
            case float f: WriteFloat(f); break;
            case double d: WriteDouble(d); break;
            case bool b: WriteBool(b); break;
            case byte by: WriteByte(by); break;
            case string s: WriteString(s); break;
            case Vector2 v2: WriteVector2(v2); break;
            case Vector3 v3: WriteVector3(v3); break;
            case Quaternion q: WriteQuaternion(q); break;
            case WirePosition p: WritePosition(p.Value); break;
            case WireHalfVector3 h: WriteHalfVector3(h.Value); break;
            case int[] ia: WriteIntArray(ia); break;
            case string[] sa: WriteStringArray(sa); break;
            case byte[] ba: WriteBytes(ba); break;
            case IActorReference actor: WriteActor(actor.ActorNumber); break;
            case object?[] oa:
                Tag(WireType.ObjectArray);
                RawInt(oa.Length);
                foreach (var item in oa) WriteValue(item, depth + 1);
                break;
            // The common table types first, walked with their own enumerators (no boxing).
            case Dictionary<string, object?> sd:
                Tag(WireType.StringTable);
                RawInt(sd.Count);
                foreach (var pair in sd)
                {
                    RawString(pair.Key);
                    WriteValue(pair.Value, depth + 1);
                }
                break;
            case Dictionary<byte, object?> bd:
                Tag(WireType.ByteTable);
                RawInt(bd.Count);
                foreach (var pair in bd)
                {
                    Reserve(1)[0] = pair.Key;
                    WriteValue(pair.Value, depth + 1);
                }
                break;
            case IDictionary<string, object?> st:
                Tag(WireType.StringTable);
                RawInt(st.Count);
                foreach (var pair in st)
                {
                    RawString(pair.Key);
                    WriteValue(pair.Value, depth + 1);
                }
                break;
            case IDictionary<byte, object?> bt:
                Tag(WireType.ByteTable);
                RawInt(bt.Count);
                foreach (var pair in bt)
                {
                    Reserve(1)[0] = pair.Key;
                    WriteValue(pair.Value, depth + 1);
                }
                break;
            default:
                throw new WireFormatException($"type {value.GetType().Name} cannot be sent");
        }
    }

    private void Tag(WireType type) => Reserve(1)[0] = (byte)type;

    private void RawInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    private void RawFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    private void RawString(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        RawInt(byteCount);
        Encoding.UTF8.GetBytes(value, Reserve(byteCount));
    }

    private Span<byte> Reserve(int count)
    {
        int needed = _length + count;
        if (needed > WireLimits.MaxMessageBytes)
            throw new WireFormatException($"message larger than {WireLimits.MaxMessageBytes} bytes");
        if (needed > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
        var span = _buffer.AsSpan(_length, count);
        _length = needed;
        return span;
    }
}
