namespace TARQ.Runtime;

/// <summary>
/// Whose colours a body wears. In team modes, its own team's. Free-for-all has only the local player and
/// everybody else: every other player and bot is an enemy and wears the enemy colours (the second team's, the
/// colour their markers get too), and the local player's own body keeps the first team's, so it never looks
/// like one of them.
/// </summary>
public static class ActorLooks
{
    public static Team WornTeam(Team team, bool oneTeamMode, bool isLocalPlayer)
    {
        if (oneTeamMode) return isLocalPlayer ? Team.Team1 : Team.Team2;
        return team == Team.Team2 ? Team.Team2 : Team.Team1;
    }
}
