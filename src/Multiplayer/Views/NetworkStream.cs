using System.Numerics;
using Multiplayer.Wire;

namespace Multiplayer.Views;

/// <summary>
/// The typed values of one view in one stream packet. Typed writes and reads avoid boxing;
/// <see cref="SendNext"/> and <see cref="ReceiveNext"/> take any wire value. A read past the end or of
/// the wrong type throws <see cref="WireFormatException"/>, which the client turns into a warning.
/// </summary>
public sealed class NetworkStream
{
    private readonly WireWriter _writer = new();
    private WireReader _reader;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Whether a reader has values left.</summary>
    public bool HasMore => !IsWriting && !_reader.AtEnd;

    internal int WrittenLength => _writer.Length;

    internal WireWriter Writer => _writer;

    internal void BeginWrite()
    {
        IsWriting = true;
        _writer.Reset();
    }

    internal void BeginRead(byte[] data, int offset, int count, Func<int, object?> resolveActor)
    {
        IsWriting = false;
        _reader = new WireReader(data, offset, count, resolveActor);
    }

    public void SendNext(object? value) { RequireWriting(); _writer.WriteValue(value); }
    public void Write(int value) { RequireWriting(); _writer.WriteInt(value); }
    public void Write(float value) { RequireWriting(); _writer.WriteFloat(value); }
    public void Write(double value) { RequireWriting(); _writer.WriteDouble(value); }
    public void Write(bool value) { RequireWriting(); _writer.WriteBool(value); }
    public void Write(byte value) { RequireWriting(); _writer.WriteByte(value); }
    public void Write(string? value) { RequireWriting(); _writer.WriteString(value); }
    public void Write(Vector2 value) { RequireWriting(); _writer.WriteVector2(value); }
    public void Write(Vector3 value) { RequireWriting(); _writer.WriteVector3(value); }
    public void Write(Quaternion value) { RequireWriting(); _writer.WriteQuaternion(value); }
    /// <summary>A rotation in 4 bytes instead of 16, to about a tenth of a degree (read with <see cref="ReadRotation"/>).</summary>
    public void WriteRotation(Quaternion value) { RequireWriting(); _writer.WriteRotation(value); }
    /// <summary>A vector in 6 bytes instead of 12, to three significant figures (read with <see cref="ReadHalfVector3"/>).</summary>
    public void WriteHalf(Vector3 value) { RequireWriting(); _writer.WriteHalfVector3(value); }
    /// <summary>A position in 7 bytes instead of 13, to the centimetre within 327 m of the origin (read with <see cref="ReadPosition"/>).</summary>
    public void WritePosition(Vector3 value) { RequireWriting(); _writer.WritePosition(value); }

    public object? ReceiveNext() { RequireReading(); return _reader.ReadValue(); }
    public int ReadInt() { RequireReading(); return _reader.ReadInt(); }
    public float ReadFloat() { RequireReading(); return _reader.ReadFloat(); }
    public double ReadDouble() { RequireReading(); return _reader.ReadDouble(); }
    public bool ReadBool() { RequireReading(); return _reader.ReadBool(); }
    public byte ReadByte() { RequireReading(); return _reader.ReadByte(); }
    public string? ReadString() { RequireReading(); return _reader.ReadStringOrNull(); }
    public Vector2 ReadVector2() { RequireReading(); return _reader.ReadVector2(); }
    public Vector3 ReadVector3() { RequireReading(); return _reader.ReadVector3(); }
    public Quaternion ReadQuaternion() { RequireReading(); return _reader.ReadQuaternion(); }
    public Quaternion ReadRotation() { RequireReading(); return _reader.ReadRotation(); }
    public Vector3 ReadHalfVector3() { RequireReading(); return _reader.ReadHalfVector3(); }
    public Vector3 ReadPosition() { RequireReading(); return _reader.ReadPosition(); }

    private void RequireWriting()
    {
        if (!IsWriting) throw new InvalidOperationException("The stream is being read; write only when IsWriting.");
    }

    private void RequireReading()
    {
        if (IsWriting) throw new InvalidOperationException("The stream is being written; read only when IsReading.");
    }
}
