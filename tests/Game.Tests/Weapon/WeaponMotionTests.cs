/*
 * Checks how a weapon moves and is drawn: recoil, walking bob, the model and clips behind each
 * catalogue entry, and the separate weapon camera. The test class holds one GunRig, and xUnit
 * creates a new instance for each test, so no recoil, bob or camera state passes between them.
 * Motion is measured by stepping frames and reading transforms.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Weapon;

public sealed class WeaponMotionTests : IDisposable
{
    readonly GunRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Recoil_is_capped_at_5_and_comes_back_to_0_after_firing_stops()
    {
        var gun = rig.Draw(GunRig.Id("AK47"));
        // Ten kicks of 5 ask for 50 in total, and the value must stop at 5.
        for (int i = 0; i < 10; i++) rig.Recoil.SetRecoil(new RecoilData(5f));
        Assert.Equal(5f, rig.Recoil.Recoil);

        rig.Hold(KeyCode.Mouse0);
        rig.Seconds(1.0);
        // Euler angles read back as 0 to 360, so an upward tilt of 3° appears as 357. DeltaAngle
        // turns that into -3, which makes the sign test meaningful.
        float pitch = Mathf.DeltaAngle(0f, rig.Recoil.m_Transform!.localRotation.eulerAngles.X);
        Assert.True(pitch < -1f, $"the pivot should tilt up, pitch {pitch}");
        Assert.Equal(5f, rig.Recoil.Recoil);

        rig.Release(KeyCode.Mouse0);
        rig.Seconds(0.3);
        // Read back signed: part of the kick, not 357°.
        Assert.InRange(rig.Recoil.Recoil, 0.1f, 5f);
        // Recovery is gradual: some recoil must remain 0.3 s after release, and practically none
        // five seconds later.
        rig.Seconds(5);
        Assert.True(rig.Recoil.Recoil < 0.01f, $"recoil {rig.Recoil.Recoil}");
        Assert.False(gun.isFiring);
    }

    [Fact]
    public void Walking_bobs_the_weapon_with_alternating_footsteps_and_standing_does_not()
    {
        rig.Draw(GunRig.Id("AK47"));
        // The rest position is taken from the bob itself, and both measurements below are
        // distances from it.
        var home = rig.Bob.midpoint;

        float standing = MaxOffset(home, 3.0);
        Assert.Equal(0, rig.Controller.Footsteps);

        rig.Controller.State = PlayerState.Walking;
        rig.Controller.speed = 3.5f;
        var feet = new List<bool>();
        int steps = 0;
        float walking = 0f;
        // 180 frames are three seconds, the same span as the standing measurement, so the two
        // peaks can be compared.
        for (int i = 0; i < 180; i++)
        {
            rig.Frame();
            walking = MathF.Max(walking, Vector3.Distance(rig.WeaponRoot.localPosition, home));
            // The foot is noted only when the step counter changes, giving one entry per footstep
            // for the alternation check.
            if (rig.Controller.Footsteps != steps) { steps = rig.Controller.Footsteps; feet.Add(rig.Bob.rightFoot); }
        }

        Assert.True(standing < 0.005f, $"standing moved {standing}");
        // Walking must move the weapon more than 8 mm and also over four times the standing sway,
        // so idle motion alone cannot pass.
        Assert.True(walking > 0.008f && walking > 4f * standing, $"walking moved only {walking}, standing {standing}");
        Assert.InRange(steps, 6, 14);
        for (int i = 1; i < feet.Count; i++) Assert.NotEqual(feet[i - 1], feet[i]);
    }

    /// <summary>
    /// Steps the rig at 60 frames a second and returns the largest distance from home seen after
    /// any frame. A peak is used because a bob swings back through its midpoint, where a single
    /// reading could be near zero.
    /// </summary>
    float MaxOffset(Vector3 home, double seconds)
    {
        float max = 0f;
        for (int i = 0; i < seconds * 60; i++)
        {
            rig.Frame();
            max = MathF.Max(max, Vector3.Distance(rig.WeaponRoot.localPosition, home));
        }
        return max;
    }

    [Fact]
    public void Every_weapon_of_the_catalogue_gets_a_distinct_animated_model_with_its_clips()
    {
        var visuals = zq_WeaponVisualLibrary.Load();
        var clips = zq_WeaponClipLibrary.Load();
        var data = zq_GameData.Instance!;
        foreach (var weapon in data.AllWeapons)
        {
            var model = visuals.ModelFor(weapon)!;
            Assert.True(model.Type == weapon.Type, $"{weapon.Name} is drawn with the {model.Name} model");
            var set = clips.Find(model.Clips);
            Assert.True(set != null, $"{model.Name} names the missing clip set {model.Clips}");
            Assert.All(set!.Clips, c => Assert.True(c.Length > 0f, $"{set.Name}/{c.Name}"));
            Assert.NotNull(set.Find("Draw"));
        }
        // Each model was just shown to have its weapon's type, so equal counts mean one model per
        // type, shared by the weapons of that type.
        Assert.Equal(data.AllWeapons.Select(w => w.Type).Distinct().Count(), data.AllWeapons.Select(w => visuals.ModelFor(w)!.Name).Distinct().Count());

        var gun = zq_WeaponModelBuilder.Build(GunRig.Id("Sniper"), rig.WeaponRoot);
        Assert.False(gun.gameObject.activeSelf);
        // The gun is still inactive, so the search has to include inactive children or it would
        // find no renderers to check.
        Assert.All(gun.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(zq_WeaponModelBuilder.WeaponLayer, r.gameObject.layer));
        Assert.NotNull(gun.muzzlePoint);
    }

    [Fact]
    public void The_weapon_draws_in_the_overlay_pass_with_the_Weapon_FOV_setting()
    {
        // The setting is written before the gun is drawn, so drawing has to pick it up.
        zq_TARQ.Settings.SetSettingOf("Weapon FOV", 48f, false);
        var gun = rig.Draw(GunRig.Id("M4A1"));
        var weaponCamera = rig.Player.weaponCamera!;

        Assert.True(weaponCamera.overlay);
        Assert.Equal(48f, weaponCamera.fieldOfView);
        // The layer number becomes a bit mask. The weapon camera must draw that layer alone and
        // the player camera must leave it out, or the weapon would appear twice.
        int layer = 1 << zq_WeaponModelBuilder.WeaponLayer;
        Assert.Equal(layer, weaponCamera.cullingMask);
        Assert.Equal(0, rig.Camera.cullingMask & layer);

        gun.SetDefaultWeaponCameraFOV(70f);
        Assert.Equal(70f, weaponCamera.fieldOfView);
        rig.Hold(KeyCode.Mouse1);
        rig.Seconds(1);
        Assert.Equal(70f, weaponCamera.fieldOfView);   // aiming zooms the world, not the weapon
        Assert.True(rig.Camera.fieldOfView < 55f, $"player camera {rig.Camera.fieldOfView}");
    }
}
