/*
 * Checks the way of a hit into a body: a ray finds a bone's collider, its zq_HitBox scales the
 * damage and marks headshots, and the health manager behind the zq_HitBoxManager takes the result.
 * The first test isolates the scaling with a recording health manager and the second reads a built
 * player template. The other two run a match of two clients, where PlayerRig.Copy(viewer, owner)
 * picks the copy of the owner's player that the viewer's client holds.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Players;

public class HitBoxTests
{
    /// <summary>
    /// Keeps each DamageData it is given and changes nothing; it reports full health and no death,
    /// so a hit never alters its state.
    /// </summary>
    sealed class Recorder : zq_PlayerHealthManagerBase
    {
        public readonly List<DamageData> Hits = new();
        public override void DoDamage(DamageData damageData) => Hits.Add(damageData);
        public override void DoFallDamage(int damage) { }
        public override bool Suicide() => false;
        public override int GetHealth() => 100;
        public override int GetMaxHealth() => 100;
        public override void SetHealth(int amount, bool replace) { }
        protected override void TakeRepetingDamage(RepetingDamageInfo info) { }
        public override void DestroyEntity() { }
        public override bool IsDeath() => false;
    }

    /// <summary>
    /// The Spine row is the rounding case: 25 × 1.5 = 37.5 is dealt as 37.
    /// </summary>
    [Theory]
    [InlineData(HumanBodyBones.Head, 5f, 30, 150, true)]
    [InlineData(HumanBodyBones.LeftUpperLeg, 1f, 30, 30, false)]
    [InlineData(HumanBodyBones.Spine, 1.5f, 25, 37, false)]
    public void A_hit_box_scales_the_damage_rounding_down_and_only_the_head_is_a_headshot(HumanBodyBones bone, float multiplier, int damage, int dealt, bool headshot)
    {
        using var host = EngineHost.ForTests();
        var manager = new GameObject("Player").AddComponent<zq_HitBoxManager>();
        var recorder = manager.gameObject.AddComponent<Recorder>();
        manager.healthManager = recorder;
        var box = new GameObject("Bone").AddComponent<zq_HitBox>();
        box.hitBoxInfo = new HitBoxInfo { Bone = bone, DamageMultiplier = multiplier };
        box.hitBoxManager = manager;
        ((ITARQDamageable)box).ReceiveDamage(new DamageData { Damage = damage });
        var hit = Assert.Single(recorder.Hits);
        Assert.Equal((dealt, headshot), (hit.Damage, hit.isHeadShot));
    }

    [Fact]
    public void The_template_puts_the_ten_listed_hit_boxes_first_then_the_torsos_on_the_player_layer()
    {
        using var host = EngineHost.ForTests();
        var root = World.Current.CreateTemplate("P", t => zq_PlayerTemplates.Build(t, Team.Team1));
        var boxes = root.GetComponent<zq_HitBoxManager>()!.hitBoxes;
        // The comparison is ordered, so a torso box placed among the listed bones fails here just
        // as a missing or extra one does.
        Assert.Equal([.. zq_HitBoxManager.HitBoxBones, HumanBodyBones.Hips, HumanBodyBones.Chest], boxes.Select(b => b.hitBoxInfo.Bone));
        Assert.All(boxes, b => Assert.Equal(("BodyPart", LayerMask.NameToLayer("Player")), (b.gameObject.tag, b.gameObject.layer)));
        Assert.Equal(5f, boxes.Single(b => b.hitBoxInfo.Bone == HumanBodyBones.Head).hitBoxInfo.DamageMultiplier);
    }

    [Fact]
    public void A_ray_at_head_height_on_a_remote_mannequin_hits_its_head_box_and_deals_a_headshot()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        rig.Match.Run(0.2);
        var remote = PlayerRig.Copy(rig.A, rig.B);
        // The ray starts 5 m short of the copy and runs along +Z at the height of the head's
        // centre; the mask admits just the Player layer, where the template puts its hit boxes.
        var origin = new Vector3(0f, MannequinLayout.HeadCentreHeight, remote.transform.position.Z - 5f);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 20f, LayerMask.GetMask("Player")));
        var box = hit.collider.GetComponent<ITARQDamageable>();
        Assert.Equal(HumanBodyBones.Head, ((zq_HitBox)box!).hitBoxInfo.Bone);
        // 30 × 5 = 150 exceeds the 100 health. The damage goes in at A's copy, and the death is
        // read on B's own copy once the messages have travelled.
        box.ReceiveDamage(new DamageData { Damage = 30, From = "A", TARQActor = new TARQPlayer { Team = Team.Team1 } });
        rig.Match.Run(0.1);
        Assert.True(PlayerRig.Copy(rig.B, rig.B).isDead);
    }

    [Fact]
    public void A_grenade_death_throws_the_ragdoll_away_from_the_blast()
    {
        using var rig = new PlayerRig();
        rig.SpawnBoth();
        var victim = PlayerRig.Copy(rig.A, rig.B);
        // Fetched while the victim lives, because the ragdoll leaves the player's hierarchy on
        // death, as the last assertion shows.
        var ragdoll = (zq_PlayerRagdoll)victim.GetComponent<zq_PlayerReferences>()!.playerRagdoll!;
        // For this explosion Direction carries the position of the blast: 1.5 m behind the victim
        // on Z, so the throw must go toward +Z.
        var blast = victim.transform.position + new Vector3(0f, 0.3f, -1.5f);
        victim.DoDamage(new DamageData { Damage = 200, From = "A", Cause = DamageCause.Explosion, GunID = 1, Direction = blast, TARQActor = new TARQPlayer { Team = Team.Team1 } });
        rig.Match.Step();
        Assert.True(ragdoll.IsRagdolled);
        var body = ragdoll.GetComponent<Ragdoll>()!;
        // Measured after the step that switched the ragdoll on, so the 0.5 m asked for below comes
        // from the throw and not from the change of pose.
        var before = body.CentreOfMass;
        rig.Match.Run(0.5);
        Assert.True(body.CentreOfMass.Z - before.Z > 0.5f, $"moved {body.CentreOfMass - before}");
        Assert.Null(ragdoll.transform.parent);
    }
}
