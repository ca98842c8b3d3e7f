using Engine;
using Multiplayer.Client;
using Multiplayer.Views;
using TARQ.Runtime.UI;

namespace TARQ.Runtime.AI;

/// <summary>
/// The match's bot manager. On the master it decides how many bots there are, keeps the team slots where players
/// and bots sit, spawns bots as room objects and respawns them, gives a bot's slot to a joining player and a
/// leaver's slot back to a bot, and credits bot kills. Every other client keeps copies of the slots and the
/// statistics, fed by the plain texts of "SyncAllBotsStats" and "SyncBotStat".
/// </summary>
public sealed partial class zq_AIMananger : zq_VelorHelper, IBotManagerLink, IBotStatsLink, IScoreboardBots
{
    public int updateBotsLookAtEach = 50;
    public List<Transform> AllBotsTransforms = new();
    public List<TARQBotProperties> BotsStatistics = new();
    public bool HasMasterInfo;
    public zq_GameManager? GameManager;
    public List<PlayersSlots> Team1PlayersSlots = new();
    public List<PlayersSlots> Team2PlayersSlots = new();
    /// <summary>Dead bots waiting for their next life, oldest first.</summary>
    public List<zq_AIShooter> SpawningBots = new();
    /// <summary>Bots whose slot a player took: they are not respawned.</summary>
    public HashSet<string> lastLifeBots = new();
    public int NumberOfBots = 5;
    public List<zq_AIShooter> AllBots = new();
    public List<zq_PlayerReferencesCommon> targetsLists = new();
    public bool isMasterAlredyInTeam;

    /// <summary>A full statistics list from the master was applied (the bots' network components listen).</summary>
    [NonCloned] public CallbackList<Action<List<TARQBotProperties>>> OnMaterStatsReceived = new();
    /// <summary>A bot's view id changed.</summary>
    [NonCloned] public CallbackList<Action<TARQBotProperties>> OnBotStatUpdate = new();

    [NonCloned] BotNamePool? namePool;
    [NonCloned] zq_VelorCallbacks? subscribed;
    bool connected;

    static zq_AIMananger? instance;

