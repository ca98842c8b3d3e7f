using Engine;
using Engine.Desktop;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;

namespace Desktop.Tests;

/// <summary>
/// Walks the menu scene in a window one step at a time, taking screenshots on the way (kept in
/// the run's shot folder (TestShots): lobby-*.png). A test makes one through <see cref="GuestMenu"/>, which signs a guest in first, or
/// runs one with <see cref="Run"/>, with another player on the same relay serviced every frame; such a probe names
/// its steps in <see cref="Act"/>.
/// </summary>
public abstract class MenuProbe : Behaviour
{
    public MultiplayerClient? Other;
    public string Step = "name", Failure = "";
    public readonly List<string> Shots = new();
    protected int wait;
    int maxFrames = int.MaxValue;

    public static string Shot(string moment) => TestShots.In($"lobby-{moment}.png");

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        Other?.Service();
        if (Time.frameCount > maxFrames) { Failure = "stuck at " + Step; Application.Quit(); return; }
        if (++wait < 20) return; // a few frames for windows and fades to settle (a shot is taken at the frame's end)
        Act(zq_Lobby.Instance, zq_LobbyUI.Instance);
    }

    /// <summary>The next step, once the windows have settled; a probe that walks its own way overrides Update instead.</summary>
    protected virtual void Act(zq_Lobby? lobby, zq_LobbyUI? ui) { }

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
        GameRelay.Endpoint = null;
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

    /// <summary>
    /// Runs the menu scene for the given frames on an embedded relay, as a guest, with <paramref name="other"/>
    /// connected to the same relay; answers the exit code and the probe, and leaves no game state behind.
    /// </summary>
    public static (int Exit, T? Probe) Run<T>(MultiplayerClient other, int frames) where T : MenuProbe, new()
    {
        using var relay = RelayServer.StartEmbedded();
        GameRelay.Endpoint = RelayEndpoint.Local(relay.Port);
        T? probe = null;
        SceneRegistry Registry() => GuestMenu(() => probe, () =>
        {
            other.GameVersion = zq_GameData.Instance!.GameVersion;
            other.Connect(new UdpClientTransport("127.0.0.1", relay.Port));
            probe = new GameObject("Menu Probe").AddComponent<T>();
            probe.Other = other;
            probe.maxFrames = frames - 200;
            return probe;
        });

        try
        {
            int exit = VirtualDisplay.Run(() => DesktopHost.Run(
                ["--scene", GameScenes.MenuSceneName, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                 "--width", "1280", "--height", "720", "--fixed-dt", "0.0166667"], Registry));
            return (exit, probe);
        }
        finally
        {
            other.Disconnect();
            CleanUp();
        }
    }
}
