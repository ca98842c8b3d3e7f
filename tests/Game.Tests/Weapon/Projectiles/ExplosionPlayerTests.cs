using System.Numerics;
using Engine;
using Game.Tests.Players;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon.Projectiles;

/// <summary>Grenades of player A among real player copies: A at z 0, B at z 10, the blast at z 5 on A's client.</summary>
public sealed class ExplosionPlayerTests
{
    [Theory]
    [InlineData("FFA", Team.Team2, true, 1, 1)]
    [InlineData("FFA", Team.Team2, false, 0, 1)]
    [InlineData("TDM", Team.Team2, true, 1, 1)]
    [InlineData("TDM", Team.Team1, true, 1, 0)]
    [InlineData("TDM", Team.Team1, false, 0, 0)]
    [InlineData("TDM", Team.Team2, false, 0, 1)]
    public void A_players_grenade_hurts_each_player_once_by_the_mode_the_team_and_self_damage(
        string mode, Team teamB, bool selfDamage, int hitsOnA, int hitsOnB)
    {
        using var rig = new PlayerRig(mode, configure: d => d.SelfGrenadeDamage = selfDamage);
        rig.SpawnBoth(Team.Team1, teamB);
        var aOnA = PlayerRig.Copy(rig.A, rig.A).gameObject.AddComponent<SyncDamageSpy>();
        var bOnA = PlayerRig.Copy(rig.A, rig.B).gameObject.AddComponent<SyncDamageSpy>();

        using var range = new Blast(rig);
        range.Boom(new Vector3(0f, 0f, 5f), rig.A.Manager.LocalActor);
        rig.Match.Run(0.1);

        Assert.Equal(hitsOnA, aOnA.Damages.Count);
        Assert.Equal(hitsOnB, bOnA.Damages.Count);
        Assert.All(aOnA.Damages.Concat(bOnA.Damages), d => Assert.Equal(50, d));
    }

    [Fact]
    public void A_bots_grenade_hurts_the_players_not_on_the_bots_team_whatever_the_local_team()
    {
        using var rig = new PlayerRig("TDM", configure: d => d.SelfGrenadeDamage = false);
        rig.SpawnBoth(Team.Team1, Team.Team2);
        var aOnA = PlayerRig.Copy(rig.A, rig.A).gameObject.AddComponent<SyncDamageSpy>();
        var bOnA = PlayerRig.Copy(rig.A, rig.B).gameObject.AddComponent<SyncDamageSpy>();

        using var range = new Blast(rig);
        range.Boom(new Vector3(0f, 0f, 5f), new TARQPlayer { Name = "BOT 1", isRealPlayer = false, Team = Team.Team2 });
        rig.Match.Run(0.1);

        Assert.Equal([50], aOnA.Damages);
        Assert.Empty(bOnA.Damages);
    }

    /// <summary>Explosions spawned on client A, below its rig, so they belong to A's match.</summary>
    sealed class Blast(PlayerRig rig) : IDisposable
    {
        readonly GameObject template = World.Current.CreateTemplate("Explosion", go => go.AddComponent<zq_ExplosionDamage>());

        public void Boom(Vector3 at, TARQPlayer creator)
        {
            // One process holds both clients: client B's own objects stand where A's copies stand, so they are
            // taken out of the physics that judges A's blast.
            foreach (var c in rig.B.Root.GetComponentsInChildren<Collider>(true)) c.enabled = false;
            var go = EngineObject.Instantiate(template, at, Quaternion.Identity, rig.A.Root.transform);
            var explosion = go.GetComponent<zq_ExplosionDamage>()!;
            explosion.InitExplosion(new BulletData { Damage = 100f, WeaponID = 1, TARQActor = creator }, creator);
            explosion.SetRadius(10f);
        }

        public void Dispose() { }
    }
}
