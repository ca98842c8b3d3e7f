/*
 * Fires the rifle and strikes with the knife in a match of two clients and reads the damage that
 * arrives. A test spawns the players, calls WaitForBoth when two are involved, and puts a
 * SyncDamageSpy on a player's own copy, Copy(x, x), before it attacks. Aim points come from
 * PointOn, counted from the victim's feet. Kills and deaths are read from each client's
 * LocalPlayer. The last test needs no match: it inspects the colliders of freshly built bodies.
 */
using System.Numerics;
using Engine;
using Game.Tests.Network;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Players;

/// <summary>Guns and the knife between players of an online room, over the in-memory network.</summary>
public sealed class PlayerCombatTests
{
    /// <summary>
    /// Targets for PointOn; Leg has no arm of its own there and takes the default.
    /// </summary>
    public enum Part { Head, Chest, Hips, Leg }

    /// <summary>A point on a standing mannequin facing +Z whose feet are at <paramref name="feet"/>.</summary>
    static Vector3 PointOn(Vector3 feet, Part part) => feet + part switch
    {
        Part.Head => new Vector3(0f, MannequinLayout.HeadCentreHeight, 0f),
        Part.Chest => new Vector3(0f, 1.45f, 0f),
        Part.Hips => new Vector3(0f, 1.0f, 0f),
        _ => new Vector3(0.1f, 0.7f, 0f),   // the right thigh
    };

    /// <summary>
    /// The rifle deals 30, times 5 on the head and times 1 elsewhere. The rows at 120 m expect the
    /// same numbers as those at 10 m, so distance takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(10f, Part.Head, 150, true)]
    [InlineData(10f, Part.Leg, 30, false)]
    [InlineData(120f, Part.Head, 150, true)]
    [InlineData(120f, Part.Leg, 30, false)]
    [InlineData(10f, Part.Chest, 30, false)]
    [InlineData(10f, Part.Hips, 30, false)]
    public void A_rifle_shot_lands_on_the_enemys_hit_box_with_its_scaled_damage(float distance, Part part, int dealt, bool headshot)
    {
        using var rig = new CombatRig();
        rig.Spawn(rig.A, Team.Team1, Vector3.Zero);
        var feet = new Vector3(0f, 0f, distance);
        rig.Spawn(rig.B, Team.Team2, feet);
        rig.WaitForBoth();
        // The spy sits on B's own copy, so it counts what has crossed the network and not what A's
        // client assumes.
        var spy = PlayerRig.Copy(rig.B, rig.B).gameObject.AddComponent<SyncDamageSpy>();

        rig.Shoot(rig.A, PointOn(feet, part));

        // A list of exactly one entry also rules out a bullet that passes through two hit boxes
        // and damages twice.
        Assert.Equal([dealt], spy.Damages);
        Assert.Equal([headshot], spy.Headshots);
        Assert.Equal(dealt >= 100 ? 1 : 0, rig.B.Client.LocalPlayer.GetDeaths());
    }

    [Fact]
    public void Each_player_kills_the_other_with_the_rifle_and_with_the_knife()
    {
        using var rig = new CombatRig();
        var aAt = Vector3.Zero;
        // The local functions capture this variable, so the shorter distance assigned further down
        // also holds for the later SpawnBoth calls.
        var bAt = new Vector3(0f, 0f, 10f);
        void SpawnBoth()
        {
            // A round kills one player and leaves the other standing, so just the missing one is
            // spawned.
            if (!rig.A.Manager.LocalPlayer) rig.Spawn(rig.A, Team.Team1, aAt);
            if (!rig.B.Manager.LocalPlayer) rig.Spawn(rig.B, Team.Team2, bAt);
            // A survivor of the last round stands where this round wants it.
            rig.A.Manager.LocalPlayer!.transform.position = aAt;
            rig.B.Manager.LocalPlayer!.transform.position = bAt;
            rig.WaitForBoth();
        }
        // At 100 health three chest hits leave 10 and the fourth kills. The shooter and victim
        // swap between calls, so the shooter of the second round is the player who died in the
        // first.
        void RifleKill(ClientRig shooter, ClientRig victim, Vector3 victimFeet)
        {
            SpawnBoth();
            // Four shots in the chest at 30 each.
            for (int i = 0; i < 4; i++) rig.Shoot(shooter, PointOn(victimFeet, Part.Chest));
            // LocalPlayer tests false once the dead player's object is gone, which serves here as
            // the sign of death.
            Assert.False(victim.Manager.LocalPlayer, "the victim is still standing after four rifle hits");
        }
        void KnifeKill(ClientRig striker, ClientRig victim, Vector3 victimFeet)
        {
            SpawnBoth();
            // Drawn after SpawnBoth, because a striker who died in the round before is a new
            // object that has not drawn its knife yet.
            var knife = rig.DrawKnife(striker);
            for (int i = 0; i < 2; i++)
            {
                CombatRig.Aim(striker, PointOn(victimFeet, Part.Chest));
                rig.Strike(striker);
            }
            Assert.Equal(GunType.Knife, knife.Info.Type);
            Assert.False(victim.Manager.LocalPlayer, "the victim is still standing after two knife strikes");
        }

        RifleKill(rig.A, rig.B, bAt);
        RifleKill(rig.B, rig.A, aAt);
        // The knife reaches 2 m: the players meet 1.5 m apart.
        bAt = new Vector3(0f, 0f, 1.5f);
        KnifeKill(rig.A, rig.B, bAt);
        KnifeKill(rig.B, rig.A, aAt);

        // Two rifle rounds and two knife rounds give each side two kills and two deaths; the
        // counts must survive the respawns in between.
        foreach (var client in new[] { rig.A, rig.B })
            Assert.Equal((2, 2), (client.Client.LocalPlayer.GetKills(), client.Client.LocalPlayer.GetDeaths()));
    }

