using Engine;
using Engine.Desktop;
using TARQ.Runtime;

namespace Desktop.Tests;

/// <summary>The game's own scene registry with a hook run once the arena has built, for tests that play it in a window.</summary>
static class ArenaInWindow
{
    public static SceneRegistry Registry(Action afterArena)
    {
        var game = GameScenes.CreateRegistry();
        var registry = new SceneRegistry();
        foreach (var e in game.All)
        {
            var build = e.Build;
            if (e.Name == "arena") build = scene =>
            {
                e.Build(scene);
                afterArena();
            };
            if (e.Reference is { } reference) registry.AddContent(reference, e.Name, build);
            else registry.Add(e.Name, build);
        }
        return registry;
    }

    /// <summary>What a match in a window leaves in the statics, cleared for the next test.</summary>
    public static void Clear()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }

    public static void Screenshot(string png)
    {
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(png);
    }
}
