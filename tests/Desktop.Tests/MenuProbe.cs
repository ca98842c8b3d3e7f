using Engine;
using Engine.Desktop;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Hosting;
using Multiplayer.Transport.Udp;
using TARQ.Runtime;

namespace Desktop.Tests;

/// <summary>
/// Walks the menu scene in a window step by step, as a guest, with another player on the same relay serviced
/// every frame; a test names the steps in <see cref="Act"/> and takes shots on the way.
/// </summary>
abstract class MenuProbe : Behaviour
{
    public MultiplayerClient Other = null!;
    public string Step = "name", Failure = "";
    public readonly List<string> Shots = new();
    protected int wait;
    int maxFrames;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        Other.Service();
        if (Time.frameCount > maxFrames) { Failure = "stuck at " + Step; Application.Quit(); return; }
        if (++wait < 20) return; // a few frames for windows and fades to settle (a shot is taken at the frame's end)
        Act(zq_Lobby.Instance, zq_LobbyUI.Instance);
    }

    protected abstract void Act(zq_Lobby? lobby, zq_LobbyUI? ui);

    protected void Next(string step)
    {
        Step = step;
        wait = 0;
    }

    protected void Shoot(string moment)
    {
        Shots.Add(moment);
        if (RenderSystem.Current?.Backend is RaylibRenderer renderer) renderer.RequestScreenshot(LobbyWindowTests.Shot(moment));
    }

    /// <summary>
    /// Runs the menu scene for the given frames on an embedded relay, as a guest, with <paramref name="other"/>
    /// connected to the same relay; answers the exit code and the probe, and leaves no game state behind.
    /// </summary>
    public static (int Exit, T? Probe) Run<T>(MultiplayerClient other, int frames) where T : MenuProbe, new()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LobbyWindowTests.Shot("any"))!);
        using var relay = RelayServer.StartEmbedded();
        GameRelay.Endpoint = RelayEndpoint.Local(relay.Port);
        T? probe = null;
        SceneRegistry Registry() => GameRegistry.Wrapping(GameScenes.MenuSceneName, (scene, build) =>
        {
            if (probe is null)
            {
                zq_DataBase.Init();
                zq_DataBase.Instance!.isGuest = true;
                other.GameVersion = zq_GameData.Instance!.GameVersion;
                other.Connect(new UdpClientTransport("127.0.0.1", relay.Port));
                probe = new GameObject("Menu Probe").AddComponent<T>();
                probe.Other = other;
                probe.maxFrames = frames - 200;
            }
            build(scene);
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
            zq_EventHandler.ClearAll();
            KitLinks.Clear();
            zq_GameData.Unload();
            DataAssets.ClearCache();
            GameRelay.Endpoint = null;
        }
    }
}
