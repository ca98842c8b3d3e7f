/*
 * Measures when and how guns fire: shot intervals, bursts, pellets, spread, shot origin and the
 * delays before a first shot. Tests draw a gun on a GunRig, drive the mouse button and step time,
 * then read launches with their times from the rig and counters from the gun. Timing tests first
 * call UseRig for shorter frames, since a shot can only leave on a frame. That call replaces the
 * rig, so it must come before a gun is drawn.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon;

public sealed class GunFiringTests : IDisposable
{
    GunRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Disposes the old rig before building the next, so two are never alive together; Dispose then
    /// releases whichever is current.
    /// </summary>
    void UseRig(double delta)
    {
        rig.Dispose();
        rig = new GunRig(delta);
    }

    /// <summary>
    /// Pairs each launch with the one after it, so n launches give n - 1 gaps: times 0, 0.11 and
    /// 0.22 give two gaps of 0.11.
    /// </summary>
    static float[] Gaps(List<LaunchedProbe.Launch> launches) =>
        launches.Zip(launches.Skip(1), (a, b) => b.Time - a.Time).ToArray();

    [Fact]
    public void Held_automatic_fire_with_rate_0_1_leaves_a_shot_every_0_11_s()
    {
        // Frames of 5 ms keep the rounding to whole frames within the 6 ms tolerance below; a 60
        // fps frame alone lasts almost 17 ms.
        UseRig(0.005);
        var gun = rig.Draw(GunRig.Id("AK47"));
        Assert.Equal(0.1f, gun.Info.FireRate);

        rig.Hold(KeyCode.Mouse0);
        rig.Seconds(1.0);
        rig.Release(KeyCode.Mouse0);

        var gaps = Gaps(rig.Launches);
        // One second holds about nine intervals of 0.11 s; one more or less depends on where the
        // first shot falls.
        Assert.InRange(gaps.Length, 8, 10);
        Assert.All(gaps, g => Assert.InRange(g, 0.11f - 0.006f, 0.11f + 0.006f));
        Assert.Equal(rig.Launches.Count, rig.Network.FireSync.Count);
        Assert.Equal(30 - rig.Launches.Count, gun.bulletsLeft);
    }

    [Fact]
    public void A_pistol_fires_once_per_press_and_never_faster_than_every_0_11_s()
    {
        UseRig(0.005);
        var gun = rig.Draw(GunRig.Id("Pistol"), g => g.Info = new zq_GunInfo { Name = "Pistol", Type = GunType.Pistol, FireRate = 0.1f, Damage = 22, Range = 120 });

        // Hammering the button every other frame.
        for (int i = 0; i < 100; i++) rig.Tap(KeyCode.Mouse0);
        var gaps = Gaps(rig.Launches);
        Assert.True(gaps.Length >= 8, $"only {rig.Launches.Count} shots");
        // Only a lower limit, because a shot also has to wait for the next press after the
        // interval has passed.
        Assert.All(gaps, g => Assert.True(g >= 0.11f - 0.001f, $"gap {g}"));

        // Holding does not repeat a pistol.
        rig.Seconds(0.2);
        int before = rig.Launches.Count;
        rig.Hold(KeyCode.Mouse0);
        rig.Seconds(0.5);
        // Half a second has room for four more shots at this rate, so exactly one proves that
        // holding does not repeat.
        Assert.Equal(before + 1, rig.Launches.Count);
        Assert.Equal(GunType.Pistol, gun.WeaponType);
    }

    [Fact]
    public void A_shotgun_shot_launches_ten_pellets_sends_ten_FireSync_and_uses_one_shell()
    {
        var gun = rig.Draw(GunRig.Id("Shotgun"));
        int shells = gun.bulletsLeft;

        rig.Tap(KeyCode.Mouse0);

        Assert.Equal(10, rig.Launches.Count);
        Assert.Equal(10, rig.Network.FireSync.Count);
        Assert.All(rig.Network.FireSync, s => Assert.Equal(GunType.Shotgun, s.Type));
        // Pellets draw their own spread; a shared value would send them along one line.
        Assert.Equal(10, rig.Launches.Select(l => l.Inaccuracy).Distinct().Count());
        Assert.Equal(shells - 1, gun.bulletsLeft);
    }

    [Fact]
    public void A_long_frame_catches_up_missed_shotgun_shots_but_never_past_an_empty_magazine()
    {
        var gun = rig.Draw(GunRig.Id("Shotgun"), g =>
        {
            // An automatic reload would refill the magazine and hide whether the catch-up stops at
            // zero.
            g.AutoReload = false;
            g.Info = new zq_GunInfo { Name = "Shotgun", Type = GunType.Shotgun, FireRate = 0.1f, Damage = 16, Range = 40 };
        });
        // This first shot already accounts for ten launches in the total checked at the end.
        rig.Tap(KeyCode.Mouse0);
        rig.Seconds(1.0);
        gun.bulletsLeft = 2;

        // A 0.3 s hitch in the frame of the press: three intervals fit, two shells are left.
        rig.Device.Press(KeyCode.Mouse0);
        rig.Host.Frame(0.3);
        rig.Device.Release(KeyCode.Mouse0);

        Assert.Equal(0, gun.bulletsLeft);
        // Ten pellets from the first tap and twenty from the last two shells; a third catch-up
        // shot would make it 40.
        Assert.Equal(30, rig.Launches.Count);
    }

    [Fact]
    public void A_burst_with_two_rounds_left_fires_two_shots_then_adds_the_lag()
    {
        var gun = rig.Draw(GunRig.Id("BurstRifle"), g => g.AutoReload = false);
        Assert.Equal(GunType.Burst, gun.WeaponType);
        gun.bulletsLeft = 2;

        rig.Tap(KeyCode.Mouse0);
        rig.Seconds(1.5);

        Assert.Equal(2, rig.Launches.Count);
        Assert.Equal(0, gun.bulletsLeft);
        // Running dry must end the burst properly, or the flag would stay set.
        Assert.False(gun.isBursting);
        float first = rig.Launches[0].Time, rate = gun.Info.FireRate;
        Assert.Equal(first + rate, rig.Launches[1].Time, 2);
        // The lag is added after the two intervals actually used; 0.02 allows for about one frame.
        Assert.True(gun.nextFireTime >= first + 2 * rate + gun.lagBetweenBurst - 0.02f, $"next {gun.nextFireTime}");
    }

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 1.5f)]
    public void At_60_fps_spread_climbs_0_2_a_frame_to_its_ceiling_and_decays_to_1(bool aiming, float ceiling)
    {
        var gun = rig.Draw(GunRig.Id("AK47"));
        if (aiming) rig.Hold(KeyCode.Mouse1);
        rig.Frames(2);
        // Read after the aim has had two frames to act, so the climb is measured from the real
        // starting value.
        float start = gun.spread;

        rig.Hold(KeyCode.Mouse0);
        var climb = new List<float>();
        for (int i = 0; i < 15; i++) { rig.Frames(1); climb.Add(gun.spread); }
        // The ceiling can cut a step short: when aiming from 1, the values run 1.2, 1.4, 1.5.
        Assert.Equal(Math.Min(start + 0.2f, ceiling), climb[0], 3);
        Assert.Equal(Math.Min(start + 0.4f, ceiling), climb[1], 3);
        Assert.Equal(ceiling, climb[^1], 3);

        rig.Release(KeyCode.Mouse0);
        rig.Release(KeyCode.Mouse1);
        rig.Frames(1);
        Assert.Equal(ceiling - 0.5f, gun.spread, 3);   // −0.5 a frame
        // From 2.5 three more frames reach 1; the rest show that the spread does not fall below
        // it.
        rig.Frames(10);
        Assert.Equal(1f, gun.spread, 3);
    }

    [Fact]
    public void A_wall_within_5_m_moves_the_origin_to_the_camera_and_aims_at_the_wall()
    {
        var gun = rig.Draw(GunRig.Id("AK47"));
        rig.Tap(KeyCode.Mouse0);
        var open = rig.Launches.Single();
        Assert.True(Vector3.Distance(open.Position, rig.Camera.transform.position) > 0.3f, "an open shot leaves the muzzle");

        var wall = new GameObject("Wall");
        // The wall is 0.5 deep, so its near face is 3 m from the camera, inside the 5 m limit and
        // equal to the hit distance checked below.
        wall.transform.position = rig.Camera.transform.position + new Vector3(0f, 0f, 3.25f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.5f);
        rig.Seconds(0.5);
        rig.Tap(KeyCode.Mouse0);

        var blocked = rig.Launches[^1];
        Assert.Equal(rig.Camera.transform.position, blocked.Position);
        Assert.Equal(3f, rig.Network.FireSync[^1].Hit.Z - rig.Camera.transform.position.Z, 2);
    }

    [Fact]
    public void After_a_second_without_shooting_a_shot_while_running_leaves_0_12_s_late_and_a_second_press_waits()
    {
        UseRig(0.005);
        var gun = rig.Draw(GunRig.Id("Pistol"));
        rig.Controller.State = PlayerState.Running;
        rig.Seconds(1.0);

        // The press is handled in the coming frame, so the 0.12 s count from there.
        float pressed = Time.time + rig.Delta;
        rig.Tap(KeyCode.Mouse0);
        rig.Frames(1);
        rig.Tap(KeyCode.Mouse0);   // ignored while the first waits
        Assert.Empty(rig.Launches);
        Assert.True(gun.isFiring);
        rig.Seconds(0.3);

        // The second press is dropped, not queued, or a second launch would follow within these
        // 0.3 s.
        Assert.Single(rig.Launches);
        Assert.InRange(rig.Launches[0].Time, pressed + 0.12f - 0.001f, pressed + 0.12f + 0.006f);
    }

    [Fact]
    public void A_0_8_s_draw_at_speed_2_lasts_0_4_s_and_firing_opens_then()
    {
        // Built by hand instead of with rig.Draw, because the draw itself is timed and its speed
        // must be set before activation starts it.
        var gun = zq_WeaponModelBuilder.Build(GunRig.Id("Shotgun"), rig.WeaponRoot);
        var animation = (zq_WeaponAnimation)gun.WeaponAnimation!;
        Assert.Equal(0.8f, animation.DrawName!.Length);
        animation.DrawSpeed = 2f;
        rig.Manager.Current = gun;

        float drawn = Time.time;
        gun.gameObject.SetActive(true);
        rig.Hold(KeyCode.Mouse0);
        rig.Host.RunUntil(() => gun.m_canFire, 100);
        float opened = Time.time;

        // 0.8 s of animation at double speed, plus at most one frame.
        Assert.InRange(opened - drawn, 0.4f - 0.001f, 0.4f + 1f / 60f + 0.001f);
        Assert.Empty(rig.Launches);
        rig.Release(KeyCode.Mouse0);
        // The gun needs a frame with the button up, so that the tap counts as a new press.
        rig.Frame();
        rig.Tap(KeyCode.Mouse0);
        Assert.Equal(10, rig.Launches.Count);
    }

    [Fact]
    public void An_empty_magazine_clicks_instead_of_firing()
    {
        var gun = rig.Draw(GunRig.Id("AK47"), g => g.AutoReload = false);
        gun.bulletsLeft = 0;
        // With no reserve either, nothing can refill the gun and the click is the only answer to
        // the trigger.
        gun.RemainingClips = 0;
        rig.Hold(KeyCode.Mouse0);
        rig.Frame();
        Assert.Empty(rig.Launches);
        var source = gun.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Assert.Equal(gun.DryFireSound, source.clip);
    }
}
