/*
 * Checks the scene registry against the data that refers to it, so that a renamed or unregistered
 * scene fails here and not in play. References come from the two data assets, GameData and
 * zq_GameData, and are looked up in the registry that GameScenes builds. The later tests start the
 * shell through ShellFixture, wait for login, switch by reference and wait for the scene's own
 * name.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Shell;

public sealed class SceneRegistryTests
{
    /// <summary>
    /// The build list is compared in order, because position counts: the start-up scene must stay
    /// at index 0, which other code loads by number.
    /// </summary>
    [Fact]
    public void Build_list_starts_with_the_shell_and_the_data_names_every_other_scene()
    {
        var registry = GameScenes.CreateRegistry();
        var app = GameData.Load();
        var kit = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);

        Assert.Equal([GameScenes.Bootstrap, "Login", "AdminPanel", "Ranking"], registry.BuildList.Select(e => e.Name));
        var references = new[] { app.scenesAssetReference.menuScene, app.scenesAssetReference.classScene, app.scenesAssetReference.selectedGameScene }
            .Concat(kit.AllScenes.Select(m => m.m_Scene));
        Assert.All(references, r => Assert.NotNull(registry.FindByReference(r)));
    }

    [Fact]
    public void The_shipped_game_carries_neither_the_test_harness_nor_the_hud_demo()
    {
        var registry = GameScenes.CreateRegistry();
        Assert.DoesNotContain(registry.All, e => e.Name.StartsWith("HudDemo", StringComparison.Ordinal));
        foreach (var shipped in new[] { typeof(GameScenes).Assembly, typeof(Multiplayer.Client.MultiplayerClient).Assembly })
        {
            Assert.DoesNotContain(shipped.GetTypes(), t => t.Namespace == "Multiplayer.Testing");
            Assert.DoesNotContain(shipped.GetReferencedAssemblies(), a => a.Name == "Multiplayer.TestSupport");
        }
    }

    /// <summary>
    /// Pairs each content reference with the name its scene carries once open. Maps are read from
    /// the data asset, so a map added there becomes a test case without a change here.
    /// </summary>
    public static TheoryData<string, string> ContentScenes()
    {
        var data = new TheoryData<string, string> { { "scene-lobby", GameScenes.MenuSceneName }, { "scene-class", GameScenes.ClassSceneName } };
        foreach (var map in DataAssets.Load<zq_GameData>(zq_GameData.AssetName).AllScenes) data.Add(map.m_Scene, map.RealSceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentScenes))]
    public void Every_content_scene_opens_and_closes_the_loading_panel(string reference, string name)
    {
        using var f = new ShellFixture();
        f.Start();
        Assert.True(f.RunUntilScene("Login"));

        f.Shell.SwitchToAddressableScene(reference);
        Assert.True(f.RunUntilScene(name, 5));
        // One more frame after the scene opens gives it the chance to close the panel.
        f.Host.Frame();
        Assert.False(f.LoadingPanelUp);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Map_scenes_hold_their_built_map()
    {
        using var f = new ShellFixture();
        f.Start();
        Assert.True(f.RunUntilScene("Login"));

        f.Shell.SwitchToAddressableScene("map-arena");
        Assert.True(f.RunUntilScene("arena", 5));
        Assert.NotNull(EngineObject.FindObjectOfType<Engine.MapInfo>());
        Assert.NotNull(EngineObject.FindObjectOfType<Camera>());
    }
}
