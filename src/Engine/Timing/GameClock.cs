namespace Engine;

/// <summary>
/// The time state of one world. The host hands each frame its real delta; game time is that delta clamped to
/// <see cref="maximumDeltaTime"/> and scaled by <see cref="timeScale"/>. Sums are kept in double so long
/// sessions and exact step counts don't drift.
/// </summary>
public sealed class GameClock
{
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public double LevelLoadTime { get; internal set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedTimeStep { get; internal set; }

    float timeScale = 1f;
    public float TimeScale { get => timeScale; set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    double fixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        double unscaled = Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime += unscaled;
        double scaled = unscaled * timeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
        SmoothDeltaTime = FrameCount == 1 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        fixedAccumulator += scaled;
    }

    /// <summary>Takes one fixed step out of the accumulator if a whole one is there.</summary>
    internal bool TryTakeFixedStep()
    {
        // A hair of tolerance so 50 steps of 0.02 fit exactly into one second of summed frame deltas.
        if (fixedAccumulator + 1e-9 < FixedDeltaTime) return false;
        fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    internal void DropFixedBacklog() => fixedAccumulator = Math.Min(fixedAccumulator, FixedDeltaTime);
}
