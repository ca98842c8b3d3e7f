/*
 * Provides the simulated match that the network tests run in: an engine host, a multiplayer
 * harness and one tree of match objects per client, all in one process. A test builds a MatchRig,
 * connects clients with StartRoom, gives each its objects with AddRig, and then advances time with
 * Step, Run or RunUntil. The harness clock and the engine move by the same amount in each step, so
 * no real waiting is involved. Game data and event handlers are static and shared by all clients
 * of a rig, so a rig must be disposed before the next one is built.
 */
using System.Numerics;
using Engine;
using Multiplayer.Client;
using Multiplayer.Testing;
using TARQ.Internal;
using TARQ.Runtime;
using SpawnArea = TARQ.Runtime.SpawnArea;

namespace Game.Tests.Network;

/// <summary>One client's match objects below its own scene-local network object, as a map scene holds them.</summary>
sealed class ClientRig
{
    public required GameObject Root;
    public required zq_VelorNetwork Network;
    public required zq_GameManager Manager;
    public required zq_MatchTimeManager Clock;
    public required zq_CountDown CountDown;
    public required zq_RoomSettings Settings;
    public required zq_SpawnPointManager Spawns;
    public required zq_FreeForAll Ffa;
    public required zq_TeamDeathMatch Tdm;
    public required FakeHud Hud;
    public required FakeFinishScreen Finish;

    /// <summary>
    /// Taken from the network object and not stored, so the rig and its match objects refer to the
    /// same client. Step compares it to find clients that have no rig.
    /// </summary>
    public MultiplayerClient Client => Network.Client;
}

