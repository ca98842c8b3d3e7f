using System.Collections;
using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// At scene start: resets the local player's and the room's match values, reads the room's settings, and
/// picks a team automatically or leaves it to the team menu. Also keeps a per-match store of named values.
/// </summary>
public sealed class zq_RoomSettings : zq_VelorHelper
{
    public const float AutoTeamDelay = 3f;

    public bool canSuicide;
    public TARQRoomInfo CurrentRoomInfo;
    public bool RoomInfoFetched;
    public Dictionary<string, object?> matchPersistData = new();

    static zq_RoomSettings? instance;

    public static zq_RoomSettings? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_RoomSettings>();
            return instance;
        }
    }

    public GameMode CurrentGameMode => CurrentRoomInfo.gameMode;
    public int GameGoal => CurrentRoomInfo.goal;
    public bool AutoTeamSelection => CurrentRoomInfo.autoTeamSelection;

    zq_GameManager? Manager => Scoped<zq_GameManager>();
    IMatchHudLink? Hud => Scoped<IMatchHudLink>();

    protected override void Awake()
    {
        base.Awake();
        if ((isConnected && Client!.InRoom) || zq_GameData.Instance is { offlineMode: true })
        {
            ResetRoom();
            GetRoomInfo();
        }
    }

    protected override void Start() => StartCoroutine(ApplySettingsWhenCached());

    IEnumerator ApplySettingsWhenCached()
    {
        while (zq_GameData.Instance is null) yield return null;
        zq_TARQ.Settings.ApplySettings(ResolutionApplication.NoApply, false);
    }

    /// <summary>The master zeroes the team scores first, then the local player's counters go in one table.</summary>
    public void ResetRoom()
    {
        if (Client is not { } client) return;
        if (client.IsMasterClient)
            client.CurrentRoom?.SetCustomProperties(new Dictionary<string, object?> { [PropertiesKeys.Team1Score] = 0, [PropertiesKeys.Team2Score] = 0 });
        var data = zq_GameData.Instance;
        var table = new Dictionary<string, object?>
        {
            [PropertiesKeys.KillsKey] = 0,
            [PropertiesKeys.DeathsKey] = 0,
            [PropertiesKeys.ScoreKey] = 0,
            [PropertiesKeys.UserRole] = data?.RolePrefix ?? "",
            [PropertiesKeys.PlayerTotalScore] = KitLinks.Account?.AllTimeScore ?? 0,
        };
        // A team chosen in the waiting room stays for the match.
        bool keepTeam = data is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom } && !client.OfflineMode;
        if (!keepTeam) table[PropertiesKeys.TeamKey] = nameof(Team.None);
        LocalPlayerCounters.Set(client.LocalPlayer, table);
        matchPersistData.Clear();
        zq_EventHandler.DispatchRoomPropertiesReset();
    }

    public void GetRoomInfo()
    {
        if (Client?.CurrentRoom is not { } room) return;
        CurrentRoomInfo = room.GetRoomInfo();
        CheckAutoSpawn();
        RoomInfoFetched = true;
    }

    public void CheckAutoSpawn()
    {
        bool waitingRoom = zq_GameData.Instance is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom };
        bool auto = CurrentRoomInfo.autoTeamSelection;
        if (!waitingRoom)
        {
            if (auto) StartAutomaticTeam();
            return;
        }
        if (Client is not { } client || client.LocalPlayer.GetPlayerTeam() != Team.None) return;
        if (client.OfflineMode && !auto)
        {
            Hud?.ShowTeamMenu();
            return;
        }
        if (Scoped<IRoomCameraLink>() is { HoldsAutoTeam: true }) return;
        StartAutomaticTeam();
    }

    void StartAutomaticTeam()
    {
        Hud?.SetAutoTeamState(true);
        CancelInvoke(nameof(SelectTeamAutomatically));
        Invoke(nameof(SelectTeamAutomatically), AutoTeamDelay);
    }

    /// <summary>Free-for-all: All. Team modes: the team with fewer players, Team1 on a tie.</summary>
    public Team ChooseTeam()
    {
        if (isOneTeamMode) return Team.All;
        var players = Client?.PlayerList ?? [];
        int team1 = players.GetPlayersInTeam(Team.Team1).Length, team2 = players.GetPlayersInTeam(Team.Team2).Length;
        return team1 > team2 ? Team.Team2 : Team.Team1;
    }

    public void SelectTeamAutomatically()
    {
        var team = ChooseTeam();
        AnnounceJoin(team);
        Scoped<zq_RoomMenu>()?.OnAutoTeam();
        Hud?.SetAutoTeamState(false);
        JoinOrWait(team);
    }

    /// <summary>
    /// In team modes the kill feed tells everybody which team the player joined. The arrival itself ("Joined in
    /// the match") is the kill feed's own line when the scene starts; free-for-all has no team to add, so a second
    /// copy of that line would only repeat it.
    /// </summary>
    internal void AnnounceJoin(Team team)
    {
        if (isOneTeamMode || Scoped<IKillFeedLink>() is not { } feed) return;
        // "Join in " already ends in the space the format puts between the two.
        feed.SendTeamHighlightMessage(LocalName, string.Format(CultureInfo.InvariantCulture, "{0} {1}", zq_GameTexts.JoinIn.TrimEnd(), team.GetTeamName()), team);
    }

    /// <summary>In a mode that makes late joiners wait, a Playing match only takes the team; otherwise the player spawns.</summary>
    internal void JoinOrWait(Team team)
    {
        if (Manager is not { } manager) return;
        if (GetGameMode().GetGameModeInfo() is { onRoundStartedSpawn: OnRoundStartedSpawn.WaitUntilRoundFinish } && manager.GameMatchState == MatchState.Playing)
        {
            Scoped<zq_RoomMenu>()?.onWaitUntilRoundFinish?.Invoke(team);
            manager.SetLocalPlayerToTeam(team);
            return;
        }
        manager.SpawnPlayer(team);
    }

    // ---- the per-match store ----

    public static void AddMatchPersistData(string key, object? value, bool replace)
    {
        if (Instance is not { } settings) return;
        if (!settings.matchPersistData.ContainsKey(key) || replace) settings.matchPersistData[key] = value;
    }

    /// <summary>Adds to the number under the key (created with the amount) and answers the new value.</summary>
    public static float IncreaseMatchPersistData(string key, float amount)
    {
        if (Instance is not { } settings) return 0;
        float value = (settings.matchPersistData.TryGetValue(key, out var old) && old is float f ? f : 0) + amount;
        settings.matchPersistData[key] = value;
        return value;
    }

    public static bool TryGetMatchPersistData(string key, out object? value)
    {
        value = null;
        return Instance is { } settings && settings.matchPersistData.TryGetValue(key, out value);
    }
}
