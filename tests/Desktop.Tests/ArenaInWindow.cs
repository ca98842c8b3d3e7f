using Engine;
using Engine.Desktop;
using TARQ.Runtime;

namespace Desktop.Tests;

/// <summary>A behaviour that plays a match in a window through its own scripted device.</summary>
interface IArenaProbe
{
    ScriptedInputDevice Input { get; }
}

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

    /// <summary>
    /// Plays the arena in a 960×540 window for <paramref name="frames"/> frames (seed 3, a 60th of a second each)
    /// with a probe made as it builds, whose scripted device is the input; the probe is returned to be read.
    /// </summary>
    public static T Play<T>(int frames) where T : Behaviour, IArenaProbe, new()
    {
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        T? probe = null;
        SceneRegistry Build() => Registry(() =>
        {
            probe = new GameObject(typeof(T).Name).AddComponent<T>();
            InputSystem.Current!.Device = probe.Input;
        });
        int exit = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", "arena", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--width", "960", "--height", "540",
             "--fixed-dt", "0.0166667", "--seed", "3"], Build));
        Xunit.Assert.Equal(0, exit);
        return probe!;
    }

    /// <summary>Clears the named screenshots of an earlier run, so that each one found was taken by this one.</summary>
    public static void FreshShots(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Delete(path);
        }
    }

    /// <summary>What a match in a window leaves in the statics, cleared for the next test.</summary>
    public static void Clear()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }

    /// <summary>The local player once spawned; until then null, and after 1200 frames without one the run ends with a failure.</summary>
    public static GameObject? SpawnedPlayer(ref string? failure)
    {
        if (zq_GameManager.Instance is { LocalPlayer: { } player } && player) return player;
        if (Time.frameCount > 1200)
        {
            failure = "the local player never spawned";
            Application.Quit();
        }
        return null;
    }

    /// <summary>The arena's south car; when it is missing the run ends with a failure.</summary>
    public static zq_VehicleManager? SouthCar(ref string? failure)
    {
        var car = EngineObject.FindObjectsOfType<zq_VehicleManager>().FirstOrDefault(v => v.name == "Car South Car");
        if (car is null)
        {
            failure = "no south car";
            Application.Quit();
        }
        return car;
    }

    public static void Screenshot(string png)
    {
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(png);
    }
}
