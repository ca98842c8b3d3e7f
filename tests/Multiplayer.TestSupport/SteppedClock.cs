namespace Multiplayer.Testing;

/// <summary>A clock that moves only when told to.</summary>
public sealed class SteppedClock(double start = 0) : IClock
{
    public double Now { get; private set; } = start;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
