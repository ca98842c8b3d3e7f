using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Multiplayer.Wire;

/// <summary>
/// Reads tagged values from one message. Every read checks the remaining length and the tag;
/// short, mistyped or oversized data throws <see cref="WireFormatException"/>, which the
/// message handlers catch and report as a warning. What a message may cost is bounded twice:
/// element counts must fit the bytes that are left once the elements still owed to the enclosing
/// arrays and tables are set aside, and every allocation is charged against
/// <see cref="WireLimits.AllocationBudget"/> before it is made.
/// </summary>
public struct WireReader
{
    // Throws on invalid bytes instead of quietly replacing them.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _data;
    private readonly int _end;
    private readonly Func<int, object?>? _resolveActor;
    private readonly long _budget;
    private int _position;
    // Least bytes the elements still to come of the enclosing arrays and tables take; a nested count
    // may not claim them, or every level could claim the rest of the message.
    private int _owed;
    private long _charged;

    /// <param name="resolveActor">Turns an actor number into a player (null when gone);
    /// without it, player references decode as <see cref="ActorRef"/>.</param>
    public WireReader(byte[] data, Func<int, object?>? resolveActor = null)
        : this(data, 0, data.Length, resolveActor) { }

    public WireReader(byte[] data, int offset, int count, Func<int, object?>? resolveActor = null)
    {
        _data = data;
        _position = offset;
        _end = offset + count;
        _resolveActor = resolveActor;
        _budget = WireLimits.AllocationBudget(count);
    }

    public readonly bool AtEnd => _position >= _end;

    public readonly int Position => _position;

    public byte ReadKind() => Take(1)[0];

    public WireType PeekType()
    {
        if (_position >= _end) throw new WireFormatException("message ends before a value");
        return (WireType)_data[_position];
    }

    /// <summary>An int written either way (<see cref="WireWriter.WriteInt"/> or the compact form of an untyped write).</summary>
    public int ReadInt()
    {
        if (PeekType() == WireType.SmallInt)
        {
            _position++;
            return (sbyte)Take(1)[0];
        }
        Expect(WireType.Int);
        return BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    }

    public long ReadLong() { Expect(WireType.Long); return BinaryPrimitives.ReadInt64LittleEndian(Take(8)); }

    public float ReadFloat() { Expect(WireType.Float); return RawFloat(); }

    public double ReadDouble() { Expect(WireType.Double); return BinaryPrimitives.ReadDoubleLittleEndian(Take(8)); }

    public bool ReadBool() { Expect(WireType.Bool); return RawBool(); }

    public byte ReadByte() { Expect(WireType.Byte); return Take(1)[0]; }

    public string ReadString() { Expect(WireType.String); return RawString(); }

    public string? ReadStringOrNull() => TryNull() ? null : ReadString();

    /// <summary>A text's UTF-8 bytes as a view of the message, checked as <see cref="ReadString"/> checks them, for passing it on without making a string.</summary>
    public ArraySegment<byte> ReadStringInPlace()
    {
        Expect(WireType.String);
        return ReadUtf8InPlace(Count(1));
    }

    public Vector2 ReadVector2() { Expect(WireType.Vector2); return new Vector2(RawFloat(), RawFloat()); }

    public Vector3 ReadVector3() { Expect(WireType.Vector3); return new Vector3(RawFloat(), RawFloat(), RawFloat()); }

    public Quaternion ReadQuaternion()
    {
        Expect(WireType.Quaternion);
        return new Quaternion(RawFloat(), RawFloat(), RawFloat(), RawFloat());
    }

    public Quaternion ReadRotation() { Expect(WireType.Rotation); return RawRotation(); }

    public Vector3 ReadHalfVector3() { Expect(WireType.HalfVector3); return RawHalfVector3(); }

    /// <summary>A position written by <see cref="WireWriter.WritePosition"/>: compact, or a Vector3 when it lay far out.</summary>
    public Vector3 ReadPosition()
    {
        if (PeekType() == WireType.Vector3) return ReadVector3();
        Expect(WireType.Position);
        return RawPosition();
    }

    private Vector3 RawPosition()
    {
        var span = Take(6);
        return new Vector3(CompactPosition.Unpack(BinaryPrimitives.ReadInt16LittleEndian(span)),
            CompactPosition.Unpack(BinaryPrimitives.ReadInt16LittleEndian(span[2..])), CompactPosition.Unpack(BinaryPrimitives.ReadInt16LittleEndian(span[4..])));
    }

