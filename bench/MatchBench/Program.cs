using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using TARQ.Runtime.AI;

// The arena played offline at a fixed 60 Hz: one scripted local player and N bots, headless (or drawn in a
// window with --window, which adds the frame rate).
// Prints "name: value" lines.
const double Dt = 1.0 / 60.0;

double seconds = 120;
bool window = false; // draw every frame in a real window (under Xvfb in CI) and report the frame rate
string? screenshot = null; // with --window: the last measured frame as a PNG
// Game seconds played before measuring, so that the runtime has finished compiling the hot paths.
double warmUpSeconds = 60;
// The runtime tiers methods up on background threads in wall time, while the warm-up counts game time: played
// flat out, 60 game seconds pass in about a second, and the compiler was still busy through the whole measured
// run (about 1,700 methods and 1.6 s of compiling inside it). So the warm-up runs no faster than this many
// times real time, and measuring waits until the compiler has gone quiet. Neither changes what is played.
const double WarmUpPace = 10;
int botCount = 15;
int seed = 7;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--bots" when i + 1 < args.Length: botCount = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--warmup" when i + 1 < args.Length: warmUpSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--window": window = true; break;
        case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
        // The window's multisampling, as the game's quality setting gives it (0: none, the game's default).
        case "--antialiasing" when i + 1 < args.Length: QualitySettings.antiAliasing = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"error: unknown argument '{args[i]}'; usage: --seconds S --bots N [--seed N] [--warmup S] [--window [--screenshot PATH] [--antialiasing N]]"); return 2;
    }
}
if (seconds <= 0 || botCount < 0 || warmUpSeconds < 0) { Console.Error.WriteLine("error: --seconds must be positive, --bots and --warmup not negative"); return 2; }

zq_GameData.Unload();
zq_EventHandler.ClearAll();
var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
var arena = data.AllScenes.Single(m => m.RealSceneName == "arena");
var registry = new SceneRegistry();
registry.Add(arena.RealSceneName, _ =>
{
    MatchScenes.Build(arena);
    // The room's player slots decide how many bots fill it: the local player plus the bots.
    EngineObject.FindObjectOfType<zq_OfflineRoom>(true)!.maxPlayers = botCount + 1;
});

Log.Sink = TextWriter.Null; // the match's own log lines would be timed with it
// ...but an error swallowed there (a step that threw and was logged) would leave the figures meaningless.
int errorsLogged = 0;
string? firstError = null;
Log.Written += (level, message) =>
{
    if (level != LogLevel.Error) return;
    errorsLogged++;
    firstError ??= message;
};
using var host = new EngineHost(registry, new EngineHostOptions
{
    Seed = seed,
    FrameDelta = Dt,
    SettingsPath = Path.Combine(Path.GetTempPath(), "match-bench-settings.json"),
});
var input = new ScriptedInputDevice();
InputSystem.Install(input);
MeasuringWindow? screen = null;
if (window)
{
    screen = MeasuringWindow.Open(1280, 720, out var windowError);
    if (screen is null)
    {
        Console.Error.WriteLine($"error: {windowError}");
        return 1;
    }
}
using var closeWindow = screen;
host.Start("arena");
if (!host.RunUntil(() => zq_GameManager.Instance is { LocalPlayer: { } p } && p, 600))
{
    Console.Error.WriteLine("error: the local player never spawned");
    return 1;
}
var bots = zq_AIMananger.Instance!;

// The player walks and fires in a loop, turning as it goes.
Cursor.lockState = CursorLockMode.Locked;
input.Press(KeyCode.W);
input.Press(KeyCode.Mouse0);

int frame = 0;
void Step()
{
    // Every other second: strafe direction and turn; the fire button stays held (the gun reloads on its own).
    if (frame % 120 == 0) { input.Release(KeyCode.D); input.Press(KeyCode.A); }
    if (frame % 120 == 60) { input.Release(KeyCode.A); input.Press(KeyCode.D); }
    input.MoveMouse(new Vector2(1.5f, 0f));
    host.Frame();
    frame++;
}

