/*
 * Checks when enemy and team name plates may be drawn, in two ways. The static BlockDraw flag is
 * followed from scene wake through death, respawn or revive to the next spawn, and the enabled
 * state of one bot's plate is followed as the local player comes and goes. Each test builds its
 * own rig and advances the match by simulated seconds, so an assertion holds only for the moment
 * the clock has reached.
 */
using System.Numerics;
using Engine;
using Game.Tests.AI;
using Game.Tests.Players;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using TARQ.Runtime.UI;
using zq_NamePlateBase = TARQ.Runtime.UI.zq_NamePlateBase;
using Xunit;

namespace Game.Tests.UI;

public sealed class NamePlateTests
{
    [Fact]
    public void Plates_are_unblocked_when_the_match_scene_wakes()
    {
        // The flag is static and outlives a rig, so it is set before the rig exists to show that
        // building the scene clears it.
        zq_NamePlateBase.BlockDraw = true;
        using var rig = new PlayerRig();
        Assert.False(zq_NamePlateBase.BlockDraw);
    }

    [Theory]
    [InlineData(false, 4.0, 6.0)]   // respawn after 6 s: the fade (and the block) at two thirds
    [InlineData(true, 0.0, 2.0)]    // the revive: at once, the spawn after a third
    public void Plates_are_blocked_from_the_respawn_fade_until_the_spawn(bool revive, double blockedAt, double spawnAt)
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        var manager = rig.B.Manager;
        manager.DestroyPlayer(false);
        rig.Match.Run(0.1);

        if (revive) manager.RespawnLocalPlayerWithReward(-1, true);
        else manager.RespawnLocalPlayerAfter(-1, true);
        // Brackets the moment of blocking: for 4.0 the match runs 3.8 s, still unblocked, then 0.4
        // s more to 4.2 s, blocked. The revive has no earlier side to check.
        if (blockedAt > 0.2)
        {
            rig.Match.Run(blockedAt - 0.2);
            Assert.False(zq_NamePlateBase.BlockDraw);
            rig.Match.Run(0.4);
        }
        else rig.Match.Run(0.1);
        Assert.True(zq_NamePlateBase.BlockDraw);
        Assert.False(manager.LocalPlayer);

        rig.Match.RunUntil(() => manager.LocalPlayer, timeout: spawnAt + 1);
        rig.Match.Run(0.1);
        Assert.False(zq_NamePlateBase.BlockDraw);
    }

    [Fact]
    public void A_team_mate_bots_plate_shows_only_while_the_local_player_lives()
    {
        using var rig = new BotRig("TDM", 4, "Master");
        var master = rig[0];
        rig.SetTeam(master, Team.Team1);
        var mate = BotRig.Bots(master).SpawnBot(null, Team.Team1)!;
        var plate = (zq_NamePlateDrawer)mate.GetComponent<zq_AIShooterReferences>()!.namePlateDrawer!;
        rig.Match.Run(0.3);
        Assert.False(plate.enabled);   // no local player yet

        Assert.True(master.Manager.InstancePlayer(rig.Match.Data.Player1, Vector3.Zero, Quaternion.Identity, Team.Team1));
        rig.Match.Run(0.1);
        Assert.True(plate.enabled);

        // Only the event is raised here and the player object still exists, so the plate must
        // react to the death itself.
        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        rig.Match.Run(0.1);
        Assert.False(plate.enabled);

        master.Manager.DestroyPlayer(false);
        Assert.True(master.Manager.InstancePlayer(rig.Match.Data.Player1, Vector3.Zero, Quaternion.Identity, Team.Team1));
        rig.Match.Run(0.1);
        Assert.True(plate.enabled);
    }
}
