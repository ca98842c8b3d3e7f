namespace Engine;

/// <summary>Read-only view of the current world's clock, in the shape game code expects.</summary>
public static class Time
{
    static GameClock Clock => World.Current.Clock;

    /// <summary>Game time in seconds (stands still at time scale 0). Inside a fixed step, the fixed time.</summary>
    public static float time => (float)(Clock.InFixedTimeStep ? Clock.FixedTime : Clock.Time);
    public static double timeAsDouble => Clock.InFixedTimeStep ? Clock.FixedTime : Clock.Time;
    /// <summary>Frame delta in game time; inside a fixed step, the fixed delta.</summary>
    public static float deltaTime => Clock.InFixedTimeStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float unscaledTime => (float)Clock.UnscaledTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float smoothDeltaTime => Clock.SmoothDeltaTime;
    public static float fixedTime => (float)Clock.FixedTime;
    public static float realtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static float timeSinceLevelLoad => (float)(Clock.Time - Clock.LevelLoadTime);
    public static int frameCount => Clock.FrameCount;
    public static bool inFixedTimeStep => Clock.InFixedTimeStep;

    public static float timeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float fixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value > 0f ? value : Clock.FixedDeltaTime; }
    public static float maximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }
}
