using Engine;

namespace Desktop.Tests;

static class GameRegistry
{
    /// <summary>The game's own scene registry, with one scene's build wrapped (a test adds its probe around it).</summary>
    public static SceneRegistry Wrapping(string sceneName, Action<Scene, Action<Scene>> wrap)
    {
        var registry = new SceneRegistry();
        foreach (var e in GameScenes.CreateRegistry().All)
        {
            var build = e.Build;
            if (e.Name == sceneName) build = scene => wrap(scene, e.Build);
            if (e.Reference is { } reference) registry.AddContent(reference, e.Name, build);
            else registry.Add(e.Name, build);
        }
        return registry;
    }
}
