using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>Free-for-all: the player or bot with the most kills wins once its kills reach the room's goal.</summary>
public sealed class zq_FreeForAll : zq_VelorHelper, IGameMode
{
    public bool isSub;
    public List<TARQPlayer> FFAPlayerSort = new();
    // The kills of each entry of FFAPlayerSort while it is being sorted.
    readonly List<int> sortKills = new();
    // Their actor numbers, the tie break.
    readonly List<int> sortActors = new();

    [NonCloned] Action<Player, IReadOnlyDictionary<string, object?>>? propertiesHandler;

    zq_GameManager? Manager => Scoped<zq_GameManager>();

    protected override void Awake()
    {
        base.Awake();
        if (isConnected) Initialize();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!isSub) return;
        if (propertiesHandler is not null && Velor is { } network) network.Callbacks.PlayerPropertiesUpdate -= propertiesHandler;
        isSub = false;
    }

    public void Initialize()
    {
        var panel = Scoped<zq_FreeForAllUI>();
        if (Manager is not { } manager || !manager.IsGameMode(GameMode.FFA, this))
        {
            panel?.Hide();
            return;
        }
        manager.SetGameState(MatchState.Starting);
        propertiesHandler ??= OnPlayerPropertiesUpdate;
        if (Velor is { } network) network.Callbacks.PlayerPropertiesUpdate += propertiesHandler;
        panel?.ShowUp();
        isSub = true;
    }

    void OnPlayerPropertiesUpdate(Player player, IReadOnlyDictionary<string, object?> changed)
    {
        if (changed.ContainsKey(PropertiesKeys.KillsKey)) CheckScore();
    }

    public void OnLocalPoint(int points, Team team) => CheckScore();

    /// <summary>Finishes the round once the best player (online) or the best bot reaches the goal.</summary>
    public void CheckScore()
    {
        if (Scoped<zq_RoomSettings>() is not { RoomInfoFetched: true } settings || Manager is not { } manager) return;
        FFAPlayerSort.Clear();
        FFAPlayerSort.AddRange(manager.OthersActorsInScene);
        FFAPlayerSort.Add(manager.LocalActor);
        // Most kills first, each actor's kills looked up once (an insertion sort over a handful of players).
        // Every client lists the actors in its own order, so ties go by what all agree on: players by actor
        // number, then bots by name.
        sortKills.Clear();
        sortActors.Clear();
        foreach (var actor in FFAPlayerSort)
        {
            sortKills.Add(KillsOf(actor));
            sortActors.Add(ActorNumberOf(actor));
        }
        for (int i = 1; i < FFAPlayerSort.Count; i++)
        {
            var actor = FFAPlayerSort[i];
            int kills = sortKills[i], number = sortActors[i];
            int j = i - 1;
            for (; j >= 0 && RanksBefore(kills, number, actor.Name, sortKills[j], sortActors[j], FFAPlayerSort[j].Name); j--)
            {
                FFAPlayerSort[j + 1] = FFAPlayerSort[j];
                sortKills[j + 1] = sortKills[j];
                sortActors[j + 1] = sortActors[j];
            }
            FFAPlayerSort[j + 1] = actor;
            sortKills[j + 1] = kills;
            sortActors[j + 1] = number;
        }
        var best = GetBestPlayer();
        Scoped<zq_FreeForAllUI>()?.SetScores(best);

        int goal = settings.GameGoal;
        bool offline = Client?.OfflineMode ?? false;
        if (!offline && KillsOf(best) >= goal)
        {
            Scoped<zq_MatchTimeManagerBase>()?.FinishRound(RoundFinishCause.GameModeLogic);
            return;
        }
        if (TopBotAtGoal(goal) is not null) Scoped<zq_MatchTimeManagerBase>()?.FinishRound(RoundFinishCause.GameModeLogic);
    }

    static bool RanksBefore(int kills, int number, string name, int otherKills, int otherNumber, string otherName)
    {
        if (kills != otherKills) return kills > otherKills;
        if (number != otherNumber) return number < otherNumber;
        return string.CompareOrdinal(name, otherName) < 0;
    }

    /// <summary>A player's actor number in the room; bots (and players no longer here) rank after every player.</summary>
    int ActorNumberOf(TARQPlayer actor) =>
        actor.isRealPlayer && Client?.CurrentRoom is { } room && PlayerOf(room, actor) is { } player ? player.ActorNumber : int.MaxValue;

    /// <summary>A player's kills as this client knows them (its own at once); a bot's from the bot manager.</summary>
    int KillsOf(TARQPlayer actor)
    {
        if (!actor.isRealPlayer) return actor.GetPlayerPropertie(PropertiesKeys.KillsKey) ?? 0;
        return Client?.CurrentRoom is { } room && PlayerOf(room, actor) is { } player ? player.GetKills() : 0;
    }

    /// <summary>The actor's player: the owner of its view when that player goes by its name, else the room's first player (in actor order) of that name.</summary>
    static Player? PlayerOf(Room room, TARQPlayer actor)
    {
        // Every kill ranks the actors, so neither way allocates.
        if (actor.ActorView?.Owner is { } owner && owner.NickName == actor.Name) return owner;
        return room.FirstPlayerNamed(actor.Name);
    }

    string? TopBotAtGoal(int goal)
    {
        if (Scoped<IBotManagerLink>() is not { BotsActive: true, BotCount: > 0 } bots) return null;
        var top = bots.GetBotWithMoreKills();
        return top.Kills >= goal ? top.Name : null;
    }

    public TARQPlayer GetBestPlayer() => FFAPlayerSort.Count > 0 ? FFAPlayerSort[0] : Manager?.LocalActor ?? new TARQPlayer();

    public bool isLocalPlayerWinner
    {
        get
        {
            string winner = GetBestPlayer().Name;
            if (Scoped<zq_RoomSettings>() is { } settings && TopBotAtGoal(settings.GameGoal) is { } bot) winner = bot;
            return winner == LocalName;
        }
    }

    public void OnFinishTime(bool gameOver) => Scoped<IRoundFinishScreen>()?.ShowWinner(GetBestPlayer().Name);

    /// <summary>Somebody left an online room: one player or fewer left ends the round.</summary>
    public void OnAloneCloseTheMatch()
    {
        if ((Client?.CurrentRoom?.PlayerCount ?? 0) <= 1) Scoped<zq_MatchTimeManagerBase>()?.FinishRound(RoundFinishCause.GameModeLogic);
    }

    public void OnLocalPlayerKill() { }
    public void OnLocalPlayerDeath() { }
    public void OnOtherPlayerEnter(Player player) { }
    public void OnOtherPlayerLeave(Player player) { }
    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) { }
}
