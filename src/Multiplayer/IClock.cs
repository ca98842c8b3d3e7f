using System.Diagnostics;

namespace Multiplayer;

/// <summary>Seconds from an arbitrary start. Tests step it; the game passes its real-time clock.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>Wall-clock time from a monotonic stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
