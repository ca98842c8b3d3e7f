using System.Diagnostics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Runs the game: a resizable window with the Raylib renderer, input and audio (or, headless, the same loop
/// with null devices), the engine frame loop on the real clock or a fixed delta, and the command-line options.
/// </summary>
public static class DesktopHost
{
    /// <summary>
    /// Returns the process exit code: 0 done, 1 failed at run time, 2 bad command line or content the run cannot
    /// go on without (the game quits with that code). <paramref name="beforeShutdown"/>
    /// runs once the loop ends, while the scenes are still loaded (a game reports on the match it leaves).
    /// </summary>
    public static int Run(string[] args, Func<SceneRegistry> createRegistry, Action? beforeShutdown = null)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        StreamWriter? logFile = null;
        if (options.LogPath != null)
        {
            try
            {
                logFile = new StreamWriter(options.LogPath, append: false) { AutoFlush = true };
                Log.Sink = logFile;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"error: cannot write the log to '{options.LogPath}': {e.Message}");
                return 2;
            }
        }
        try { return RunWith(options, createRegistry(), beforeShutdown); }
        finally
        {
            Log.Sink = Console.Error;
            logFile?.Dispose();
        }
    }

    static int RunWith(DesktopOptions o, SceneRegistry registry, Action? beforeShutdown)
    {
        SmokeScene.Register(registry);
        UiSampleScene.Register(registry);
        if (o.Scene != null && registry.FindByName(o.Scene) is null)
        {
            Console.Error.WriteLine($"error: no scene named '{o.Scene}'; known scenes: {string.Join(", ", registry.All.Select(e => e.Name))}");
            return 2;
        }
        if (o.Scene is null && registry.BuildList.Count == 0)
        {
            Console.Error.WriteLine("error: the scene registry is empty");
            return 2;
        }
        if (o.Headless && o.Screenshot != null) Log.Warning("--screenshot needs a window; ignored with --headless");

        Application.isMobilePlatform = o.Touch;
        using var host = new EngineHost(registry, new EngineHostOptions { Seed = o.Seed, FrameDelta = o.FixedDelta ?? 1.0 / 60.0, BatchMode = o.Headless });

        RaylibRenderer? renderer = null;
        IAudioDevice audio;
        if (o.Headless)
        {
            Screen.Display = new NullDisplay(o.Width, o.Height);
            InputSystem.Install(new NullInputDevice());
            RenderSystem.Install(new NullRenderBackend());
            audio = new NullAudioDevice();
        }
        else
        {
            if (!OpenWindow(o)) return 1;
            Screen.Display = new RaylibDisplay();
            renderer = new RaylibRenderer();
            InputSystem.Install(new RaylibInputDevice(o.Touch));
            Clipboard.Install(new RaylibClipboard());
            RenderSystem.Install(renderer);
            audio = (IAudioDevice?)RaylibAudioDevice.TryOpen() ?? new NullAudioDevice();
        }
        AudioSystem.Install(audio);

        try
        {
            host.Start(o.Scene);
            Loop(host, o, renderer);
        }
        finally
        {
            try { beforeShutdown?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "shutting down"); }
            host.World.Dispose();
            renderer?.Dispose();
            if (!o.Headless)
            {
                Clipboard.Reset();
                CloseWindow();
            }
            Screen.Display = new NullDisplay();
        }

        if (renderer != null && o.Screenshot != null && !renderer.ScreenshotOk)
        {
            Console.Error.WriteLine($"error: the screenshot '{o.Screenshot}' was not written");
            return 1;
        }
        return Application.exitCode;
    }

    static bool OpenWindow(DesktopOptions o)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(WindowFlags.With(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint));
        InitWindow(o.Width, o.Height, Application.productName);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (no display?); run with --headless");
            return false;
        }
        SetExitKey(Rl.KeyboardKey.Null); // Escape belongs to the game
        return true;
    }

    static void Loop(EngineHost host, DesktopOptions o, RaylibRenderer? renderer)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        int appliedRate = int.MinValue;
        while (!Application.QuitRequested)
        {
            if (renderer != null)
            {
                if (WindowShouldClose()) break;
                // Coming back from the system browser (external sign-in) shows as the window regaining focus.
                Application.isFocused = IsWindowFocused();
                if (Application.targetFrameRate != appliedRate)
                {
                    appliedRate = Application.targetFrameRate;
                    SetTargetFPS(Math.Max(0, appliedRate));
                }
            }
            double now = clock.Elapsed.TotalSeconds;
            // Headless runs have no display to keep pace with: unless told otherwise they step 1/60 s a frame,
            // so a run of N frames covers N/60 s of game time however fast the machine is.
            double dt = o.FixedDelta ?? (renderer is null || frames == 0 ? 1.0 / 60.0 : now - last);
            last = now;

            bool lastFrame = o.Frames is int n && frames + 1 >= n;
            if (renderer != null && o.Screenshot != null)
            {
                if (lastFrame) renderer.RequestScreenshot(o.Screenshot);
                else renderer.ScreenshotOnQuit = o.Screenshot;
            }
            host.Frame(dt);
            frames++;
            if (lastFrame) break;

        }
    }
}
