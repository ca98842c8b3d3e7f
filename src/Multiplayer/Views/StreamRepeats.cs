namespace Multiplayer.Views;

/// <summary>
/// What a view last streamed, so that values that did not change are not sent 20 times a second: a change
/// goes out, and once more in case that packet was lost; after that the same values go only once a second
/// (a late reader or one that lost both still catches up), or at once when asked for a keyframe.
/// </summary>
internal sealed class StreamRepeats
{
    public const double KeyframeSeconds = 1.0;

    private byte[] _last = [];
    private int _length = -1;
    private int _repeats;
    private double _sentAt;

    /// <summary>As if nothing was sent yet (the buffer is kept).</summary>
    public void Forget()
    {
        _length = -1;
        _repeats = 0;
        _sentAt = 0;
    }

    public bool ShouldSend(ReadOnlySpan<byte> values, double now, bool keyframe)
    {
        bool same = values.SequenceEqual(_last.AsSpan(0, Math.Max(0, _length))) && _length >= 0;
        if (same && !keyframe && _repeats >= 1 && now - _sentAt < KeyframeSeconds) return false;
        if (same)
        {
            _repeats++;
        }
        else
        {
            if (_last.Length < values.Length) _last = new byte[Math.Max(values.Length, 2 * _last.Length)];
            values.CopyTo(_last);
            _length = values.Length;
            _repeats = 0;
        }
        _sentAt = now;
        return true;
    }
}
