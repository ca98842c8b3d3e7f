using Engine;

namespace TARQ.Runtime;

/// <summary>A map's own player templates per team; missing ones fall back to the game data's.</summary>
public sealed class zq_OverridePlayerPrefab : Behaviour
{
    public string Team1Player = "";
    public string Team2Player = "";

    protected override void Awake()
    {
        var manager = zq_VelorNetwork.For(this)?.FindInScope<zq_GameManager>() ?? zq_GameManager.Instance;
        if (manager) manager!.OverridePlayerPrefab = this;
    }

    public string GetPlayerForTeam(Team team)
    {
        var data = zq_GameData.Instance;
        if (team == Team.Team2) return Team2Player.Length > 0 ? Team2Player : data?.Player2 ?? "";
        return Team1Player.Length > 0 ? Team1Player : data?.Player1 ?? "";
    }
}