    public static zq_AIMananger? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_AIMananger>();
            return instance;
        }
    }

    /// <summary>The bot manager of the component's network (its rig in a test, the scene in the game).</summary>
    public static zq_AIMananger? For(Component component) =>
        zq_VelorNetwork.For(component)?.FindInScope<zq_AIMananger>() ?? Instance;

    public bool BotsActive { get; set; }

    public int BotCount => BotsStatistics.Count;

    // The scoreboard lists the bots from these records.
    IReadOnlyList<TARQBotProperties> IScoreboardBots.BotsStatistics => BotsStatistics;

    /// <summary>The unused base names.</summary>
    public List<string> BotsNames => Pool.Names;

    BotNamePool Pool => namePool ??= new BotNamePool(zq_GameTexts.RandomNames);

    zq_GameData? Data => zq_GameData.Instance;

    protected override void Awake()
    {
        base.Awake();
        GameManager = Scoped<zq_GameManager>();
        _ = Pool;
        KitLinks.BotStats = this;
        if (Client is not { IsConnected: true, CurrentRoom: { } room })
        {
            Log.Warning("The bot manager woke outside a room; no bots this match.");
            return;
        }
        connected = true;
        CheckViewAllocation();
        BotsActive = !(Data?.isMultiplayer ?? false);
        NumberOfBots = room.MaxPlayers;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Velor is { } network && subscribed is null)
        {
            subscribed = network.Callbacks;
            subscribed.PlayerPropertiesUpdate.Add(OnPlayerPropertiesUpdate);
            subscribed.PlayerEnteredRoom.Add(OnPlayerEnteredRoom);
            subscribed.MasterClientSwitched.Add(OnMasterClientSwitched);
            subscribed.PlayerLeftRoom.Add(OnPlayerLeftRoom);
        }
        if (!connected) return;
        zq_EventHandler.onRemoteActorChange.Add(OnRemoteActorChange);
        zq_EventHandler.onLocalPlayerDeath.Add(UpdateTargetList);
        zq_EventHandler.onLocalPlayerSpawn.Add(UpdateTargetList);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (subscribed is { } callbacks)
        {
            callbacks.PlayerPropertiesUpdate.Remove(OnPlayerPropertiesUpdate);
            callbacks.PlayerEnteredRoom.Remove(OnPlayerEnteredRoom);
            callbacks.MasterClientSwitched.Remove(OnMasterClientSwitched);
            callbacks.PlayerLeftRoom.Remove(OnPlayerLeftRoom);
            subscribed = null;
        }
        zq_EventHandler.onRemoteActorChange.Remove(OnRemoteActorChange);
        zq_EventHandler.onLocalPlayerDeath.Remove(UpdateTargetList);
        zq_EventHandler.onLocalPlayerSpawn.Remove(UpdateTargetList);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(KitLinks.BotStats, this)) KitLinks.BotStats = null;
        if (instance == this) instance = null;
    }

    void OnRemoteActorChange(zq_EventHandler.PlayerChangeData _) => UpdateTargetList();

    bool IsMaster => Client is { IsMasterClient: true };

    /// <summary>Messages only the master may send; the sender is the one the relay named.</summary>
    bool FromMaster(RpcInfo info, string what)
    {
        if (Client?.CurrentRoom is { } room && info.SenderActorNumber == room.MasterClientId) return true;
        Log.Warning($"{what} from player {info.SenderActorNumber}, who is not the master client, ignored.");
        return false;
    }

    static Team TeamFromProperty(Player player) => player.GetPlayerTeam() == Team.Team2 ? Team.Team2 : Team.Team1;

    List<PlayersSlots> SlotsOf(Team team) => team == Team.Team2 ? Team2PlayersSlots : Team1PlayersSlots;

    // ---- queries ----

    public TARQBotProperties? GetBotStatistics(string botName)
    {
        // A plain loop: asked on every hit, kill and score check, and a lambda over the name would be a new closure each time.
        foreach (var record in BotsStatistics)
            if (record.Name == botName) return record;
        return null;
    }

    TARQBotProperties? IBotStatsLink.GetBotStats(string botName) => GetBotStatistics(botName);

    public static void UpdateBotView(zq_AIShooter bot, int viewID)
    {
        if (For(bot)?.GetBotStatistics(bot.AIName) is { } record) record.ViewID = viewID;
    }

    public static void SetBotGameState(zq_AIShooter bot, BotGameState state)
    {
        if (For(bot)?.GetBotStatistics(bot.AIName) is { } record) record.GameState = state;
    }

    public IReadOnlyList<TARQPlayer> GetAllBotsInTeam(Team team) =>
        GameManager is { } manager ? manager.OthersActorsInScene.FindAll(a => !a.isRealPlayer && a.Team == team) : [];

    /// <summary>The first record with the most kills; with none at all, the first record; without bots a "None" record.</summary>
    public TARQBotProperties GetBotWithMoreKills()
    {
        if (BotsStatistics.Count == 0) return new TARQBotProperties { Name = "None", Team = Team.None };
        var best = BotsStatistics[0];
        int most = 0;
        foreach (var record in BotsStatistics)
        {
            if (record.Kills <= most) continue;
            most = record.Kills;
            best = record;
        }
        return best;
    }

    public void SetBotScore(string botName, int score)
    {
        if (GetBotStatistics(botName) is { } record) record.Score += score;
    }

    public zq_AIShooter? GetBot(int viewID) => AllBots.Find(b => b && b.VelorView?.ViewID == viewID);

    public bool hasSpaceInTeam(Team team) => SlotsOf(team).Exists(s => s.Player.Length == 0);

    public bool hasSpaceInTeamForBot(Team team) => SlotsOf(team).Exists(s => s.IsFreeForBot);

    public List<Transform> GetOtherBots(zq_AIShooter bot, Team team)
    {
        var list = new List<Transform>();
        foreach (var other in AllBots)
            if (other && other != bot && other.AITeam != team && other.AimTarget is { } aim && aim && !aim.name.Contains("(die)")) list.Add(aim);
        return list;
    }
}
