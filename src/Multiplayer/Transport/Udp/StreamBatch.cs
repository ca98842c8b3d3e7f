namespace Multiplayer.Transport.Udp;

/// <summary>
/// The stream messages the relay sends one connection in one tick, packed into one message:
/// the <see cref="MessageKind.StreamBatch"/> byte, then each <see cref="MessageKind.StreamData"/> message without
/// its kind byte, after its length (7 bits a byte, low first: one byte below 128, two below 16,384).
/// One message instead of several saves the per-message work and headers on both ends; a batch that
/// holds a single message is sent as that message.
/// </summary>
internal sealed class StreamBatch
{
    // Most a length takes (a message fits a datagram, far below 16,384 bytes).
    private const int LengthBytes = 2;
    private byte[] _buffer = new byte[512];
    private int _length;
    private byte[]? _single;

    public int Count { get; private set; }

    /// <summary>Whether a message of this size can join without the batch passing <paramref name="limit"/> bytes.</summary>
    public bool Fits(int messageLength, int limit) => Count == 0 || BatchLength + LengthOf(messageLength - 1) + messageLength - 1 <= limit;

    private int BatchLength => Count == 1 ? 1 + LengthOf(_single!.Length - 1) + _single!.Length - 1 : _length;

    private static int LengthOf(int length) => length < 0x80 ? 1 : 2;

    /// <summary>Whether a message may join a batch: only streams do.</summary>
    public static bool Holds(byte[] message) => message.Length > 1 && message[0] == (byte)MessageKind.StreamData;

    public void Add(byte[] message)
    {
        if (!Holds(message)) throw new ArgumentException("Only stream messages are batched.", nameof(message));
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
        int length = message.Length - 1;
        if (length < 0x80)
        {
            Reserve(1)[0] = (byte)length;
        }
        else
        {
            var span = Reserve(LengthBytes);
            span[0] = (byte)(length | 0x80);
            span[1] = (byte)(length >> 7);
        }
        message.AsSpan(1).CopyTo(Reserve(length));
    }

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_length + count, _buffer.Length * 2));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public static bool IsBatch(ReadOnlySpan<byte> message) => message.Length > 0 && message[0] == (byte)MessageKind.StreamBatch;

    /// <summary>Hands each message of a batch to <paramref name="each"/>, whole again (its kind byte in front, in a
    /// new array); false when the batch is cut or malformed (the whole messages before the fault are still handed on).</summary>
    public static bool Split<TState>(ReadOnlySpan<byte> batch, TState state, Action<TState, byte[]> each)
    {
        int position = 1;
        while (position < batch.Length)
        {
            int length = batch[position++];
            if (length >= 0x80)
            {
                // A second byte, which ends the length: a longer one cannot come from the relay.
                if (position == batch.Length || batch[position] >= 0x80) return false;
                length = (length & 0x7F) | batch[position++] << 7;
            }
            if (length == 0 || batch.Length - position < length) return false;
            var message = new byte[1 + length];
            message[0] = (byte)MessageKind.StreamData;
            batch.Slice(position, length).CopyTo(message.AsSpan(1));
            each(state, message);
            position += length;
        }
        return true;
    }
}
