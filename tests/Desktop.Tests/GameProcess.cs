using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Runs the built game as its own process. Windowed runs use the display when there is one, else a
/// virtual one through xvfb-run; with neither, the windowed tests are skipped.
/// </summary>
public static class GameProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");
    public static bool CanOpenWindow => HasDisplay || XvfbRun != null;

    public static string GameDll => Beside("Game.Desktop");

    /// <summary>The developer tool with the HUD demo scenes (the game itself does not ship them).</summary>
    public static string HudDemoDll => Beside("HudDemo");

    /// <summary>The developer tool with the login windows filled with sample data.</summary>
    public static string LoginDemoDll => Beside("LoginDemo");
    public static string AccountsDemoDll => Beside("AccountsDemo");

    static string Beside(string program)
    {
        var here = Path.Combine(AppContext.BaseDirectory, program + ".dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, program + ".runtimeconfig.json"))) return here;
        throw new FileNotFoundException($"{program}.dll is not next to the tests; build tests/Desktop.Tests first");
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs the game with these arguments; <paramref name="window"/> false strips the display away.</summary>
    public static Result Run(bool window, params string[] args) => RunProgram(GameDll, window, args);

    /// <summary>Runs another built program of the repository the same way.</summary>
    public static Result RunProgram(string dll, bool window, params string[] args) => RunProgram(dll, ContentRoot(), null, window, args);

    /// <summary>
    /// The game over another content folder (a copy a test has damaged), with extra environment variables if
    /// given.
    /// </summary>
    public static Result RunWithContent(string contentRoot, bool window, params string[] args) => RunProgram(GameDll, contentRoot, null, window, args);

    public static Result RunWithContent(string contentRoot, IReadOnlyDictionary<string, string>? environment, bool window, params string[] args) =>
        RunProgram(GameDll, contentRoot, environment, window, args);

    /// <summary>A run that may take longer than the usual 3 minutes (a whole road of the game).</summary>
    public static Result RunWithContent(string contentRoot, IReadOnlyDictionary<string, string>? environment, TimeSpan limit, bool window, params string[] args) =>
        RunProgram(GameDll, contentRoot, environment, window, args, limit);

    static Result RunProgram(string dll, string contentRoot, IReadOnlyDictionary<string, string>? environment, bool window, string[] args, TimeSpan? limit = null)
    {
        // Tests write their screenshots here, and the game makes no folders for them.
        Directory.CreateDirectory(TestShots.Folder);
        if (window) DisplayHold.Ensure();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("no display and no xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!window) psi.Environment.Remove("DISPLAY");
        psi.Environment["GAME_CONTENT"] = contentRoot;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var allowed = limit ?? TimeSpan.FromMinutes(3);
        if (!p.WaitForExit(allowed))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {allowed.TotalMinutes:0.#} minutes");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "fonts"))) return c;
        }
        throw new DirectoryNotFoundException("content/ not found above the test folder");
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>A test that needs a window: skipped when there is neither a display nor xvfb-run.</summary>
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "no display and no xvfb-run (install the xvfb package)";
    }
}

/// <summary>A table of window cases: skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : Xunit.TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "no display and no xvfb-run (install the xvfb package)";
    }
}
