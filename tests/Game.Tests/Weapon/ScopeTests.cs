/*
 * Checks the two ways a sniper weapon shows its zoom: a lens rendered by its own camera, and a
 * full-screen overlay that replaces the weapon model. The tests drive a GunRig with held keys and
 * stepped time, then read camera views, active objects and alpha values. Time matters throughout,
 * because both effects fade and the overlay also waits before it starts.
 */
using Engine;
using Engine.UI;
using TARQ.Addon.ScopeWox;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Weapon;

public sealed class ScopeTests
{
    /// <summary>
    /// Below 60 the lens narrows faster than the aim zoom: going from 40 to 25 takes 15 off the
    /// zoom but 20 off the lens, 34 to 14. Results stay within 5 to 105.
    /// </summary>
    [Theory]
    [InlineData(40f, 34f)]
    [InlineData(25f, 14f)]   // the shipped snipers
    [InlineData(20f, 7f)]
    [InlineData(10f, 5f)]    // clamped below
    [InlineData(1f, 5f)]
    [InlineData(59f, 59f)]
    [InlineData(60f, 60f)]   // from 60 on the lens sees what the gun's zoom says
    [InlineData(90f, 90f)]
    [InlineData(150f, 105f)] // clamped above
    public void The_lens_field_of_view_follows_the_aim_zoom(float aimZoom, float fieldOfView) =>
        Assert.Equal(fieldOfView, zq_ScopeWoxWeapon.LensFieldOfView(aimZoom));

    [Fact]
    public void The_lens_shows_while_aimed_goes_off_for_a_reload_and_comes_back_after_it_and_the_player_camera_keeps_its_view()
    {
        using var rig = new GunRig();
        var gun = rig.Draw(GunRig.Id("SniperRifle2"));
        var weapon = gun.GetComponent<zq_ScopeWoxWeapon>()!;
        var scope = weapon.ScopeSetup!;
        // BlockAimFoV keeps the gun from zooming the player camera, which is why that camera still
        // reads 65 while aiming below.
        Assert.True(gun.BlockAimFoV);
        Assert.Equal(14f, scope.RenderCamera!.fieldOfView);
        Assert.False(scope.RenderCamera.gameObject.activeSelf);

        // The aim key stays down to the end of the test, so the lens has to come back after the
        // reload without a new press.
        rig.Hold(KeyCode.Mouse1);
        rig.Seconds(0.5);
        Assert.True(scope.RenderCamera.gameObject.activeSelf);
        Assert.True(scope.RTScopeMesh!.activeSelf);
        Assert.False(scope.NormalScopeMesh!.activeSelf);
        Assert.Equal(1f, weapon.Alpha);
        Assert.Equal(65f, rig.Camera.fieldOfView);

        // Leaving one round in the magazine gives the reload something to fill.
        gun.bulletsLeft = 1;
        gun.Reload(0f);
        rig.Seconds(0.5);
        Assert.True(gun.isReloading);
        Assert.False(scope.RenderCamera.gameObject.activeSelf);
        Assert.Equal(0f, weapon.Alpha);

        rig.Host.RunUntil(() => !gun.isReloading, 600);
        // One more frame lets the scope react to the end of the reload.
        rig.Frame();
        Assert.True(scope.RenderCamera.gameObject.activeSelf);
    }

    /// <summary>
    /// The lens component is added to a weapon that has no scope model. It must leave BlockAimFoV
    /// off, or aiming would zoom neither a lens nor the player camera.
    /// </summary>
    [Fact]
    public void A_lens_weapon_without_its_scope_model_warns_once_and_zooms_the_player_camera_as_usual()
    {
        using var rig = new GunRig();
        using var log = Log.Capture();
        var gun = rig.Draw(GunRig.Id("AK47"), g => g.gameObject.AddComponent<zq_ScopeWoxWeapon>());
        rig.Hold(KeyCode.Mouse1);
        rig.Seconds(1);

        // Counting matching warnings after a full second of aiming shows that the message is not
        // repeated every frame.
        Assert.Single(log.Warnings, w => w == "Scope set up not found on this weapon.");
        Assert.False(gun.BlockAimFoV);
        Assert.True(rig.Camera.fieldOfView < 64f);
    }

    [Fact]
    public void The_scope_overlay_fades_in_after_its_delay_hides_the_weapon_and_fades_out_bringing_it_back()
    {
        using var rig = new GunRig();
        var canvas = UIObject.Create<Canvas>("HUD");
        // The overlay is built before the gun is drawn, so the scope finds it and can put its own
        // texture on it.
        var overlay = HudBuilder.BuildScope(new HudKit(Screen.height, Screen.width), canvas.transform);
        var gun = rig.Draw(GunRig.Id("Sniper"));
        var scope = gun.GetComponent<zq_SniperScope>()!;
        // Single also requires that the scope hides exactly one object, the weapon model.
        var model = scope.OnScopeDisable.Single();
        Assert.Same(scope.scopeTexture, overlay.scopeImage!.sprite);

        rig.Hold(KeyCode.Mouse1);
        rig.Seconds(0.15); // inside the delay: nothing yet
        // During the delay the overlay is already active but fully transparent, and the model is
        // still visible.
        Assert.True(overlay.content!.activeSelf);
        Assert.Equal(0f, overlay.Alpha);
        Assert.True(model.activeSelf);
        rig.Seconds(0.35);
        // Half a second after the press, delay and fade are both over, and the model is hidden
        // behind the opaque overlay.
        Assert.Equal(1f, overlay.Alpha);
        Assert.False(model.activeSelf);
        Assert.EndsWith("<size=10>m</size>", scope.DistanceText!.text);

        rig.Release(KeyCode.Mouse1);
        rig.Seconds(0.35);
        Assert.Equal(0f, overlay.Alpha);
        Assert.False(overlay.content.activeSelf);
        Assert.True(model.activeSelf);
        Assert.True(scope.returnedAim);
    }
}
