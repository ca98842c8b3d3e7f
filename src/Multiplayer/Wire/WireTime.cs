namespace Multiplayer.Wire;

/// <summary>
/// A sent server time as whole milliseconds in 32 bits, wrapping: the messages sent most often (streams, remote
/// calls) carry it in 4 bytes instead of a double's 8. A reader takes the stamp nearest to its own clock, which
/// holds for any message less than 24 days old.
/// </summary>
public static class WireTime
{
    public static uint ToMilliseconds(double time) => unchecked((uint)(long)Math.Round(time * 1000));

    /// <summary>The full server time of a wrapped millisecond stamp: the one nearest to <paramref name="now"/>.</summary>
    public static double FromMilliseconds(uint stamp, double now) => now - unchecked((int)(ToMilliseconds(now) - stamp)) / 1000.0;
}
