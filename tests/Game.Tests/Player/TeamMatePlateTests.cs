using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Players;

/// <summary>The plate over a human player's copy on another client: shown to team-mates, hidden from enemies and from its owner.</summary>
public class TeamMatePlateTests
{
    [Theory]
    [InlineData(Team.Team1, true)]
    [InlineData(Team.Team2, false)]
    public void A_team_mates_copy_shows_his_name_and_an_enemys_shows_none(Team teamB, bool shown)
    {
        using var rig = new PlayerRig(mode: "TDM");
        rig.A.Client.LocalPlayer.SetPlayerTeam(Team.Team1);
        rig.B.Client.LocalPlayer.SetPlayerTeam(teamB);
        rig.SpawnBoth(Team.Team1, teamB);
        rig.Match.Run(1.5);

        var plate = PlayerRig.Copy(rig.A, rig.B).GetComponent<zq_NamePlateDrawer>();
        Assert.NotNull(plate);
        Assert.Equal(shown, plate!.enabled);
        Assert.Equal("B", plate.PlayerName);
        Assert.False(PlayerRig.Copy(rig.A, rig.A).GetComponent<zq_NamePlateDrawer>()!.enabled);
    }
}
