using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

// Frame cost of the render smoke scene: bytes allocated and time per frame once warmed up, headless (the
// engine's own passes with the null renderer) and, when there is a display, in a Raylib window.
// Run: dotnet run -c Release --project bench/RenderBench   (under xvfb-run for the window numbers)
const int Warmup = 300, Measured = 600;

Console.WriteLine($"scene: {SmokeScene.Name}");
Console.WriteLine($"frames: {Measured}");

Measure("headless", window: false);
if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Measure("window", window: true);
else Console.WriteLine("window: skipped (no display)");
return 0;

static void Measure(string name, bool window)
{
    var registry = new SceneRegistry();
    SmokeScene.Register(registry);
    Log.ConsoleLevel = LogLevel.Warning;
    using var host = EngineHost.ForTests(registry, seed: 1);
    RaylibRenderer? renderer = null;
    if (window)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RenderBench");
        Screen.Display = new RaylibDisplay();
        renderer = new RaylibRenderer();
        InputSystem.Install(new RaylibInputDevice(false));
        RenderSystem.Install(renderer);
    }
    else
    {
        Screen.Display = new NullDisplay(1280, 720);
        InputSystem.Install(new NullInputDevice());
        RenderSystem.Install(new NullRenderBackend());
    }
    AudioSystem.Install(new NullAudioDevice());
    host.Start(SmokeScene.Name);

    host.RunFrames(Warmup);
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    host.RunFrames(Measured);
    sw.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

    Console.WriteLine($"{name}-bytes-per-frame: {bytes / (double)Measured:F1}");
    Console.WriteLine($"{name}-frame-us: {sw.Elapsed.TotalMicroseconds / Measured:F1}");

    host.World.Dispose();
    if (renderer != null)
    {
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
