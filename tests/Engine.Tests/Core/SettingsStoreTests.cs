/*
 * Checks that SettingsStore copes with damaged, repeated and cut-short settings files, and how it
 * writes them back. A test points the static SettingsStore.FilePath at a path in its own temporary
 * folder, often after writing a file there, and reads values through the typed getters. Where
 * warnings matter, Log.Capture is opened before the path is set, so that those from loading are
 * caught. A save followed by Reload makes the next reads come from disk instead of memory.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case a folder of its
    /// own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "settings-tests", Guid.NewGuid().ToString("N"));
    readonly string path;

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(dir);
        path = Path.Combine(dir, "settings.json");
    }

    /// <summary>
    /// The store is static and outlives the test, so it is left pointing at a name no test writes.
    /// </summary>
    public void Dispose() => SettingsStore.FilePath = Path.Combine(dir, "unused.json");

    // The good entries sit on both sides of the damaged one, so losing "what comes after" shows.
    static string FileWith(string damaged) => $$"""
        {
          "Game.volume": { "t": "f", "v": "0.25" },
          {{damaged}},
          "Game.fov": { "t": "i", "v": "75" },
          "Game.nick": { "t": "s", "v": "Ada" }
        }
        """;

    /// <summary>
    /// The cases cover a value of the wrong JSON kind, text that does not parse, floats that are
    /// not finite or do not fit (1e99 against a maximum near 3.4e38), a type tag of b or none, and
    /// entries that are not objects. Each is well-formed JSON, so a reader can step over it and
    /// reach Game.fov.
    /// </summary>
    [Theory]
    [InlineData("\"bad\": { \"t\": \"i\", \"v\": 3 }")]
    [InlineData("\"bad\": { \"t\": \"i\", \"v\": \"three\" }")]
    [InlineData("\"bad\": { \"t\": \"f\", \"v\": \"NaN\" }")]
    [InlineData("\"bad\": { \"t\": \"f\", \"v\": \"1e99\" }")]
    [InlineData("\"bad\": { \"t\": \"b\", \"v\": \"1\" }")]
    [InlineData("\"bad\": { \"v\": \"1\" }")]
    [InlineData("\"bad\": { \"t\": \"s\", \"v\": [\"a\", { \"b\": null }] }")]
    [InlineData("\"bad\": \"just text\"")]
    [InlineData("\"bad\": null")]
    public void A_damaged_entry_is_skipped_with_a_warning_and_every_other_key_is_kept(string damaged)
    {
        var original = FileWith(damaged);
        File.WriteAllText(path, original);
        using var log = Log.Capture();
        SettingsStore.FilePath = path;

        Assert.Equal(0.25f, SettingsStore.GetFloat("Game.volume"));
        Assert.Equal(75, SettingsStore.GetInt("Game.fov"));
        Assert.Equal("Ada", SettingsStore.GetString("Game.nick"));
        Assert.False(SettingsStore.HasKey("bad"));
        Assert.Contains(log.Warnings, w => w.Contains("'bad'"));
        Assert.DoesNotContain(log.Warnings, w => w.Contains("empty settings"));

        // The next save drops the damaged entry, but what the player had is kept aside first.
        SettingsStore.SetInt("Game.fov", 90);
        SettingsStore.Save();
        Assert.Equal(original, File.ReadAllText(path + ".broken"));
        // Game.nick was never set here, so finding it after the reload shows that a save writes
        // back the loaded entries too.
        SettingsStore.Reload();
        Assert.Equal(90, SettingsStore.GetInt("Game.fov"));
        Assert.Equal("Ada", SettingsStore.GetString("Game.nick"));
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_and_does_not_throw()
    {
        // FileWith puts this text ahead of its own fov and nick, so 60 and "old" come first and 75
        // and "Ada" come last.
        File.WriteAllText(path, FileWith("\"Game.fov\": { \"t\": \"i\", \"v\": \"60\" }, \"Game.nick\": { \"t\": \"s\", \"v\": \"old\" }"));
        using var log = Log.Capture();
        SettingsStore.FilePath = path;

        Assert.Equal(75, SettingsStore.GetInt("Game.fov"));
        Assert.Equal("Ada", SettingsStore.GetString("Game.nick"));
        Assert.Equal(0.25f, SettingsStore.GetFloat("Game.volume"));
        Assert.Contains(log.Warnings, w => w.Contains("'Game.fov'") && w.Contains("more than once"));
        // No save has run, so the copy is already made by loading, and a repeated key is enough to
        // cause it.
        Assert.True(File.Exists(path + ".broken"));
    }

    [Fact]
    public void A_file_cut_short_keeps_the_entries_before_the_damage()
    {
        // The text ends inside the entry for c, leaving a and b complete: the 2 in the warning.
        File.WriteAllText(path, """{ "a": { "t": "i", "v": "1" }, "b": { "t": "s", "v": "two" }, "c": { "t": "i", "v" """);
        using var log = Log.Capture();
        SettingsStore.FilePath = path;

        Assert.Equal(1, SettingsStore.GetInt("a"));
        Assert.Equal("two", SettingsStore.GetString("b"));
        Assert.False(SettingsStore.HasKey("c"));
        Assert.Contains(log.Warnings, w => w.Contains("after 2 settings"));
        Assert.True(File.Exists(path + ".broken"));
    }

    [Fact]
    public void A_clean_file_is_not_kept_aside_and_a_save_leaves_no_temporary_file()
    {
        SettingsStore.FilePath = path;
        SettingsStore.SetString("k", "v");
        SettingsStore.Save();
        SettingsStore.Reload();
        // The second save replaces an existing file, where the first had to create one.
        SettingsStore.SetString("k", "w");
        SettingsStore.Save();
        Assert.False(File.Exists(path + ".broken"));
        Assert.False(File.Exists(path + ".tmp"));
        SettingsStore.Reload();
        Assert.Equal("w", SettingsStore.GetString("k"));
    }

    [Fact]
    public void The_saved_file_is_readable_by_its_user_only()
    {
        if (OperatingSystem.IsWindows()) return;
        SettingsStore.FilePath = path;
        SettingsStore.SetString("Game.remember", "secret record");
        SettingsStore.Save();
        // Compares the whole mode, so any group or other permission bit fails as well.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
