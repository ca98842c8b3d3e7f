/*
 * Checks that a map which can't be read stops the match before it is made, both in a window and
 * headless. The constructor copies the content to a temporary folder, damages the copy and points
 * ContentPaths.Root at it, so the real content stays untouched. Dispose restores the root and
 * clears the same caches, since they are static and would carry the damaged data into other tests.
 */
using System.Text.Json.Nodes;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>A match whose map file is damaged: the arena's bounds lose a number, which once cost a quarter of its grid.</summary>
public sealed class BrokenMapTests : IDisposable
{
    readonly string previousRoot = ContentPaths.Root;
    /// <summary>
    /// A new identifier per instance keeps the folders apart, and File.Copy would throw if a file
    /// were already there.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "broken-map-tests", Guid.NewGuid().ToString("N"));

    public BrokenMapTests()
    {
        CopyContent(previousRoot, root);
        var path = Path.Combine(root, "maps", "arena.json");
        var map = JsonNode.Parse(File.ReadAllText(path))!;
        // Two numbers remain, and the error is expected to name this field as bounds.min.
        map["bounds"]!["min"] = new JsonArray(-42, -10);
        File.WriteAllText(path, map.ToJsonString());
        ContentPaths.Root = root;
        // Caches are cleared after the root has changed, so that later loads read from the damaged
        // copy.
        DataAssets.ClearCache();
        zq_GameData.Unload();
    }

    public void Dispose()
    {
        ContentPaths.Root = previousRoot;
        DataAssets.ClearCache();
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
    }

    /// <summary>Data, maps and fonts of the repository's content, into a folder a test may damage.</summary>
    public static void CopyContent(string from, string to)
    {
        foreach (var folder in new[] { "data", "maps", "fonts" })
        {
            Directory.CreateDirectory(Path.Combine(to, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(from, folder)))
                File.Copy(file, Path.Combine(to, folder, Path.GetFileName(file)));
        }
    }

    [Fact]
    public void In_a_window_the_player_sees_the_error_and_goes_back_to_the_scene_before()
    {
        using var f = new ShellFixture();
        f.Start();
        Assert.True(f.RunUntilScene("Login"));

        f.Shell.SwitchToAddressableScene("map-arena");
        Assert.True(f.RunUntilScene("arena", 5));
        f.Host.Frame();

        // Neither the map nor the game manager may exist, so no half-built match is left behind
        // the error panel.
        Assert.Null(EngineObject.FindObjectOfType<Engine.MapInfo>());
        Assert.Null(EngineObject.FindObjectOfType<zq_GameManager>());
        Assert.False(f.LoadingPanelUp);
        var panel = EngineObject.FindObjectOfType<MapErrorPanel>()!;
        Assert.Contains("maps/arena.json", panel.message!.text);
        Assert.Contains("bounds.min", panel.message.text);
        Assert.Contains(f.Log.Errors, e => e.Contains("bounds.min"));
        Assert.False(Application.QuitRequested);

        // Going back returns to Login, the scene that was open before the arena.
        panel.Back();
        Assert.True(f.RunUntilScene("Login", 5));
    }

    [Fact]
    public void Headless_the_run_quits_with_code_2_before_any_match_is_made()
    {
        // The arena's scene is registered alone, without the shell, so the failure is handled by
        // the batch mode host.
        var arena = DataAssets.Load<zq_GameData>(zq_GameData.AssetName).AllScenes.Single(m => m.RealSceneName == "arena");
        var registry = new SceneRegistry();
        registry.Add("arena", MatchScenes.Builder(arena));
        using var log = Log.Capture();
        using var host = new EngineHost(registry, new EngineHostOptions { BatchMode = true, SettingsPath = Path.Combine(root, "settings.json") });

        host.Start("arena");

        Assert.True(Application.QuitRequested);
        Assert.Equal(2, Application.exitCode);
        Assert.Contains(log.Errors, e => e.Contains("maps/arena.json") && e.Contains("bounds.min"));
        // An empty world shows that the quit came before any object was created.
        Assert.Empty(host.World.AllObjects());
    }
}
