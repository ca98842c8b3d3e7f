using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>
/// Where this test run keeps its screenshots and scratch pictures: a folder of its own under /tmp/game-tests,
/// named after the checkout, the start time and the process (DESKTOP_TEST_SHOTS chooses another). Several
/// checkouts run these tests on one machine at once and a test deletes its old shots first, so one folder for all
/// runs let a run delete or overwrite another's shot before that one was checked. The folder is printed at start.
/// </summary>
public static class TestShots
{
    public static string Folder { get; } = Make();

    /// <summary>A file of that name in the run's folder.</summary>
    public static string In(string name) => Path.Combine(Folder, name);

    [ModuleInitializer]
    internal static void Announce() => Console.Error.WriteLine($"Desktop test screenshots: {Folder}");

    static string Make()
    {
        var folder = Environment.GetEnvironmentVariable("DESKTOP_TEST_SHOTS") is { Length: > 0 } chosen
            ? chosen
            : Path.Combine(Path.GetTempPath(), "game-tests", $"{Checkout()}-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The name of the checkout the tests were built in (the folder holding content/), so its runs are easy to find.</summary>
    static string Checkout()
    {
        try { return new DirectoryInfo(GameProcess.ContentRoot()).Parent?.Name ?? "run"; }
        catch (DirectoryNotFoundException) { return "run"; }
    }
}
