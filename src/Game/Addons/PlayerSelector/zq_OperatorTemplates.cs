namespace TARQ.Runtime;

/// <summary>Registers a network template per operator: the player template in the operator's look.</summary>
public static class zq_OperatorTemplates
{
    public static void Register()
    {
        if (zq_GameData.Instance is null) return;
        foreach (var info in zq_PlayerSelectorData.Instance.AllPlayers)
        {
            if (string.IsNullOrEmpty(info.Prefab)) continue;
            var look = info.Look;
            var team = info.team == Team.Team2 ? Team.Team2 : Team.Team1;
            zq_NetworkTemplates.Register(info.Prefab, t => zq_PlayerTemplates.Build(t, team, true, look), replace: true, reuseCopies: true);
        }
    }
}