/// <summary>
/// An engine host, the multiplayer harness on the same stepped time, and a rig per client. Each step moves
/// the harness clock, lets the relay work, and runs one engine frame (which services every rig's client).
/// </summary>
sealed class MatchRig : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public readonly EngineHost Host = EngineHost.ForTests();
    public readonly MultiplayerHarness Harness = new();
    public readonly zq_GameData Data;
    public readonly List<ClientRig> Rigs = new();

    public MatchRig(Action<zq_GameData>? configure = null)
    {
        // Static data and handlers may remain from an earlier test, so both are cleared before
        // this rig installs its own.
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        Data = new zq_GameData
        {
            isMultiplayer = true,
            useCountDownOnStart = false,
            CountDownTime = 5,
            afterMatchCountdown = 10,
            PlayerRespawnTime = 6,
            lobbyJoinMethod = LobbyJoinMethod.DirectToMap,
            Player1 = "PlayerTeam1",
            Player2 = "PlayerTeam2",
            gameModes = [new GameModeSettings { gameMode = GameMode.FFA, ModeName = "Free For All" }, new GameModeSettings { gameMode = GameMode.TDM, ModeName = "Team Death Match" }],
        };
        // The caller's changes come after the defaults and before the data is installed, so match
        // objects never wake with a half-configured set.
        configure?.Invoke(Data);
        DataAssets.Override(zq_GameData.AssetName, Data);
        // No operators: players spawn in the team templates above.
        DataAssets.Override(zq_PlayerSelectorData.AssetName, new zq_PlayerSelectorData());
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        PlaceholderPlayerTemplates.Register();
    }

    /// <summary>
    /// Returns a new dictionary on each call, so a test can change a key, such as the round style,
    /// without affecting other rooms.
    /// </summary>
    public static Dictionary<string, object?> RoomProperties(string mode = "FFA", int goal = 10, int time = 300, bool autoTeam = false) => new()
    {
        ["rTr"] = time, ["rGm"] = mode, ["rLn"] = "arena", ["rCsn"] = "Arena", ["rGpr"] = (int)RoundStyle.OneMacht,
        ["rG"] = goal, ["rAt"] = autoTeam, ["rFf"] = false, ["rMp"] = 1000, ["rPsw"] = 0, ["rSl"] = 0,
    };

    /// <summary>Connects the named clients and puts them in one room, before any match object exists.</summary>
    public HarnessClient[] StartRoom(Dictionary<string, object?> properties, params string[] nickNames)
    {
        // Clients are added in the order of the names, and the returned array keeps that order for
        // tests that pick clients by index.
        var clients = nickNames.Select(n => Harness.AddClient(n)).ToArray();
        Harness.StartRoom("room", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = properties });
        return clients;
    }

    /// <summary>Builds the client's match objects; they wake together, network first.</summary>
    public ClientRig AddRig(MultiplayerClient client, Action<GameObject>? extra = null)
    {
        var root = new GameObject("Rig " + client.NickName);
        // On an inactive root the added components do not wake. That leaves time to hand over the
        // client, run the caller's extra step and link the two mode scripts before SetActive(true)
        // wakes the tree.
        root.SetActive(false);
        var network = root.AddComponent<zq_VelorNetwork>();
        network.keepAcrossScenes = false;
        // The client must be set before the tree wakes, so that the network object starts with the
        // one already in the harness.
        network.UseClient(client);
        var hudObject = Child(root, "HUD");
        var hud = hudObject.AddComponent<FakeHud>();
        var finish = hudObject.AddComponent<FakeFinishScreen>();
        var managerObject = Child(root, "Game Manager");
        managerObject.AddComponent<zq_VelorView>();
        var manager = managerObject.AddComponent<zq_GameManager>();
        var clockObject = Child(root, "Match Clock");
        clockObject.AddComponent<zq_VelorView>();
        var clock = clockObject.AddComponent<zq_MatchTimeManager>();
        var countDown = Child(root, "Countdown").AddComponent<zq_CountDown>();
        var settings = Child(root, "Room Settings").AddComponent<zq_RoomSettings>();
        var spawns = BuildSpawns(Child(root, "Spawns"));
        extra?.Invoke(root);
        var ffa = Child(root, "FFA").AddComponent<zq_FreeForAll>();
        var tdm = Child(root, "TDM").AddComponent<zq_TeamDeathMatch>();
        manager.zq_FreeForAllScript = ffa;
        manager.zq_TeamDeathMatchScript = tdm;
        root.SetActive(true);
        var rig = new ClientRig
        {
            Root = root, Network = network, Manager = manager, Clock = clock, CountDown = countDown, Settings = settings,
            Spawns = spawns, Ffa = ffa, Tdm = tdm, Hud = hud, Finish = finish,
        };
        // From here on Step no longer services this client by hand, because the engine frame does
        // it through the rig's network object.
        Rigs.Add(rig);
        return rig;
    }

    /// <summary>
    /// Builds one area with four points in a row, at x = 0, 10, 20 and 30, so they are 10 units
    /// apart.
    /// </summary>
    static zq_SpawnPointManager BuildSpawns(GameObject parent)
    {
        var manager = parent.AddComponent<zq_SpawnPointManager>();
        var area = Child(parent, "Area 0").AddComponent<SpawnArea>();
        for (int i = 0; i < 4; i++)
        {
            var point = Child(area.gameObject, "Point " + i);
            point.transform.position = new Vector3(i * 10f, 0f, 0f);
            area.spawnPoints.Add(point.AddComponent<zq_SpawnPoint>());
        }
        manager.spawnAreas.Add(area);
        return manager;
    }

    /// <summary>
    /// Passing false keeps the local position, so a child sits at its parent's origin. Under an
    /// inactive root the child is inactive too, which AddRig depends on.
    /// </summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// The order matters: the clock moves first so that messages due by the new time can be
    /// delivered, the relay passes them on, and then clients and match objects react within the
    /// same step.
    /// </summary>
    public void Step(double seconds = Frame)
    {
        Harness.Clock.Advance(seconds);
        Harness.Network.Update();
        // Clients without match objects yet are serviced as a lobby would.
        foreach (var entry in Harness.Clients)
            if (!Rigs.Any(r => r.Client == entry.Client)) entry.Client.Service();
        Host.Frame(seconds);
    }

    public void Run(double seconds)
    {
        // Rounds to whole frames, so 0.5 seconds gives 30 and 0.1 gives 6. Truncating could lose a
        // frame when the division lands just under a whole number. A span below half a frame runs
        // nothing.
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// Tests the condition before the first step, so one that already holds costs no frame. The
    /// timeout counts simulated seconds on the harness clock, and passing it throws instead of
    /// returning quietly.
    /// </summary>
    public void RunUntil(Func<bool> condition, double timeout = 30)
    {
        double end = Harness.Clock.Now + timeout;
        while (!condition())
        {
            if (Harness.Clock.Now > end) throw new TimeoutException($"Condition not met within {timeout} s.");
            Step();
        }
    }

    /// <summary>
    /// The host goes first, so objects torn down with it still find the static handlers and data.
    /// The clearing afterwards keeps them from reaching the next rig.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        zq_EventHandler.ClearAll();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }
}
