/*
 * Checks the loading of JSON data assets and the settings store against real files in a temporary
 * folder. The content root and the asset cache are static, so the constructor points the root at a
 * new folder and empties the cache, and Dispose puts the old root back and empties it again. Tests
 * then write a file, load it by name and compare the result with the defaults declared in Sample.
 * The settings tests give the store a path in the same folder.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each theory row too, so rows that write the same file name get
    /// separate folders.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "content-tests", Guid.NewGuid().ToString("N"));
    readonly string? previousRoot;

    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        previousRoot = ContentPaths.Root;
        ContentPaths.Root = dir;
        // Loading a name twice gives the same object, so a cached "Broken" from one row could
        // otherwise answer for the next.
        DataAssets.ClearCache();
    }

    public void Dispose()
    {
        ContentPaths.Root = previousRoot!;
        DataAssets.ClearCache();
    }

    public enum Mode { A, B }

    /// <summary>
    /// Defaults such as Count = 7 and Speed = 4 differ from zero, so a test can tell a kept default
    /// from a blanked member.
    /// </summary>
    public sealed class Sample
    {
        public int Count = 7;
        public string Title = "default";
        public Mode Mode = Mode.A;
        public Vector3 Spot = new(1, 2, 3);
        public List<string> Names = new() { "x" };
        public float Speed = 4f;
        public List<float> Ranges = new() { 10f, 25f };
        public Part Inner = new();
    }

    public sealed class Part
    {
        public double Radius = 0.5;
        public Vector3 Offset = Vector3.UnitY;
    }

    [Fact]
    public void Asset_reads_over_defaults_and_is_shared()
    {
        // Count is left out and must stay 7; the trailing comma and the comment, which strict JSON
        // forbids, must be accepted.
        File.WriteAllText(Path.Combine(dir, "data", "Sample.json"), """{ "Title": "hello", "Mode": "B", "Spot": [4, 5, 6], /* comment */ }""");
        var a = DataAssets.Load<Sample>("Sample");
        Assert.Equal(7, a.Count);
        Assert.Equal("hello", a.Title);
        Assert.Equal(Mode.B, a.Mode);
        Assert.Equal(new Vector3(4, 5, 6), a.Spot);
        Assert.Same(a, DataAssets.Load<Sample>("Sample"));

        var copy = DataAssets.WorkingCopy(a);
        copy.Names.Add("y");
        Assert.Single(a.Names);
        // Only files are held to finite numbers: a value the game set is copied as it is.
        Assert.True(float.IsNaN(DataAssets.WorkingCopy(new Sample { Speed = float.NaN }).Speed));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{ \"Count\": \"many\" }")]
    [InlineData("[1,2,3]")]
    public void Broken_asset_gives_defaults_and_an_error(string text)
    {
        // Bad syntax, a wrong member type and a wrong root kind each give a usable default object
        // and a logged error, not an exception.
        File.WriteAllText(Path.Combine(dir, "data", "Broken.json"), text);
        using var cap = Log.Capture();
        var a = DataAssets.Load<Sample>("Broken");
        Assert.Equal(7, a.Count);
        Assert.NotEmpty(cap.Errors);
    }

    // The damaged member sits between good ones, at the top level or inside a nested member.
    [Theory]
    [InlineData("\"Speed\": \"NaN\",", "", "Speed")]
    [InlineData("\"Speed\": \"Infinity\",", "", "Speed")]
    [InlineData("\"Speed\": \"-Infinity\",", "", "Speed")]
    [InlineData("\"Speed\": 1e39,", "", "Speed")]
    [InlineData("\"Spot\": [4, 5],", "", "Spot")]
    [InlineData("\"Spot\": { \"x\": 4, \"y\": 5 },", "", "Spot")]
    [InlineData("\"Spot\": [4, \"NaN\", 6],", "", "Spot")]
    [InlineData("\"Ranges\": [10, \"NaN\"],", "", "Ranges")]
    [InlineData("\"Speed\": \"NaN\", \"Spot\": [1],", "", "Spot")]
    [InlineData("", "\"Radius\": \"Infinity\",", "Inner.Radius")]
    [InlineData("", "\"Radius\": 1e999,", "Inner.Radius")]
    public void A_damaged_number_is_an_error_naming_the_file_and_entry_and_keeps_the_default(string top, string inner, string entry)
    {
        // Each fragment brings its own trailing comma, so an empty one still leaves valid JSON.
        // 1e39 is a valid number but exceeds the float range (about 3.4e38), as 1e999 exceeds that
        // of double.
        File.WriteAllText(Path.Combine(dir, "data", "Numbers.json"),
            $$"""{ "Count": 9, {{top}} "Title": "kept", "Inner": { {{inner}} "Offset": [0, 2, 0] } }""");
        using var cap = Log.Capture();
        var a = DataAssets.Load<Sample>("Numbers");

        // Sample has no value equality, so both objects are compared as JSON text. With a damaged
        // Radius, it stays 0.5 while the Offset after it is still read as (0, 2, 0).
        var expected = new Sample { Count = 9, Title = "kept", Inner = new Part { Offset = new Vector3(0, 2, 0) } };
        Assert.Equal(JsonSerializer.Serialize(expected, DataAssets.Json), JsonSerializer.Serialize(a, DataAssets.Json));
        // The row with both Speed and Spot damaged looks for Spot, the later one, so reading must
        // go on past the first error.
        Assert.Contains(cap.Errors, e => e.Contains("Numbers.json") && e.Contains(entry + ":"));
    }

    [Fact]
    public void Async_load_completes_on_a_later_frame()
    {
        using var host = EngineHost.ForTests();
        // No such file exists, so the request must still finish, with a default object; only
        // running a frame completes it.
        var req = DataAssets.LoadAsync<Sample>("Missing");
        Assert.False(req.isDone);
        host.Frame();
        Assert.True(req.isDone);
        Assert.Equal("default", req.asset!.Title);
    }

    [Fact]
    public void Settings_survive_a_restart_keep_types_and_reject_a_broken_file()
    {
        var path = Path.Combine(dir, "settings.json");
        SettingsStore.FilePath = path;
        SettingsStore.SetInt("a", 3);
        SettingsStore.SetFloat("f", 0.75f);
        SettingsStore.SetString("Co.Game.key", "v|w");
        SettingsStore.Save();
        // Reloading makes the checks below read what Save wrote, not values still in memory.
        SettingsStore.Reload();
        Assert.Equal(3, SettingsStore.GetInt("a"));
        Assert.Equal(0.75f, SettingsStore.GetFloat("f"));
        Assert.Equal("v|w", SettingsStore.GetString("Co.Game.key"));
        Assert.Equal(9, SettingsStore.GetInt("f", 9)); // wrong type reads as the default
        Assert.False(File.Exists(path + ".tmp"));

        File.WriteAllText(path, "garbage");
        using var cap = Log.Capture();
        SettingsStore.Reload();
        Assert.False(SettingsStore.HasKey("a"));
        Assert.NotEmpty(cap.Warnings);
        // The unreadable file is kept under another name, so its contents aren't lost when the
        // store starts empty.
        Assert.True(File.Exists(path + ".broken"));
    }

    [Fact]
    public void Settings_changes_are_written_by_the_end_of_the_frame()
    {
        using var host = new EngineHost(null, new EngineHostOptions { SettingsPath = Path.Combine(dir, "frame.json") });
        // Save is never called here: running the frame alone must write the change to the host's
        // settings path.
        SettingsStore.SetInt("k", 1);
        host.Frame();
        Assert.Contains("\"k\"", File.ReadAllText(Path.Combine(dir, "frame.json")));
    }
}
