using System.Globalization;
using Engine;
using Multiplayer;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// The match manager of a map scene: the match state (set on the master, replicated to all), the one
/// game-mode claim, the waiting gate, spawning and respawning the local player, and the registry of the
/// other actors (remote players and bots).
/// </summary>
public sealed partial class zq_GameManager : zq_VelorHelper, IConnectionCallbacks, IInRoomCallbacks, IMatchActorsLink
{
    public zq_FreeForAll? zq_FreeForAllScript;
    public zq_TeamDeathMatch? zq_TeamDeathMatchScript;
    public zq_CaptureOfFlag? zq_CaptureOfFlagScript;

    public MatchState GameMatchState = MatchState.Starting;
    public Action? onAllPlayersRequiredIn;
    public List<Player> connectedPlayerList = new();
    public List<TARQPlayer> OthersActorsInScene = new();
    public TARQPlayer LocalActor = new();
    public bool IsLocalWaitingForSpawn;
    public int Headshots;
    public IGameMode? GameModeLogic;
    public bool GameFinish;
    public bool IsLocalPlaying;
    /// <summary>The local player's object (the base's LocalPlayer is the network player).</summary>
    public new GameObject? LocalPlayer;
    public Component? LocalPlayerReferences;
    public zq_OverridePlayerPrefab? OverridePlayerPrefab;
    public string LastInstancedPlayerPrefabName = "";
    public int WaitingPlayersAmount = 1;
    public float StartPlayTime;
    // The time played counts from the first spawn, or from the round's start when the player spawned into the
    // start countdown (which is no play), so a round never reads longer than it lasted.
    bool playTimeFromSpawn, roundStartSeen;
    public Queue<Func<string, System.Numerics.Vector3, System.Numerics.Quaternion, Team, bool>> spawnFilters = new();
    public Camera? cameraRender;
    bool m_enterInGame;

    public static int LocalPlayerViewID = -1;
    public static int SuicideCount;
    public static bool Joined;

    static zq_GameManager? instance;

    [NonCloned] MultiplayerClient? registeredClient;

    public static zq_GameManager? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_GameManager>();
            return instance;
        }
    }

    /// <summary>The first spawn of this scene happened.</summary>
    public bool FirstSpawnDone
    {
        get => m_enterInGame;
        set => m_enterInGame = value;
    }

    public float PlayedTime => Engine.Time.time - StartPlayTime;

    /// <summary>The first spawn starts the time played (a team chosen before it does not).</summary>
    void StartPlayTimeAtSpawn()
    {
        if (playTimeFromSpawn) return;
        playTimeFromSpawn = true;
        StartPlayTime = Engine.Time.time;
    }

    void OnRoundStarted()
    {
        if (roundStartSeen) return;
        roundStartSeen = true;
        if (playTimeFromSpawn) StartPlayTime = Engine.Time.time;
    }

    /// <summary>The camera that renders the scene: the registered one while it is on, else the main camera.</summary>
    public Camera? CameraRendered
    {
        get => cameraRender && cameraRender!.isActiveAndEnabled ? cameraRender : Camera.main;
        set
        {
            if (value is null) return;
            if (!cameraRender || !cameraRender!.isActiveAndEnabled || value.depth > cameraRender.depth) cameraRender = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        MatchLinks.CloseLoadingPanel();
        CheckViewAllocation();
        if (Client is { } client && registeredClient != client)
        {
            client.AddCallbackTarget(this);
            registeredClient = client;
            // The lobby paused the queue before this scene loaded; nothing reaches the scene before now.
            client.IsMessageQueueRunning = true;
        }
        KitLinks.MatchActors = this;
        zq_UtilityHelper.BlockCursorForUser = false;
        TARQ.Runtime.UI.zq_NamePlateBase.BlockDraw = false;
        Joined = false;
        SuicideCount = 0;
        StartPlayTime = Engine.Time.time;
        playTimeFromSpawn = roundStartSeen = false;
        LocalActor.Name = Client?.LocalPlayer.NickName ?? "";
        Hud?.SetCrosshair(false);

        if (zq_GameData.Instance is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom } && Client is { InRoom: true } inRoom
            && inRoom.LocalPlayer.GetPlayerTeam() != Team.None)
            Invoke(nameof(SpawnPlayerWithCurrentTeam), 2f);
        Application.quitRequested += DisconnectOnQuit;

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Game Started, Online: {0} Master: {1} State: {2} TimeState: {3}",
            !(Client?.OfflineMode ?? false), Client?.IsMasterClient ?? false, GameMatchState, Clock?.TimeState ?? RoomTimeState.None));
    }

    protected override void Start()
    {
        if (GameModeLogic is null) Log.Warning("No Game Mode has been assigned yet!");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onRemoteActorChange += OnRemoteActorChange;
        zq_EventHandler.onMatchStart += OnRoundStarted;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onRemoteActorChange -= OnRemoteActorChange;
        zq_EventHandler.onMatchStart -= OnRoundStarted;
        registeredClient?.RemoveCallbackTarget(this);
        registeredClient = null;
        ReleaseModeLogic();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(KitLinks.MatchActors, this)) KitLinks.MatchActors = null;
        if (instance == this) instance = null;
        Application.quitRequested -= DisconnectOnQuit;
    }

    // ---- scoped neighbours ----

    internal zq_MatchTimeManagerBase? Clock => Scoped<zq_MatchTimeManagerBase>();

    internal IMatchHudLink? Hud => Scoped<IMatchHudLink>();

    internal IRoomCameraLink? RoomCamera => Scoped<IRoomCameraLink>();

    internal IBotManagerLink? Bots => Scoped<IBotManagerLink>();

    // ---- service callbacks ----

    void IInRoomCallbacks.OnPlayerEnteredRoom(Player player)
    {
        Log.Info("Player connected: " + player.NickName);
        if (Client is { IsMasterClient: true } && VelorView is { } view)
            view.RPC(nameof(RPCSyncGame), player, (int)GameMatchState);
        var team = player.GetPlayerTeam();
        if (team != Team.None)
            RegisterTARQPlayer(new TARQPlayer { Name = player.NickName, isRealPlayer = true, isAlive = true, Team = team }, false);
    }

    void IInRoomCallbacks.OnPlayerLeftRoom(Player player)
    {
        Log.Info("Player disconnected: " + player.NickName);
        OthersActorsInScene.RemoveAll(a => a.Name == player.NickName);
        CheckForAloneness();
    }

    void IInRoomCallbacks.OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!changed.TryGetValue(PropertiesKeys.TeamKey, out var team)) return;
        if (team as string != nameof(Team.None)) CheckPlayersInMatch();
        else if (GameMatchState == MatchState.Waiting) ShowWaitingForPlayers();
    }

    void IInRoomCallbacks.OnMasterClientSwitched(Player newMaster)
    {
        Log.Info("The old masterclient left, we have a new masterclient: " + newMaster.NickName);
        Scoped<IRoomChatLink>()?.SetChatLocally("We have a new MasterClient: " + newMaster.NickName);
    }

    void IConnectionCallbacks.OnDisconnected(DisconnectCause cause)
    {
        Log.Info("Clean up a bit after server quit, cause: " + cause);
        if (Client is { } client) client.IsMessageQueueRunning = false;
        MatchLinks.LoadMenuScene();
    }

    void DisconnectOnQuit() => Client?.Disconnect();
}
