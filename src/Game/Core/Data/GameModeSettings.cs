using System.Globalization;

namespace TARQ.Runtime;

/// <summary>One offered game mode with its room options.</summary>
public sealed class GameModeSettings
{
    public string ModeName = "";
    public string text_Description = "";
    public string Description = "";
    public GameMode gameMode = GameMode.TDM;
    public bool isEnabled = true;
    public bool supportBots;
    public bool AutoTeamSelection;
    public int RequiredPlayersToStart = 1;
    /// <summary>Coins to enter.</summary>
    public int MatchFees;
    public OnRoundStartedSpawn onRoundStartedSpawn = OnRoundStartedSpawn.SpawnAfterSelectTeam;
    public OnPlayerDie onPlayerDie = OnPlayerDie.SpawnAfterDelay;
    public RoundModeAllowed RoundModeAllowed = RoundModeAllowed.AllowBoth;
    public string GoalName = "Kills";
    public bool allowedPickupWeapons = true;
    public List<int> maxPlayers = [6, 2, 4, 8];
    public List<int> GameGoalsOptions = [50, 100, 150, 200];
    /// <summary>Round lengths in seconds.</summary>
    public List<int> timeLimits = [900, 600, 1200, 300];

    /// <summary>The option at the index; past the end the last one; 0 with no options.</summary>
    public int GetGoalValue(int index)
    {
        if (GameGoalsOptions is not { Count: > 0 } options) return 0;
        return options[Math.Clamp(index, 0, options.Count - 1)];
    }

    public string GetGoalName(int index) =>
        GameGoalsOptions is { Count: > 0 } ? GetGoalFullName(index) : GoalName;

    public string GetGoalFullName(int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", GetGoalValue(index), GoalName);

    public bool HasForcedRoundMode() => RoundModeAllowed != RoundModeAllowed.AllowBoth;

    /// <summary>Every room is one match.</summary>
    public RoundStyle GetAllowedRoundMode() => RoundStyle.OneMacht;
}
