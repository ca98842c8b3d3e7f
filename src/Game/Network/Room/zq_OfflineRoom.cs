using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// Lets a map scene run without a server: it switches the service client to offline mode and opens the local
/// room "Offline Room" with the full property set, before the rest of the scene wakes.
/// </summary>
public sealed class zq_OfflineRoom : zq_VelorHelper, IConnectionCallbacks
{
    public const string OfflinePlayerName = "Offline Player";
    public const string OfflineRoomName = "Offline Room";
    public const int OfflineMaxPing = 1000;
    /// <summary>Enough passes of the in-memory relay to go from offline mode to a joined room.</summary>
    const int OpenRoomPasses = 16;

    public GameMode gameMode = GameMode.FFA;
    public bool forceOffline;
    /// <summary>Kept as a setting; the bots follow the bot manager's own settings.</summary>
    public bool withBots;
    public bool autoTeamSelection = true;
    public bool friendlyFire;
    public int maxPlayers = 8;
    public int MatchTime = 600;
    public int gameModeGoal = 50;
    public RoundStyle roundStyle = RoundStyle.OneMacht;
    /// <summary>Template of the network object, made when none exists yet.</summary>
    public GameObject? VelorObject;
    /// <summary>The map this scene plays, named in the room; unset, the game data's first map.</summary>
    public MapInfo? map;

    [NonCloned] MultiplayerClient? registeredClient;

    static zq_OfflineRoom? instance;

    public static zq_OfflineRoom? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_OfflineRoom>();
            return instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        var network = Velor;
        if (network is not null && network.Client is { IsConnected: true, InRoom: true }) return;
        if (zq_GameData.Instance is not { offlineMode: true } && !forceOffline)
        {
            if (network is not null) network.Client.OfflineMode = false;
            return;
        }
        zq_Input.Initialize();
        network ??= CreateNetwork();
        var client = network.Client;
        client.AddCallbackTarget(this);
        registeredClient = client;
        client.OfflineMode = true;
        client.NickName = OfflinePlayerName;
        // The in-memory relay answers at once, so the room is open before the rest of the scene wakes.
        for (int i = 0; i < OpenRoomPasses && !client.InRoom; i++) client.Service();
        if (!client.InRoom) Log.Warning("The offline room did not open while the scene woke.");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        registeredClient?.RemoveCallbackTarget(this);
        registeredClient = null;
    }

    zq_VelorNetwork CreateNetwork()
    {
        var go = VelorObject ? Instantiate(VelorObject!) : new GameObject(zq_VelorNetwork.ObjectName);
        return go.GetComponent<zq_VelorNetwork>() ?? go.AddComponent<zq_VelorNetwork>();
    }

    void IConnectionCallbacks.OnConnectedToMaster()
    {
        if (registeredClient is not { OfflineMode: true } client || client.InRoom) return;
        Log.Info("Offline Connected to Master");
        var maps = zq_GameData.Instance?.AllScenes;
        // A map started on its own must not call itself the first map of the list.
        var firstMap = map ?? (maps is { Count: > 0 } ? maps[0] : null);
        client.CreateRoom(OfflineRoomName, new RoomOptions
        {
            MaxPlayers = maxPlayers,
            CustomRoomProperties = new Dictionary<string, object?>
            {
                [PropertiesKeys.TimeRoomKey] = MatchTime,
                [PropertiesKeys.GameModeKey] = gameMode.ToString(),
                [PropertiesKeys.SceneNameKey] = firstMap?.RealSceneName ?? "",
                [PropertiesKeys.RoomRoundKey] = (int)roundStyle,
                [PropertiesKeys.TeamSelectionKey] = autoTeamSelection,
                [PropertiesKeys.CustomSceneName] = firstMap?.ShowName ?? "",
                [PropertiesKeys.RoomGoal] = gameModeGoal,
                [PropertiesKeys.RoomFriendlyFire] = friendlyFire,
                [PropertiesKeys.MaxPing] = OfflineMaxPing,
                [PropertiesKeys.RoomPassword] = "",
            },
        });
    }
}
