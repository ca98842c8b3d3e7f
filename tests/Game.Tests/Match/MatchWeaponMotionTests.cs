/*
 * Drives the local player with scripted keys and reads the transforms that carry the weapon and
 * camera. Ready must run first in each test: it brings the match to a running round, installs the
 * keys and returns the player's references once the gun can fire. The tests then hold or release a
 * key, step the host and compare positions or directions with what they were. A respawn replaces
 * the player, so references taken before a death have to be fetched again.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Match;

/// <summary>The weapon in hand moves in an offline match: recoil while firing, sway and bob while walking.</summary>
public sealed class MatchWeaponMotionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no match is shared between them.
    /// </summary>
    readonly OfflineMatch match = new("arena");
    readonly ScriptedInputDevice keys = new();

    public void Dispose() => match.Dispose();

    zq_PlayerReferences Ready()
    {
        match.RunUntilRoundRuns();
        InputSystem.Install(keys);
        Cursor.lockState = CursorLockMode.Locked;
        var player = OfflineMatch.LocalPlayer!.GetComponent<zq_PlayerReferences>()!;
        var gun = player.gunManager!.GetCurrentWeapon()!;
        Assert.True(match.Host.RunUntil(() => gun.isInitialized && gun.CanFire, 600), "the weapon never got ready");
        return player;
    }

    [Fact]
    public void Holding_fire_kicks_the_view_up_and_letting_go_brings_it_back()
    {
        var player = Ready();
        var camera = player.playerCamera!.transform;
        // The Y of the forward vector grows as the view tilts up, so it serves as the pitch
        // without any angles.
        float pitchBefore = camera.forward.Y;

        keys.Press(KeyCode.Mouse0);
        match.Host.RunSeconds(0.5);
        var recoil = Assert.IsType<zq_Recoil>(player.recoil);
        Assert.True(recoil.Recoil > 0f, "no recoil built up");
        Assert.True(camera.forward.Y > pitchBefore + 0.01f, $"the view did not rise: {pitchBefore} -> {camera.forward.Y}");
        // The weapons ride with the view.
        Assert.True(player.gunManager!.GetCurrentWeapon()!.transform.IsChildOf(recoil.m_Transform!));

        keys.Release(KeyCode.Mouse0);
        match.Host.RunSeconds(3);
        Assert.True(Math.Abs(camera.forward.Y - pitchBefore) < 0.01f, $"the view stayed up: {pitchBefore} -> {camera.forward.Y}");
    }

    [Fact]
    public void The_recoil_turns_the_pivot_its_body_was_built_with_in_every_life()
    {
        var player = Ready();
        // The first pass checks the pivot and then kills the player; the second checks the new
        // body and leaves at the break, before another kill.
        for (int life = 0; life < 2; life++)
        {
            var recoil = Assert.IsType<zq_Recoil>(player.recoil);
            var pivot = recoil.m_Transform!;
            Assert.Same(recoil.pivot, pivot);
            Assert.Equal("Recoil", pivot.name);
            // Between the camera's motion and its shake, and only one of it.
            Assert.Same(recoil.transform.parent, pivot);
            Assert.Equal("CameraMotion", pivot.parent!.name);
            Assert.Equal(1, pivot.parent.childCount);
            Assert.Equal(1, pivot.childCount);
            if (life == 1) break;

            var health = player.GetComponent<zq_PlayerHealthManager>()!;
            // Ends the spawn protection, which could otherwise swallow the hit.
            health.protecTime = 0f;
            health.DoDamage(new DamageData { Damage = 500, From = "Enemy", Cause = DamageCause.Player });
            // The wait below accepts any player that is not null, so this second gives the dead
            // one time to go. Otherwise the old body could be checked twice.
            match.Host.RunSeconds(1);
            Assert.True(match.Host.RunUntil(() => OfflineMatch.LocalPlayer is not null, 900), "no respawn");
            match.Host.RunSeconds(0.5);
            player = OfflineMatch.LocalPlayer!.GetComponent<zq_PlayerReferences>()!;
        }
    }

    [Fact]
    public void Walking_forward_pushes_the_weapon_back_and_bobs_it()
    {
        var player = Ready();
        var sway = Assert.IsType<zq_WeaponSway>(player.weaponSway);
        var bob = Assert.IsType<zq_WeaponBob>(player.weaponBob);
        Assert.True(player.gunManager!.GetCurrentWeapon()!.transform.IsChildOf(bob.transform));

        keys.Press(KeyCode.W);
        // A set keeps only distinct positions: a still weapon would leave one entry after 90
        // frames, and a bobbing one must leave more than 30.
        var bobPositions = new HashSet<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            match.Host.Frame();
            bobPositions.Add(bob.transform.localPosition);
        }
        // Negative local Z is backwards, towards the player.
        Assert.True(sway.transform.localPosition.Z < -0.01f, $"no push: {sway.transform.localPosition}");
        Assert.True(bobPositions.Count > 30, "the weapon does not bob");
        keys.Release(KeyCode.W);
    }
}
