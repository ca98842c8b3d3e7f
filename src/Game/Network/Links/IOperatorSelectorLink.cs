namespace TARQ.Runtime;

/// <summary>The operator selector, which chooses the player template and spawns it.</summary>
public interface IOperatorSelectorLink
{
    /// <summary>Its in-match mode: the player chooses the operator in the match.</summary>
    bool InMatchMode { get; }

    /// <summary>Spawns the chosen (or stored) operator for the team through the game manager; false when refused.</summary>
    bool SpawnForTeam(zq_GameManager manager, Team team);
}