    /// <summary>The local player's own colliders never take its knife or bullets, nor stand in their way.</summary>
    [Theory]
    [InlineData(45f, true)]    // at a crouching enemy close ahead
    [InlineData(80f, false)]   // at the own feet
    public void A_downward_knife_strike_never_stabs_the_striker(float pitch, bool enemyAhead)
    {
        using var rig = new CombatRig();
        rig.Spawn(rig.A, Team.Team1, Vector3.Zero);
        // 1.2 m is within the knife's 2 m reach, while 30 m takes the enemy out of the test.
        rig.Spawn(rig.B, Team.Team2, new Vector3(0f, 0f, enemyAhead ? 1.2f : 30f));
        // Set on B's client; the posture has to travel to A's copy of B during WaitForBoth.
        rig.B.Manager.LocalPlayer!.GetComponent<FakeController>()!.State = PlayerState.Crouching;
        rig.WaitForBoth();
        var crouched = PlayerRig.Copy(rig.A, rig.B).GetComponentInChildren<Mannequin>()!;
        // The strike is judged against A's copy of B, so the test makes sure that this copy has
        // really gone down before the knife comes out.
        Assert.True(crouched.crouchAmount > 0.9f, $"the enemy's copy crouches only {crouched.crouchAmount:0.00}");
        var self = PlayerRig.Copy(rig.A, rig.A).gameObject.AddComponent<SyncDamageSpy>();
        var enemy = PlayerRig.Copy(rig.B, rig.B).gameObject.AddComponent<SyncDamageSpy>();
        rig.DrawKnife(rig.A);

        CombatRig.LookDown(rig.A, pitch);
        rig.Strike(rig.A);

        Assert.Empty(self.Damages);
        // One entry and no more: a strike that meets several hit boxes of the enemy must still
        // count once.
        Assert.Equal(enemyAhead ? [CombatRig.KnifeDamage] : [], enemy.Damages);
    }

    [Fact]
    public void A_shot_at_the_ground_close_ahead_leaves_from_the_camera_through_the_own_body_unharmed()
    {
        using var rig = new CombatRig();
        // A floor with its top at height 0, so the bullet aimed 0.3 m ahead of the feet has
        // something to hit after leaving the body.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        rig.Spawn(rig.A, Team.Team1, Vector3.Zero);
        var self = PlayerRig.Copy(rig.A, rig.A).gameObject.AddComponent<SyncDamageSpy>();

        rig.Shoot(rig.A, new Vector3(0f, 0f, 0.3f));

        Assert.Empty(self.Damages);
        Assert.Equal(100, PlayerRig.Copy(rig.A, rig.A).currentHealth);
    }

    /// <summary>Every solid bone of a body stops a bullet with damage: the chest and hips count as the torso.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_collider_of_a_player_or_bot_body_is_a_hit_box_of_its_nearest_part(bool bot)
    {
        using var host = EngineHost.ForTests();
        var root = World.Current.CreateTemplate("Body", t =>
        {
            if (bot) zq_BotTemplates.Build(t, Team.Team1);
            else zq_PlayerTemplates.Build(t, Team.Team1, armed: false);
        });
        // The argument true makes the search include inactive objects of the template.
        var body = root.GetComponentInChildren<Mannequin>(true)!;
        // The loop runs over the layout and not over the existing hit boxes, so a bone given a
        // collider but no hit box fails by name.
        foreach (var spec in MannequinLayout.Bones.Where(b => b.HasCollider))
        {
            var box = body.GetBoneCollider(spec.Bone)!.GetComponent<zq_HitBox>();
            Assert.True(box is not null, $"{spec.Bone} has no hit box");
            Assert.Equal(spec.Bone == HumanBodyBones.Head ? 5f : 1f, box!.hitBoxInfo.DamageMultiplier);
            // All boxes must report to the one manager on the root, or their damage would not
            // reach this body's health.
            Assert.Same(root.GetComponent<zq_HitBoxManager>(), box.hitBoxManager);
            Assert.Equal(bot ? zq_TARQ.AITag : zq_TARQ.HitBoxTag, box.gameObject.tag);
        }
    }
}