    private Quaternion RawRotation() => CompactRotation.Unpack(BinaryPrimitives.ReadUInt32LittleEndian(Take(4)));

    private Vector3 RawHalfVector3()
    {
        var span = Take(6);
        return new Vector3((float)BinaryPrimitives.ReadHalfLittleEndian(span), (float)BinaryPrimitives.ReadHalfLittleEndian(span[2..]),
            (float)BinaryPrimitives.ReadHalfLittleEndian(span[4..]));
    }

    public int[]? ReadIntArray() => ReadIntArray(null);

    /// <summary>As <see cref="ReadIntArray()"/>, filling <paramref name="reuse"/> instead of a new array when it has the length read.</summary>
    public int[]? ReadIntArray(int[]? reuse)
    {
        if (TryNull()) return null;
        Expect(WireType.IntArray);
        int count = Count(4);
        Charge(ArrayBytes(count, 4));
        var result = reuse is not null && reuse.Length == count ? reuse : new int[count];
        for (int i = 0; i < result.Length; i++) result[i] = RawInt();
        return result;
    }

    public string?[]? ReadStringArray()
    {
        if (TryNull()) return null;
        Expect(WireType.StringArray);
        int count = Count(1);
        Charge(ArrayBytes(count, 8));
        var result = new string?[count];
        _owed += count;
        for (int i = 0; i < result.Length; i++)
        {
            _owed--;
            result[i] = RawBool() ? RawString() : null;
        }
        return result;
    }

    public byte[]? ReadBytes()
    {
        if (TryNull()) return null;
        Expect(WireType.ByteArray);
        int count = Count(1);
        Charge(ArrayBytes(count, 1));
        return Take(count).ToArray();
    }

    /// <summary>A byte array (or null) as a view of the message itself, for passing it on without a copy.</summary>
    public ArraySegment<byte>? ReadBytesInPlace()
    {
        if (TryNull()) return null;
        ReadBytesRange(out int offset, out int count);
        return new ArraySegment<byte>(_data, offset, count);
    }

    /// <summary>Where a byte array lies in the message, for reading it in place.</summary>
    public void ReadBytesRange(out int offset, out int count)
    {
        Expect(WireType.ByteArray);
        count = Count(1);
        offset = _position;
        _position += count;
    }

    public Dictionary<string, object?>? ReadStringTable()
    {
        if (TryNull()) return null;
        Expect(WireType.StringTable);
        return RawStringTable(0);
    }

    /// <summary>The actor number of a player reference (no lookup).</summary>
    public int ReadActorNumber() { Expect(WireType.Actor); return RawInt(); }

    public object? ReadValue() => ReadValue(0);

    /// <summary>Values written by <see cref="WireWriter.WriteValueList"/>.</summary>
    public object?[] ReadValueList()
    {
        int count = ReadVarInt();
        // Every value takes at least its tag.
        if (count > _end - _position - _owed) throw new WireFormatException($"count {count} does not fit the message");
        if (count == 0) return [];
        Charge(ArrayBytes(count, 8));
        var result = new object?[count];
        _owed += count;
        for (int i = 0; i < result.Length; i++)
        {
            _owed--;
            result[i] = ReadValue(1);
        }
        return result;
    }

