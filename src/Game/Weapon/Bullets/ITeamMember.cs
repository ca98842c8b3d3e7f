namespace TARQ.Runtime;

/// <summary>The team of a player as the weapons read it (a bot's bullet spares its own team's players).</summary>
public interface ITeamMember
{
    Team PlayerTeam { get; }
}
