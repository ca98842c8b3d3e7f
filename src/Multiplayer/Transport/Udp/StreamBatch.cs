using System.Buffers.Binary;

namespace Multiplayer.Transport.Udp;

/// <summary>
/// The stream messages the relay sends one connection in one tick, packed into one message:
/// the <see cref="MessageKind.StreamBatch"/> byte, then each message as a 16-bit length and its bytes.
/// One message instead of several saves the per-message work and headers on both ends; a batch that
/// holds a single message is sent as that message.
/// </summary>
internal sealed class StreamBatch
{
    private const int LengthBytes = 2;
    private byte[] _buffer = new byte[512];
    private int _length;
    private byte[]? _single;

    public int Count { get; private set; }

    /// <summary>Whether a message of this size can join without the batch passing <paramref name="limit"/> bytes.</summary>
    public bool Fits(int messageLength, int limit) => Count == 0 || BatchLength + LengthBytes + messageLength <= limit;

    private int BatchLength => Count == 1 ? 1 + LengthBytes + _single!.Length : _length;

    public void Add(byte[] message)
    {
        if (Count == 0)
        {
            // Kept as it is until a second one comes, so a lone message costs no copy.
            _single = message;
            Count = 1;
            return;
        }
        if (Count == 1)
        {
            _length = 0;
            Reserve(1)[0] = (byte)MessageKind.StreamBatch;
            Append(_single!);
            _single = null;
        }
        Append(message);
        Count++;
    }

    /// <summary>What to send: the lone message, or the batch over this object's buffer (valid until the next add).</summary>
    public ArraySegment<byte> Message => Count == 1 ? new ArraySegment<byte>(_single!) : new ArraySegment<byte>(_buffer, 0, _length);

    public void Clear()
    {
        Count = 0;
        _length = 0;
        _single = null;
    }

    private void Append(byte[] message)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Reserve(LengthBytes), (ushort)message.Length);
        message.CopyTo(Reserve(message.Length));
    }

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_length + count, _buffer.Length * 2));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public static bool IsBatch(ReadOnlySpan<byte> message) => message.Length > 0 && message[0] == (byte)MessageKind.StreamBatch;

    /// <summary>Hands each message of a batch to <paramref name="each"/>; false when the batch is cut or malformed
    /// (the whole messages before the fault are still handed on).</summary>
    public static bool Split<TState>(ReadOnlySpan<byte> batch, TState state, Action<TState, ReadOnlySpan<byte>> each)
    {
        int position = 1;
        while (position < batch.Length)
        {
            if (batch.Length - position < LengthBytes) return false;
            int length = BinaryPrimitives.ReadUInt16LittleEndian(batch[position..]);
            position += LengthBytes;
            if (length == 0 || batch.Length - position < length) return false;
            each(state, batch.Slice(position, length));
            position += length;
        }
        return true;
    }
}
