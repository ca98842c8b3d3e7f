namespace Engine;

public sealed class EngineHostOptions
{
    /// <summary>The delta every stepped frame takes unless a call says otherwise.</summary>
    public double FrameDelta { get; init; } = 1.0 / 60.0;
    public int? Seed { get; init; }
    /// <summary>Settings file; null keeps the user's own. Tests pass a temporary path.</summary>
    public string? SettingsPath { get; init; }
    public string? ContentRoot { get; init; }
    /// <summary>No window: see <see cref="Application.isBatchMode"/>.</summary>
    public bool BatchMode { get; init; }
}

/// <summary>
/// Runs a world without a window: every test and benchmark drives the engine through this, a frame at a time
/// with a fixed delta. The desktop host wraps the same calls around a real clock and a renderer.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public World World { get; }
    public EngineHostOptions Options { get; }

    public EngineHost(SceneRegistry? registry = null, EngineHostOptions? options = null)
    {
        Options = options ?? new EngineHostOptions();
        if (Options.ContentRoot != null) ContentPaths.Root = Options.ContentRoot;
        if (Options.SettingsPath != null) SettingsStore.FilePath = Options.SettingsPath;
        if (Options.Seed is { } seed) GameRandom.InitState(seed);
        Application.ResetQuit();
        Application.isBatchMode = Options.BatchMode;
        World = new World(registry);
        World.FrameEnded += SettingsStore.Save;
    }

    /// <summary>A host with its own temporary settings file and a fixed seed.</summary>
    public static EngineHost ForTests(SceneRegistry? registry = null, int seed = 1234, double frameDelta = 1.0 / 60.0)
    {
        var dir = Path.Combine(Path.GetTempPath(), "game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new EngineHost(registry, new EngineHostOptions { FrameDelta = frameDelta, Seed = seed, SettingsPath = Path.Combine(dir, "settings.json") })
        {
            temporaryFolder = dir,
        };
    }

    // A test host's own settings folder, gone with the host (test runs left hundreds of thousands behind).
    string? temporaryFolder;

    /// <summary>Loads the named scene (or build index 0) at once, before the first frame.</summary>
    public void Start(string? sceneName = null)
    {
        if (sceneName != null) World.LoadSceneNow(sceneName);
        else World.LoadSceneNow(0);
    }

    public void Frame(double? delta = null) => World.Frame(delta ?? Options.FrameDelta);

    public void RunFrames(int frames, double? delta = null)
    {
        for (int i = 0; i < frames; i++) Frame(delta);
    }

    /// <summary>Runs whole frames until at least this much real time went by.</summary>
    public void RunSeconds(double seconds, double? delta = null)
    {
        double d = delta ?? Options.FrameDelta;
        int frames = (int)Math.Round(seconds / d);
        RunFrames(Math.Max(frames, 1), d);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double? delta = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(delta);
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        SettingsStore.Save();
        if (temporaryFolder is null) return;
        try { Directory.Delete(temporaryFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the test host's folder {temporaryFolder}: {e.Message}");
        }
    }
}
