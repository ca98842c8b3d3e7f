using Engine;
using Engine.Desktop;
using TARQ.Runtime;

namespace Desktop.Tests;

/// <summary>
/// Walks the menu scene in a window one step at a time, taking screenshots on the way (kept in
/// /tmp/game-tests/lobby-*.png). A test makes one through <see cref="GuestMenu"/>, which signs a guest in first.
/// </summary>
public abstract class MenuProbe : Behaviour
{
    public string Step = "name", Failure = "";
    public readonly List<string> Shots = new();
    protected int wait;

    public static string Shot(string moment) => Path.Combine(Path.GetTempPath(), "game-tests", $"lobby-{moment}.png");

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected void Next(string step)
    {
        Step = step;
        wait = 0;
    }

    /// <summary>A shot is taken at the end of the frame: the next step acts.</summary>
    protected void Shoot(string moment)
    {
        Shots.Add(moment);
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(Shot(moment));
    }

    /// <summary>What a run of the menu scene leaves behind in this process.</summary>
    public static void CleanUp()
    {
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
        Multiplayer.Hosting.GameRelay.Endpoint = null;
    }

    /// <summary>The game's scenes, the menu scene built as a guest's with the probe made (once) before it.</summary>
    public static SceneRegistry GuestMenu<T>(Func<T?> current, Func<T> make) where T : MenuProbe =>
        GameRegistry.Wrapping(GameScenes.MenuSceneName, (scene, build) =>
        {
            if (current() is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Shot("any"))!);
                zq_DataBase.Init();
                zq_DataBase.Instance!.isGuest = true;
                make();
            }
            build(scene);
        });
}
