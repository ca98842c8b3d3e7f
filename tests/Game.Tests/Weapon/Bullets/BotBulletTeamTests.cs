/*
 * Fires a pooled bot bullet at the local player and counts the damage reported, to show when a
 * bot's team is spared. The rig supplies the mode and friendly fire setting, a spy on A's own
 * player collects the hits, and the bullet's record carries the bot's team.
 */
using System.Numerics;
using Engine;
using Game.Tests.Players;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Bullets;

public sealed class BotBulletTeamTests
{
    /// <summary>
    /// The player is on Team1, so only a Team1 bot in TDM without friendly fire scores 0; FFA
    /// ignores the matching team.
    /// </summary>
    [Theory]
    [InlineData("TDM", Team.Team2, false, 1)]
    [InlineData("TDM", Team.Team1, false, 0)]
    [InlineData("TDM", Team.Team1, true, 1)]
    [InlineData("FFA", Team.Team1, false, 1)]
    public void A_bots_bullet_on_the_local_player_spares_the_bots_team_unless_friendly_fire_or_free_for_all(
        string mode, Team botTeam, bool friendlyFire, int hits)
    {
        using var rig = new PlayerRig(mode, friendlyFire);
        var pool = new GameObject("Pool").AddComponent<zq_ObjectPooling>();
        pool.RegisterObject("bullet", World.Current.CreateTemplate("Bullet", b => b.AddComponent<zq_Bullet>()), 4);
        rig.SpawnBoth(Team.Team1, Team.Team2);
        var local = PlayerRig.Copy(rig.A, rig.A);
        var spy = local.gameObject.AddComponent<SyncDamageSpy>();
        // Client B's copy of A stands in the same place in this one process; A's client judges the shot.
        foreach (var c in rig.B.Root.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        rig.Match.Step();

        var record = BulletRange.Record(speed: 200f, damage: 20f);
        record.TARQActor = new TARQPlayer { Name = "BOT 4", isRealPlayer = false, Team = botTeam };
        // From 6 behind at speed 200 the bullet arrives in about 0.03 s, well within the 0.3 s
        // run.
        var go = pool.Instantiate("bullet", local.transform.position + new Vector3(0f, 1f, -6f), Quaternion.Identity)!;
        go.GetComponent<zq_Bullet>()!.InitProjectile(record);
        rig.Match.Run(0.3);

        // The bullet is spent in every case, even when its hit costs no health.
        Assert.False(go.activeSelf);
        Assert.Equal(hits, spy.Damages.Count);
    }
}
