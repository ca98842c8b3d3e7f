using Engine;
using Multiplayer.Client;
using Multiplayer.Testing;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace Game.Tests.UI;

/// <summary>An engine host with the game data, an update manager and, on demand, HUDs for clients of a harness room.</summary>
sealed class HudFixture : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public readonly EngineHost Host;
    readonly HashSet<MultiplayerClient> withHud = new();
    public readonly zq_GameData Data;
    public MultiplayerHarness? Harness;

    public HudFixture(SceneRegistry? registry = null)
    {
        Host = EngineHost.ForTests(registry);
        PlatformServices.Reset();
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        HudLinks.Clear();
        KitLinks.Clear();
        // Plates are blocked process-wide during a respawn fade; a test that ended mid-fade must not hide these.
        TARQ.Runtime.UI.zq_NamePlateBase.BlockDraw = false;
        Data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        Data.isMultiplayer = true;
        Data.selectedGameModeExtraInfo = null;
        DataAssets.Override(zq_GameData.AssetName, Data);
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
    }

    public static Dictionary<string, object?> RoomProperties(string mode) => new()
    {
        ["rTr"] = 300, ["rGm"] = mode, ["rLn"] = "arena", ["rCsn"] = "Arena", ["rGpr"] = (int)RoundStyle.OneMacht,
        ["rG"] = 10, ["rAt"] = false, ["rFf"] = false, ["rMp"] = 1000, ["rPsw"] = 0, ["rSl"] = 0,
    };

    /// <summary>Puts the named clients in one room.</summary>
    public HarnessClient[] StartRoom(string mode, int maxPlayers, params string[] nickNames)
    {
        Harness = new MultiplayerHarness();
        var clients = nickNames.Select(n => Harness.AddClient(n)).ToArray();
        Harness.StartRoom("room", new RoomOptions { MaxPlayers = maxPlayers, CustomRoomProperties = RoomProperties(mode) });
        return clients;
    }

    /// <summary>A client's HUD (with a kill feed) under its own scene-local network, as a match scene holds it.</summary>
    public (GameObject Root, HudBuild Hud, zq_KillFeed Feed) AddHud(MultiplayerClient? client, Action<GameObject>? extra = null)
    {
        if (client is not null) withHud.Add(client);
        var root = new GameObject("Client " + (client?.NickName ?? "offline"));
        root.SetActive(false);
        if (client is not null)
        {
            var network = root.AddComponent<zq_VelorNetwork>();
            network.keepAcrossScenes = false;
            network.UseClient(client);
        }
        var feedObject = new GameObject("Kill Feed");
        feedObject.transform.SetParent(root.transform, false);
        var feed = feedObject.AddComponent<zq_KillFeed>();
        var hud = HudBuilder.Build(root.transform);
        extra?.Invoke(root);
        root.SetActive(true);
        return (root, hud, feed);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Harness is { } h)
            {
                h.Clock.Advance(Frame);
                h.Network.Update();
                // Clients without a HUD have no network object to service them.
                foreach (var entry in h.Clients)
                    if (!withHud.Contains(entry.Client)) entry.Client.Service();
            }
            Host.Frame(Frame);
        }
    }

    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    public void Dispose()
    {
        Host.Dispose();
        zq_EventHandler.ClearAll();
        HudLinks.Clear();
        KitLinks.Clear();
        zq_GameData.Unload();
        DataAssets.ClearCache();
    }
}

/// <summary>The account holder as the HUD sees it: balances, requests made, a request that is still running.</summary>
sealed class FakeHudAccount : IHudAccountLink
{
    public bool IsRunningTask { get; set; }
    public readonly Dictionary<int, int> Balances = new();
    public readonly List<string> Requests = new();

    public int GetCoins(int coinId) => Balances.GetValueOrDefault(coinId);
    public void SaveLocalPlayerKDS() => Requests.Add("kds");
    public void StopAndSaveTime() => Requests.Add("time");

    public void SaveNewCoins(int amount, int coinId)
    {
        Requests.Add($"coins +{amount} of {coinId}");
        Balances[coinId] = GetCoins(coinId) + amount;
    }

    public void SubtractCoins(int amount, int coinId)
    {
        Requests.Add($"coins -{amount} of {coinId}");
        Balances[coinId] = GetCoins(coinId) - amount;
    }
}
