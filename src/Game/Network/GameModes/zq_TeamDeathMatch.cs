using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>Team deathmatch: each kill adds a point to the killer's team score in the room; the first team at the goal wins.</summary>
public sealed class zq_TeamDeathMatch : zq_VelorHelper, IGameMode
{
    public const string NoOne = "No One";

    zq_GameManager? Manager => Scoped<zq_GameManager>();

    protected override void Awake()
    {
        base.Awake();
        if (isConnected) Initialize();
    }

    public void Initialize()
    {
        var panel = Scoped<zq_TeamDeathMatchUI>();
        if (Manager is not { } manager || !manager.IsGameMode(GameMode.TDM, this))
        {
            panel?.Hide();
            return;
        }
        manager.SetGameState(MatchState.Starting);
        panel?.ShowUp();
    }

    public void OnLocalPlayerKill()
    {
        if (Client?.CurrentRoom is { } room && Manager is { } manager) room.SetTeamScore(manager.LocalTeam, 1);
    }

    /// <summary>Every caller scores one point at a time.</summary>
    public void OnLocalPoint(int points, Team team) => Client?.CurrentRoom?.SetTeamScore(team, 1);

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (!TeamModeScores.TryReadChanged(changed, Client?.CurrentRoom, out int team1, out int team2)) return;
        Scoped<zq_TeamDeathMatchUI>()?.SetScores(team1, team2);
        CheckScores(team1, team2);
    }

    /// <summary>Online, once the room was read: a team at the goal finishes the round.</summary>
    public void CheckScores(int team1, int team2)
    {
        if (Client is not { OfflineMode: false }) return;
        if (Scoped<zq_RoomSettings>() is not { RoomInfoFetched: true } settings) return;
        if (team1 >= settings.GameGoal || team2 >= settings.GameGoal)
            Scoped<zq_MatchTimeManagerBase>()?.FinishRound(RoundFinishCause.GameModeLogic);
    }

    public Team GetWinnerTeam() => TeamModeScores.Winner(Client?.CurrentRoom);

    public void OnFinishTime(bool gameOver)
    {
        var winner = GetWinnerTeam();
        bool offline = Client?.OfflineMode ?? false;
        Scoped<IRoundFinishScreen>()?.ShowWinner(winner == Team.None || offline ? NoOne : winner.GetTeamName());
    }

    public bool isLocalPlayerWinner => Manager is { } manager && GetWinnerTeam() != Team.None && GetWinnerTeam() == manager.LocalTeam;

    /// <summary>Somebody left an online room: a team without players ends the round.</summary>
    public void OnAloneCloseTheMatch()
    {
        var players = Client?.PlayerList ?? [];
        if (players.GetPlayersInTeam(Team.Team1).Length == 0 || players.GetPlayersInTeam(Team.Team2).Length == 0)
            Scoped<zq_MatchTimeManagerBase>()?.FinishRound(RoundFinishCause.GameModeLogic);
    }

    public void OnLocalPlayerDeath() { }
    public void OnOtherPlayerEnter(Player player) { }
    public void OnOtherPlayerLeave(Player player) { }
}
