/*
 * Checks how the lobby leaves for the class customization scene. A small registry offers a menu
 * holding only the lobby UI, plus the real class scene, and the test asks the lobby for a level by
 * name and watches the active scene.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.ClassCustomization;

/// <summary>From the lobby's button to the class customization scene, without the app shell.</summary>
public sealed class ClassSceneNavigationTests : IDisposable
{
    readonly EngineHost host;

    public ClassSceneNavigationTests()
    {
        DataAssets.ClearCache();
        zq_GameData.Unload();
        var registry = new SceneRegistry();
        registry.Add("Menu", _ => UIObject.Create<Canvas>("Canvas", null).gameObject.AddComponent<zq_LobbyUI>());
        registry.Add(GameScenes.ClassSceneName, ClassCustomizationScene.Build);
        host = EngineHost.ForTests(registry);
        host.Start("Menu");
        host.RunFrames(2);
    }

    public void Dispose()
    {
        host.Dispose();
        DataAssets.ClearCache();
    }

    [Theory]
    [InlineData("ClassCustomizer", true)]
    [InlineData("classcustomizer", false)]
    [InlineData("arena", false)]
    public void Only_the_class_level_name_opens_the_class_scene_after_the_fade(string level, bool opens)
    {
        zq_LobbyUI.Instance!.LoadLocalLevel(level);
        // The change comes between 0.5 and 1.0 seconds, so the menu must still be active here.
        host.RunSeconds(0.5);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        host.RunSeconds(0.5);
        // The name is compared with its case: "classcustomizer" leaves the menu active after the
        // same wait.
        Assert.Equal(opens ? GameScenes.ClassSceneName : "Menu", SceneManager.GetActiveScene().name);
    }
}
