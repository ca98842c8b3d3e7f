using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using Xunit;

namespace Desktop.Tests;

public class PlayerBodyScreenshotTests
{
    /// <summary>Where the last screenshot is kept, to be looked at.</summary>
    public static readonly string KeptShot = TestShots.In("player-bodies.png");

    [WindowFact]
    public void A_walking_team1_mannequin_and_a_ragdolled_team2_mannequin_render_in_their_team_colours()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(KeptShot)!);
        if (File.Exists(KeptShot)) File.Delete(KeptShot);
        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", PlayerBodyPreviewScene.Name, "--frames", "45", "--screenshot", KeptShot, "--width", "800", "--height", "450",
             "--fixed-dt", "0.0166667", "--seed", "1"],
            () =>
            {
                var registry = new SceneRegistry();
                PlayerBodyPreviewScene.Register(registry);
                return registry;
            }));
        Assert.Equal(0, exit);
        var img = PngImage.Load(KeptShot);
        int blue = 0, red = 0, blueLeft = 0, redRight = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = img[x, y];
                if (p.B > p.R + 120 && p.B > p.G + 90) { blue++; if (x < img.Width / 2) blueLeft++; }
                if (p.R > p.B + 120 && p.R > p.G + 90) { red++; if (x > img.Width / 2) redRight++; }
            }
        // The arms carry the team colour (the sky is a paler blue): team 1 walks on the left, team 2 lies on the right.
        Assert.True(blue > 40 && blueLeft > blue * 0.8, $"team 1 pixels {blue}, left {blueLeft}");
        Assert.True(red > 40 && redRight > red * 0.8, $"team 2 pixels {red}, right {redRight}");
    }
}

/// <summary>Runs a windowed call on the display there is, or else on a private Xvfb started for it.</summary>
static class VirtualDisplay
{
    [DllImport("libc", SetLastError = true)] static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc", SetLastError = true)] static extern int unsetenv(string name);
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);

    /// <summary>
    /// Runs the desktop host in this process and returns its exit code, failing with its error lines when that
    /// is not 0. A window that did not open (the display refused the connection, as it now and then does on a
    /// loaded machine) is an outside failure and is tried again; nothing of the scene has run by then. Any other
    /// exit is the test's own and is never retried.
    /// </summary>
    public static int Run(Func<int> host)
    {
        const int Attempts = 3;
        for (int attempt = 1; ; attempt++)
        {
            var (code, errors) = Run(() => KeepingErrors(host));
            if (code == 0) return 0;
            if (attempt < Attempts && errors.Contains(WindowDidNotOpen, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"the window did not open (attempt {attempt} of {Attempts}); trying again");
                Thread.Sleep(1000 * attempt);
                continue;
            }
            throw new Xunit.Sdk.XunitException($"the desktop host exited with code {code} (attempt {attempt}); its errors:\n{errors}");
        }
    }

    /// <summary>What the host says when it cannot open its window.</summary>
    const string WindowDidNotOpen = "could not open a window";

    /// <summary>The host's exit code and what it wrote to the error stream and the log, which still reach the console too.</summary>
    static (int Code, string Errors) KeepingErrors(Func<int> host)
    {
        var original = Console.Error;
        var originalSink = Log.Sink;
        var kept = new StringWriter();
        var both = TextWriter.Synchronized(new TeeWriter(original, kept));
        Console.SetError(both);
        Log.Sink = both;
        try { return (host(), kept.ToString()); }
        finally
        {
            Console.SetError(original);
            Log.Sink = originalSink;
        }
    }

    sealed class TeeWriter(TextWriter first, TextWriter second) : TextWriter
    {
        public override System.Text.Encoding Encoding => first.Encoding;
        public override void Write(char value) { first.Write(value); second.Write(value); }
        public override void Write(string? value) { first.Write(value); second.Write(value); }
        public override void WriteLine(string? value) { first.WriteLine(value); second.WriteLine(value); }
        public override void Flush() => first.Flush();
    }

    public static T Run<T>(Func<T> call)
    {
        DisplayHold.Ensure();
        if (GameProcess.HasDisplay) return call();
        int display = Enumerable.Range(77, 400).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var psi = new ProcessStartInfo("Xvfb", [$":{display}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        using var xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        try
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists($"/tmp/.X11-unix/X{display}") && DateTime.UtcNow < until) Thread.Sleep(50);
            setenv("DISPLAY", $":{display}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            return call();
        }
        finally
        {
            unsetenv("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", null);
            // A polite stop lets Xvfb remove its lock file; a killed one leaves it behind for good.
            kill(xvfb.Id, 15);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
    }
}