    private object? ReadValue(int depth)
    {
        if (depth > WireLimits.MaxDepth)
            throw new WireFormatException($"value nested deeper than {WireLimits.MaxDepth}");
        var type = (WireType)Take(1)[0];
        if (type is >= WireType.Int and <= WireType.Quaternion and not WireType.String || type is WireType.Actor or WireType.Rotation or WireType.HalfVector3 or WireType.Position or WireType.SmallInt)
            Charge(BoxBytes);
        switch (type)
        {
            case WireType.Null: return null;
            case WireType.Int: return WireBoxes.Int(BinaryPrimitives.ReadInt32LittleEndian(Take(4)));
            case WireType.SmallInt: return WireBoxes.Int((sbyte)Take(1)[0]);
            case WireType.Long: return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
            case WireType.Float: return RawFloat();
            case WireType.Double: return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            case WireType.Bool: return WireBoxes.Bool(RawBool());
            case WireType.Byte: return WireBoxes.Byte(Take(1)[0]);
            case WireType.String: return RawString();
            case WireType.Vector2: return new Vector2(RawFloat(), RawFloat());
            case WireType.Vector3: return new Vector3(RawFloat(), RawFloat(), RawFloat());
            case WireType.Quaternion: return new Quaternion(RawFloat(), RawFloat(), RawFloat(), RawFloat());
            case WireType.Rotation: return RawRotation();
            case WireType.HalfVector3: return RawHalfVector3();
            case WireType.Position: return RawPosition();
            case WireType.IntArray:
            case WireType.StringArray:
            case WireType.ByteArray:
                _position--;
                return type switch
                {
                    WireType.IntArray => ReadIntArray(),
                    WireType.StringArray => ReadStringArray(),
                    _ => ReadBytes(),
                };
            case WireType.ObjectArray:
            {
                int count = Count(1);
                Charge(ArrayBytes(count, 8));
                var result = new object?[count];
                _owed += count;
                for (int i = 0; i < result.Length; i++)
                {
                    _owed--;
                    result[i] = ReadValue(depth + 1);
                }
                return result;
            }
            case WireType.StringTable: return RawStringTable(depth);
            case WireType.ByteTable:
            {
                const int entryBytes = 2;
                int count = Count(entryBytes);
                Charge(TableBytes(count));
                var result = new Dictionary<byte, object?>(count);
                _owed += count * entryBytes;
                for (int i = 0; i < count; i++)
                {
                    _owed -= entryBytes;
                    byte key = Take(1)[0];
                    if (!result.TryAdd(key, ReadValue(depth + 1)))
                        throw new WireFormatException($"table key {key} repeated");
                }
                return result;
            }
            case WireType.Actor:
            {
                int actor = RawInt();
                return _resolveActor is null ? new ActorRef(actor) : _resolveActor(actor);
            }
            default:
                throw new WireFormatException($"unknown value tag {(byte)type}");
        }
    }

    /// <summary>Whether the next value is a keyed table (what <see cref="ReadStringTableInto"/> reads).</summary>
    public bool NextIsStringTable => !AtEnd && PeekType() == WireType.StringTable;

    /// <summary>Reads a keyed table into <paramref name="into"/>, which must be empty, instead of a new one.</summary>
    public void ReadStringTableInto(Dictionary<string, object?> into)
    {
        Expect(WireType.StringTable);
        RawStringTable(0, into);
    }

    private Dictionary<string, object?> RawStringTable(int depth, Dictionary<string, object?>? into = null)
    {
        const int entryBytes = 5; // key length and value tag
        int count = Count(entryBytes);
        Charge(TableBytes(count));
        var result = into ?? new Dictionary<string, object?>(count);
        _owed += count * entryBytes;
        for (int i = 0; i < count; i++)
        {
            _owed -= entryBytes;
            string key = RawString();
            if (!result.TryAdd(key, ReadValue(depth + 1)))
                throw new WireFormatException($"table key \"{key}\" repeated");
        }
        return result;
    }

    private bool TryNull()
    {
        if (PeekType() != WireType.Null) return false;
        _position++;
        return true;
    }

    private void Expect(WireType type)
    {
        var found = PeekType();
        if (found != type) throw new WireFormatException($"expected {type}, found {found}");
        _position++;
    }

    /// <summary>Reads an element count and checks the message can hold that many elements of at least
    /// <paramref name="minBytesEach"/> besides what it still owes, so a forged count cannot allocate much.</summary>
    private int Count(int minBytesEach)
    {
        int count = RawInt();
        if (count < 0 || (long)count * minBytesEach > _end - _position - _owed)
            throw new WireFormatException($"count {count} does not fit the message");
        return count;
    }

    // Upper estimates of what the runtime allocates (object headers, padding, hash table slack).
    private const long BoxBytes = 40;

    private static long ArrayBytes(int count, int elementBytes) => 32 + (long)count * elementBytes;

    private static long TableBytes(int count) => 160 + 40L * count;

    private static long StringBytes(int utf8Length) =>
        utf8Length == 0 ? 0 : 96 + 3L * utf8Length; // the text, and its bytes and entry in the text cache

