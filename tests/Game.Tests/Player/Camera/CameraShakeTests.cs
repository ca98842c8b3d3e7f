/*
 * Checks how a camera pivot is shaken by presets kept under string keys. The constructor builds a
 * player rig and a separate pivot carrying the shaker, and the tests then add shakes directly or
 * through the event bus, advance the rig frame by frame, and read the pivot's rotation and the
 * running entries. Time moves on only when the rig runs frames, at 60 to the second. The last test
 * calls the noise function alone.
 */
using System.Numerics;
using Engine;
using Game.Tests.Controller;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Cameras;

public sealed class CameraShakeTests : IDisposable
{
    readonly PlayerRig rig = new();
    readonly zq_CameraShaker shaker;

    public CameraShakeTests()
    {
        // The yaw of 10° is set before the shaker is added, so that it is the rest rotation the
        // shaker records. Being non-zero, it tells a return to rest from a reset to no rotation at
        // all.
        var pivot = new GameObject("Shake Pivot");
        pivot.transform.localRotation = Quaternion.Euler(0f, 10f, 0f);
        shaker = pivot.AddComponent<zq_CameraShaker>();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_default_shake_moves_the_pivot_and_is_gone_after_its_fade_of_0_32_s()
    {
        Assert.Equal(10f, shaker.OrigiPosition.Y, 3);
        shaker.SetShake(new ShakerPresent(), "fpweapon");
        var rest = Quaternion.Euler(shaker.OrigiPosition);
        bool moved = false;
        // Any one frame may pass close to rest, so movement is gathered over all 18. They end at
        // 0.30 s, just inside the 0.32 s fade; three more reach 0.35 s, just past it.
        for (int i = 0; i < 18; i++)   // 0.30 s
        {
            rig.Frame();
            moved |= Quaternion.Angle(shaker.transform.localRotation, rest) > 1e-3f;
        }
        Assert.True(moved);
        Assert.Single(shaker.shakersRunning);
        rig.RunFrames(3);                 // 0.35 s
        Assert.Empty(shaker.shakersRunning);
    }

    [Fact]
    public void Two_shakes_under_one_key_leave_one_entry_restarted_with_the_second_influence()
    {
        var gun = new ShakerPresent();
        shaker.AddShake(gun, "damage", 1f);
        rig.RunFrames(5);
        // The time counts down from 1. Seeing it below 1 here is what makes the later value of
        // exactly 1 proof of a restart.
        Assert.True(gun.currentTime < 1f);

        shaker.AddShake(gun, "damage", 0.3f);
        Assert.Single(shaker.shakersRunning);
        Assert.Equal(1f, gun.currentTime);
        Assert.Equal(0.3f, gun.influence);

        shaker.RemoveShake("nobody");   // unknown keys change nothing
        shaker.AddShake(null, "damage", 1f);
        Assert.Single(shaker.shakersRunning);
    }

    [Fact]
    public void Stop_ends_every_shake_and_restores_the_rest_rotation()
    {
        // The looping shake would not end by itself, so an empty list after four frames can only
        // come from Stop.
        shaker.SetShake(new ShakerPresent { Loop = true }, "explosion");
        shaker.SetShake(new ShakerPresent(), "fpweapon");
        rig.RunFrames(4);
        shaker.Stop();
        Assert.Empty(shaker.shakersRunning);
        Assert.True(Quaternion.Angle(shaker.transform.localRotation, Quaternion.Euler(0f, 10f, 0f)) < 1e-3f);
        rig.RunFrames(3);   // the routine is over: nothing moves the pivot any more
        Assert.True(Quaternion.Angle(shaker.transform.localRotation, Quaternion.Euler(0f, 10f, 0f)) < 1e-3f);
    }

    [Fact]
    public void A_loop_runs_until_removed_by_its_key()
    {
        var loop = new ShakerPresent { Loop = true };
        shaker.SetShake(loop, "zone");
        rig.RunSeconds(2);
        Assert.Single(shaker.shakersRunning);
        Assert.Equal(1f, loop.currentTime);
        shaker.RemoveShake("zone");
        // The entry is looked for only after one more frame, so the test does not require
        // RemoveShake to empty the list at once.
        rig.Frame();
        Assert.Empty(shaker.shakersRunning);
    }

    [Fact]
    public void A_preset_without_octaves_is_clamped_at_load_with_a_warning()
    {
        DataAssets.Override("TestShake", new ShakerPresent { octaves = 0 });
        using var cap = Log.Capture();
        var present = zq_CameraShaker.LoadPresent("TestShake");
        Assert.Equal(1, present.octaves);
        Assert.Contains(cap.Warnings, w => w.Contains("TestShake") && w.Contains("octaves"));

        // A preset made in code gets the same check before it runs: the shake stays finite.
        var raw = new ShakerPresent { octaves = 0 };
        shaker.SetShake(raw, "damage");
        rig.RunFrames(3);
        Assert.Equal(1, raw.octaves);
        var e = shaker.transform.localRotation;
        Assert.True(float.IsFinite(e.X) && float.IsFinite(e.Y) && float.IsFinite(e.W));
    }

    [Fact]
    public void The_bus_shake_event_reaches_the_shaker_while_it_is_enabled()
    {
        var present = new ShakerPresent();
        zq_EventHandler.DoPlayerCameraShake(present, "damage", 0.5f);
        Assert.Single(shaker.shakersRunning);
        Assert.Equal(0.5f, present.influence);

        // Stop empties the list first; otherwise the entry from the first event would still be
        // there and hide whether the disabled shaker took the second.
        shaker.Stop();
        shaker.enabled = false;
        zq_EventHandler.DoPlayerCameraShake(present, "damage", 1f);
        Assert.Empty(shaker.shakersRunning);
    }

    [Fact]
    public void The_noise_stays_in_its_range_and_repeats_for_the_same_time()
    {
        for (float x = -20f; x < 20f; x += 0.37f)
        {
            float n = zq_CameraShakerNoise.Perlin(x, 0.5f);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, zq_CameraShakerNoise.Perlin(x, 0.5f));
        }
        // A constant function would pass the range and repeat checks above, so two different times
        // must also give different values.
        Assert.NotEqual(zq_CameraShakerNoise.Perlin(0.25f, 0.5f), zq_CameraShakerNoise.Perlin(0.75f, 0.5f));
    }
}
