/*
 * Keeps a row for each player with a team and each bot, ordered by score. UpdateTables refreshes
 * the rows of listed players, has the team's table make missing ones, does the same for bots, then
 * sorts. The dictionaries find a row by actor number or bot name, while playerRows and botRows
 * hold the rows in registration order for the sort, so a row must enter and leave both together. A
 * row that no longer matches its player or bot comes back through RemoveUIBinding.
 */
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime.AI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Every player and bot of the match, ordered by score: one table per team, or a single table in a free-for-all.
/// Rows follow the room: a player leaving or changing team loses the row; property changes re-sort.
/// </summary>
public sealed class zq_PlayerScoreboard : zq_PlayerScoreboardBase
{
    public bool updateOnEnable = true;
    public bool autoUpdate = true;
    /// <summary>Team1's table first, Team2's second.</summary>
    public zq_PlayerScoreboardTableBase[] TwoTeamScoreboards = [];
    public zq_PlayerScoreboardTableBase? OneTeamScoreboard;
    public zq_ScoreboardPopUpMenuBase? popUpMenu;
    public GameObject? playerscoreboardUIBinding;
    public Text? SpectatorsCountText;
    public readonly Dictionary<int, zq_PlayerScoreboardUIBase> cachedUIBindings = new();
    /// <summary>Bot rows by bot name: a full statistics list from the master brings fresh records of the same bots.</summary>
    public readonly Dictionary<string, zq_PlayerScoreboardUIBase> cachedBotsUIBindings = new();
    public bool botsScoreInstance;
    public bool isShowingTables;

    // Rows in the order they were registered; the sort keeps that order among equal scores.
    readonly List<zq_PlayerScoreboardUIBase> playerRows = new();
    readonly List<zq_PlayerScoreboardUIBase> botRows = new();
    readonly List<zq_PlayerScoreboardUIBase> sortedTeam1 = new();
    readonly List<zq_PlayerScoreboardUIBase> sortedTeam2 = new();

    [NonCloned] Action<Player>? onLeft;
    [NonCloned] Action<Player, IReadOnlyDictionary<string, object?>>? onPlayerProps;
    [NonCloned] Action<IReadOnlyDictionary<string, object?>>? onRoomProps;
    /// <summary>
    /// The networks subscribed to, kept so that unsubscribing reaches the same objects even if
    /// Velor gives another one by then.
    /// </summary>
    [NonCloned] zq_VelorNetwork? leftHub, propsHub;