    private void Charge(long bytes)
    {
        _charged += bytes;
        if (_charged > _budget)
            throw new WireFormatException($"message would allocate more than {_budget} bytes");
    }

    // ---- untagged: the framing of the messages sent most often, which only their own code writes and reads ----

    /// <summary>7 bits a byte, low first (see <see cref="WireWriter.WriteVarUInt"/>).</summary>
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

    public byte ReadRawByte() => Take(1)[0];

    public double ReadRawDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public uint ReadRawUInt24()
    {
        var span = Take(3);
        return span[0] | (uint)span[1] << 8 | (uint)span[2] << 16;
    }

    public ushort ReadRawUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadRawUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    /// <summary>Where the next <paramref name="count"/> bytes lie in the message, for reading them in place.</summary>
    public int ReadRawRange(int count)
    {
        int offset = _position;
        Take(count);
        return offset;
    }

    /// <summary>A text written by <see cref="WireWriter.WriteShortString"/>.</summary>
    public string ReadShortString()
    {
        int length = ReadVarInt();
        if (length > _end - _position - _owed) throw new WireFormatException($"text of {length} bytes does not fit the message");
        return RawString(length);
    }

    /// <summary>A text written by <see cref="WireWriter.WriteShortString"/> as a view of the message, checked as
    /// <see cref="ReadShortString"/> checks it, for passing it on without making a string.</summary>
    public ArraySegment<byte> ReadShortStringInPlace() => ReadUtf8InPlace(ReadVarInt());

    /// <summary>The next <paramref name="length"/> bytes as a text (framing that gives the length its own way).</summary>
    public string ReadUtf8(int length)
    {
        if (length < 0 || length > _end - _position - _owed) throw new WireFormatException($"text of {length} bytes does not fit the message");
        return RawString(length);
    }

    /// <summary>The next <paramref name="length"/> bytes, checked to be UTF-8 text, as a view of the message.</summary>
    public ArraySegment<byte> ReadUtf8InPlace(int length)
    {
        if (length < 0 || length > _end - _position - _owed) throw new WireFormatException($"text of {length} bytes does not fit the message");
        int offset = _position;
        var bytes = Take(length);
        try
        {
            StrictUtf8.GetCharCount(bytes);
        }
        catch (ArgumentException)
        {
            throw new WireFormatException("text is not valid UTF-8");
        }
        return new ArraySegment<byte>(_data, offset, length);
    }

    /// <summary>Bytes written by <see cref="WireWriter.WriteShortBytes"/> as a view of the message, or null.</summary>
    public ArraySegment<byte>? ReadShortBytesInPlace()
    {
        int lengthAndOne = ReadVarInt();
        if (lengthAndOne == 0) return null;
        int length = lengthAndOne - 1;
        if (length > _end - _position - _owed) throw new WireFormatException($"{length} bytes do not fit the message");
        int offset = _position;
        Take(length);
        return new ArraySegment<byte>(_data, offset, length);
    }

    /// <summary>Bytes written by <see cref="WireWriter.WriteShortBytes"/>, or null.</summary>
    public byte[]? ReadShortBytes()
    {
        int lengthAndOne = ReadVarInt();
        if (lengthAndOne == 0) return null;
        int length = lengthAndOne - 1;
        if (length > _end - _position - _owed) throw new WireFormatException($"{length} bytes do not fit the message");
        Charge(ArrayBytes(length, 1));
        return Take(length).ToArray();
    }

    private int RawInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private float RawFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    private bool RawBool() => Take(1)[0] switch
    {
        0 => false,
        1 => true,
        var other => throw new WireFormatException($"bool byte {other}"),
    };

    private string RawString() => RawString(Count(1));

    private string RawString(int length)
    {
        if (length == 0) return "";
        Charge(StringBytes(length));
        var bytes = Take(length);
        try
        {
            return length <= WireTextCache.MaxBytes ? WireTextCache.Get(bytes, DecodeStrict) : StrictUtf8.GetString(bytes);
        }
        catch (ArgumentException)
        {
            throw new WireFormatException("text is not valid UTF-8");
        }
    }

    static readonly Func<byte[], string> DecodeStrict = static b => StrictUtf8.GetString(b);

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _end - _position)
            throw new WireFormatException("message is truncated");
        var span = new ReadOnlySpan<byte>(_data, _position, count);
        _position += count;
        return span;
    }
}