int warmUp = (int)Math.Round(warmUpSeconds / Dt);
var warmUpClock = Stopwatch.StartNew();
for (int i = 0; i < warmUp; i++)
{
    Step();
    double ahead = (i + 1) * Dt / WarmUpPace - warmUpClock.Elapsed.TotalSeconds;
    if (i % 60 == 59 && ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
}
WaitForCompilerToSettle();

int frames = (int)Math.Round(seconds / Dt);
var times = new double[frames];
// What the match sends: in an online room every other client receives it through the relay.
var traffic = TARQ.Runtime.zq_VelorNetwork.Instance!.Client.Traffic;
long bytesOutBefore = traffic.BytesOut, messagesOutBefore = traffic.MessagesOut;
GC.Collect();
long allocated = GC.GetAllocatedBytesForCurrentThread();
// The frame loop's processor time as well as wall time: on a shared machine the wall clock also counts waiting
// for a core, and the process's time the runtime's compiler threads.
double cpuBefore = ThreadClock.Milliseconds();
// In a window most of the work is the GL driver's own threads (software rasterising under Xvfb): the whole
// process's processor time shows that work, which the frame rate on a busy machine hides behind waiting.
double processCpuBefore = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
// What the runtime still compiles while the frames are measured (tiering up hot methods): it slows those frames.
long jitMethodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
var jitTimeBefore = System.Runtime.JitInfo.GetCompilationTime();
var wall = Stopwatch.StartNew();
long last = wall.ElapsedTicks;
long meshDraws = 0;
for (int i = 0; i < frames; i++)
{
    if (i == frames - 1 && screenshot != null) screen?.RequestScreenshot(screenshot);
    Step();
    long now = wall.ElapsedTicks;
    times[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
    last = now;
    meshDraws += screen?.MeshDraws ?? 0;
}
double wallSeconds = wall.Elapsed.TotalSeconds;
double cpuMs = ThreadClock.Milliseconds() - cpuBefore;
double processCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - processCpuBefore;
long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethodsBefore;
double jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jitTimeBefore).TotalMilliseconds;
long bytesOut = traffic.BytesOut - bytesOutBefore, messagesOut = traffic.MessagesOut - messagesOutBefore;
var client = TARQ.Runtime.zq_VelorNetwork.Instance!.Client;
int streamedViews = client.Views.Values.Count(v => v.IsMine && v.ObservedComponents.Count > 0);

Array.Sort(times);
int kills = MatchSummary.Kills();
var c = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(c, "actors: {0}", botCount + 1));
Console.WriteLine(string.Format(c, "bots-alive: {0}", bots.AllBots.Count(b => b && !b.isDeath)));
Console.WriteLine(string.Format(c, "realtime-factor: {0:0.0}", frames * Dt / wallSeconds));
Console.WriteLine(string.Format(c, "frame-mean-ms: {0:0.000}", times.Average()));
Console.WriteLine(string.Format(c, "thread-cpu-ms-per-frame: {0:0.000}", cpuMs / frames));
Console.WriteLine(string.Format(c, "frame-p99-ms: {0:0.000}", times[Math.Min(frames - 1, (int)(frames * 0.99))]));
Console.WriteLine(string.Format(c, "alloc-bytes-per-frame: {0:0}", bytes / (double)frames));
Console.WriteLine(string.Format(c, "kills: {0}", kills));
Console.WriteLine(string.Format(c, "errors-logged: {0}", errorsLogged));
if (firstError != null) Console.Error.WriteLine($"first error: {firstError}");
Console.WriteLine(string.Format(c, "streamed-views: {0}", streamedViews));
Console.WriteLine(string.Format(c, "net-bytes-out-per-s: {0:0}", bytesOut / (frames * Dt)));
Console.WriteLine(string.Format(c, "net-messages-out-per-s: {0:0}", messagesOut / (frames * Dt)));
Console.WriteLine(string.Format(c, "jit-methods-while-measured: {0}", jitMethods));
Console.WriteLine(string.Format(c, "jit-ms-while-measured: {0:0}", jitMs));
if (window) Console.WriteLine(string.Format(c, "fps: {0:0.0}", frames / wallSeconds));
if (window) Console.WriteLine(string.Format(c, "process-cpu-ms-per-frame: {0:0.00}", processCpuMs / frames));
if (window) Console.WriteLine(string.Format(c, "mesh-draws-per-frame: {0:0.0}", meshDraws / (double)frames));
return 0;

// Waits until no method has been compiled for 0.3 s (at most 10 s).
static void WaitForCompilerToSettle()
{
    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    for (int quiet = 0, waited = 0; quiet < 3 && waited < 100; waited++)
    {
        Thread.Sleep(100);
        long now = System.Runtime.JitInfo.GetCompiledMethodCount();
        quiet = now == compiled ? quiet + 1 : 0;
        compiled = now;
    }
}

/// <summary>The calling thread's processor time (Linux), else the whole process's.</summary>
static class ThreadClock
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static double Milliseconds()
    {
        try
        {
            if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