    public int SpectatorCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The row template stays inactive; tables copy it and activate the copy once it is filled.
        playerscoreboardUIBinding?.SetActive(false);
        onLeft = OnPlayerLeft;
        leftHub = Velor;
        // Bound until OnDestroy, unlike the property events, so a player who leaves while the
        // scoreboard is disabled still loses the row.
        if (leftHub is not null) leftHub.Callbacks.PlayerLeftRoom += onLeft;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onPlayerProps ??= (_, _) => OnPropertiesChanged();
        onRoomProps ??= _ => OnPropertiesChanged();
        propsHub = Velor;
        if (propsHub is not null)
        {
            propsHub.Callbacks.PlayerPropertiesUpdate += onPlayerProps;
            propsHub.Callbacks.RoomPropertiesUpdate += onRoomProps;
        }
        if (updateOnEnable) ForceUpdateAll();
        popUpMenu?.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (propsHub is null) return;
        propsHub.Callbacks.PlayerPropertiesUpdate -= onPlayerProps;
        propsHub.Callbacks.RoomPropertiesUpdate -= onRoomProps;
        propsHub = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (leftHub is not null) leftHub.Callbacks.PlayerLeftRoom -= onLeft;
    }

    void OnPlayerLeft(Player player)
    {
        if (!autoUpdate || !cachedUIBindings.TryGetValue(player.ActorNumber, out var row)) return;
        RemoveUIBinding(row);
    }

    void OnPropertiesChanged()
    {
        // Property changes are ignored while the tables are hidden; SetActive(true) catches up
        // through ForceUpdateAll.
        if (isShowingTables && autoUpdate) UpdateTables();
    }

    // ---- showing ----

    public override void SetActive(bool active, bool joinButtons)
    {
        if (blockScoreboards) return;
        ShowTables(active);
        SetActiveJoinButtons(joinButtons);
        isShowingTables = active;
        if (active) ForceUpdateAll();
    }

    public override void SetActiveByTeamMode(bool joinButtons)
    {
        if (blockScoreboards) return;
        SetActive(true, joinButtons);
    }

    public override void SetActiveByGameState(bool active)
    {
        // Join buttons can appear only before the first spawn, and then only once joined.
        if (zq_GameManager.Instance is { FirstSpawnDone: true }) SetActive(active, false);
        else SetActive(active, zq_GameManager.Joined);
    }

    void ShowTables(bool active)
    {
        // The mode picks the layout: the tables of the other mode are switched off even when
        // active is true, so the two never show together.
        bool oneTeam = isOneTeamMode;
        OneTeamScoreboard?.SetActive(oneTeam && active);
        foreach (var table in TwoTeamScoreboards) table?.SetActive(!oneTeam && active);
        SpectatorsCountText?.gameObject.SetActive(active);
    }

    public override void SetActiveJoinButtons(bool active)
    {
        bool oneTeam = isOneTeamMode;
        OneTeamScoreboard?.SetActiveJoinButton(oneTeam && active);
        foreach (var table in TwoTeamScoreboards) table?.SetActiveJoinButton(!oneTeam && active);
    }

    public override void ResetJoinButtons()
    {
        OneTeamScoreboard?.ResetJoinButton();
        foreach (var table in TwoTeamScoreboards) table?.ResetJoinButton();
    }

    public override void OnPlayerClicked(Player? player)
    {
        if (popUpMenu is null) return;
        // A bot's row passes null: it is never local, and the filter's second flag tells the menu
        // there is no player.
        bool isLocal = player is not null && LocalPlayer is { } me && me.ActorNumber == player.ActorNumber;
        popUpMenu.SetTargetPlayer(player).SetActive(true).FilterMenuOptions(new zq_ScoreboardPopUpMenuBase.MenuFilter(isLocal, player is null));
    }

    /// <summary>
    /// Returns false if neither the list nor the dictionary knew the row; it is then not destroyed
    /// here, and RemoveSelf does that itself.
    /// </summary>
    public override bool RemoveUIBinding(zq_PlayerScoreboardUIBase row)
    {
        // The row leaves the lists whatever its key says now, so no destroyed row is left to sort.
        bool known = row.isBotBinding ? botRows.Remove(row) : playerRows.Remove(row);
        // The |= operator runs RemoveKey even when the list removal succeeded; a short-circuiting
        // || would leave the key pointing to a destroyed row.
        if (row.isBotBinding) known |= RemoveKey(cachedBotsUIBindings, row);
        else known |= RemoveKey(cachedUIBindings, row);
        if (!known) return false;
        Destroy(row.gameObject);
        return true;
    }

    static bool RemoveKey<TKey>(Dictionary<TKey, zq_PlayerScoreboardUIBase> rows, zq_PlayerScoreboardUIBase row) where TKey : notnull
    {
        // Searches by value, so it needs no valid key; returning right after the removal ends the
        // enumeration before the changed dictionary is read again.
        foreach (var (key, value) in rows)
            if (value == row) return rows.Remove(key);
        return false;
    }

    public override void ForceUpdateAll()
    {
        // Iterates over a copy because Refresh can remove the row from botRows, and changing a
        // list during its own foreach throws.
        foreach (var row in botRows.ToArray()) row.Refresh();
        UpdateTables();
    }

    // ---- building and sorting ----

    public void UpdateTables()
    {
        // Without a room or a template the player rows and the last spectator count stay as they
        // are, while the bot update and the sort still run.
        if (Client?.CurrentRoom is not null && playerscoreboardUIBinding)
        {
            int spectators = 0;
            foreach (var player in Client!.PlayerList)
            {
                var team = player.GetPlayerTeam();
                if (team == Team.None)
                {
                    spectators++;
                    continue;
                }
                // A row that returns false has already asked for its own removal, so the code
                // below can register a new one under the same actor number.
                if (cachedUIBindings.TryGetValue(player.ActorNumber, out var row) && row.Refresh()) continue;
                // A player who changed team lost the old row above and gets one in the new team's table.
                if (TableFor(team)?.Instance(player, playerscoreboardUIBinding!) is { } made)
                {
                    cachedUIBindings[player.ActorNumber] = made;
                    playerRows.Add(made);
                }
            }
            SpectatorCount = spectators;
        }
        UpdateBotScoreboard();
        if (SpectatorsCountText) SpectatorsCountText!.text = HudText.Format(zq_GameTexts.Spectators, SpectatorCount);
        SortScoreboard();
    }

    void UpdateBotScoreboard()
    {
        // With no active bots or no records, nothing is added or refreshed here; existing bot rows
        // stay listed.
        if (Scoped<IScoreboardBots>() is not { BotsActive: true } bots || bots.BotsStatistics.Count == 0 || !playerscoreboardUIBinding) return;
        foreach (var record in bots.BotsStatistics)
        {
            if (cachedBotsUIBindings.TryGetValue(record.Name, out var row))
            {
                if (botsScoreInstance) row.UpdateBot();
                continue;
            }
            if (TableFor(record.Team)?.InstanceBot(record, playerscoreboardUIBinding!) is { } made)
            {
                cachedBotsUIBindings[record.Name] = made;
                botRows.Add(made);
            }
        }
        // The first completed pass only creates rows; from then on, passes also refresh the bot
        // rows they find.
        botsScoreInstance = true;
    }

    zq_PlayerScoreboardTableBase? TableFor(Team team)
    {
        if (isOneTeamMode) return OneTeamScoreboard;
        if (TwoTeamScoreboards.Length == 0) return null;
        // Any team but Team1 goes to the second table. With a single table Math.Min(1, 0) gives 0,
        // so both teams share it.
        return team == Team.Team1 ? TwoTeamScoreboards[0] : TwoTeamScoreboards[Math.Min(1, TwoTeamScoreboards.Length - 1)];
    }

    public void SortScoreboard()
    {
        sortedTeam1.Clear();
        sortedTeam2.Clear();
        // Destroyed rows go first, since the steps below read scores and transforms.
        playerRows.RemoveAll(r => !IsLive(r));
        botRows.RemoveAll(r => !IsLive(r));
        var all = playerRows.Concat(botRows);
        if (isOneTeamMode)
        {
            // In one-team mode sortedTeam1 holds every row and sortedTeam2 stays empty, which
            // RowsFromTop relies on.
            sortedTeam1.AddRange(all);
            Place(sortedTeam1);
            return;
        }
        foreach (var row in all)
        {
            if (!IsLive(row)) continue;
            // Rows of any other team enter neither list and keep their sibling position.
            var team = row.GetTeam();
            if (team == Team.Team1) sortedTeam1.Add(row);
            else if (team == Team.Team2) sortedTeam2.Add(row);
        }
        Place(sortedTeam1);
        Place(sortedTeam2);
    }

    /// <summary>Lowest score last; among equal scores the row that came later stands higher.</summary>
    static void Place(List<zq_PlayerScoreboardUIBase> rows)
    {
        // OrderBy is stable and ascending, and ToList must run before Clear because the query
        // reads rows lazily. For A 5, B 9, C 5 the order is A, C, B, and the indexes n - 1 - i are
        // 2, 1, 0, so the table reads B, C, A from the top.
        var ordered = rows.OrderBy(r => IsLive(r) ? r.GetScore() : int.MinValue).ToList();
        rows.Clear();
        rows.AddRange(ordered);
        int n = rows.Count;
        for (int i = 0; i < n; i++)
        {
            if (!IsLive(rows[i])) return;
            rows[i].transform.SetSiblingIndex(n - 1 - i);
        }
    }

    /// <summary>The rows of a table from the top down (tests, tools).</summary>
    public IReadOnlyList<zq_PlayerScoreboardUIBase> RowsFromTop(Team team)
    {
        // In one-team mode the team argument has no effect.
        var list = isOneTeamMode || team == Team.Team1 ? sortedTeam1 : sortedTeam2;
        return list.Where(IsLive).OrderBy(r => r.transform.GetSiblingIndex()).ToList();
    }
}
