/*
 * Checks the parts of the HUD that react to combat and team mates: the crosshair's growth on
 * firing, the damage indicator's angle and fade, and the name plate's detail by distance. The
 * constructor builds a camera and a HUD through HudFixture and steps twice, so the tests start
 * from a running HUD. They then call a component, advance time and read its public state or the
 * recorded draw commands.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class CrosshairTests : IDisposable
{
    readonly HudFixture fx = new();
    readonly HudBuild hud;
    readonly Camera camera;

    public CrosshairTests()
    {
        camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        hud = fx.AddHud(null).Hud;
        fx.Step(2);
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Two_shots_within_the_fire_interval_enlarge_the_crosshair_once()
    {
        var crosshair = hud.Crosshair;
        float fired = crosshair.CurrentCrosshair!.OnFireScaleAmount;
        crosshair.OnFire();
        Assert.Equal(fired, crosshair.RootContent!.sizeDelta.X, 3);

        // Two steps let the crosshair shrink a little but stay within the fire interval, so the
        // next OnFire must leave the size alone. After a further 0.1 s the interval is over and a
        // shot enlarges it fully again.
        fx.Step(2);
        float shrinking = crosshair.RootContent.sizeDelta.X;
        Assert.True(shrinking < fired);
        crosshair.OnFire();
        Assert.Equal(shrinking, crosshair.RootContent.sizeDelta.X, 3);

        fx.Run(0.1);
        crosshair.OnFire();
        Assert.Equal(fired, crosshair.RootContent.sizeDelta.X, 3);
    }

    [Fact]
    public void A_weapon_type_without_its_own_look_keeps_the_generic_crosshair()
    {
        hud.Crosshair.SetupCrosshairForWeapon(GunType.Sniper);
        // The same instance is expected, not merely an equal look, and it must still be active.
        Assert.Same(hud.Crosshair.genericCrosshair, hud.Crosshair.CurrentCrosshair);
        Assert.True(hud.Crosshair.genericCrosshair!.gameObject.activeSelf);
    }

    /// <summary>
    /// The angle is measured on the ground plane from straight ahead, positive to the right: x 10
    /// gives 90 and x -10 gives -90. Height does not count, so (0, 5, 10) gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 180f)]
    [InlineData(10f, 0f, 0f, 90f)]
    [InlineData(-10f, 0f, 0f, -90f)]
    [InlineData(0f, 5f, 10f, 0f)]
    public void The_damage_indicator_turns_towards_the_attacker(float x, float y, float z, float expected)
    {
        var indicator = hud.DamageIndicator;
        indicator.SetHit(new Vector3(x, y, z));
        fx.Step();

        // 180 and -180 are the same direction, so the sign is compared only for the other angles.
        Assert.Equal(Math.Abs(expected), Math.Abs(indicator.rotationOffset), 2);
        if (expected != 180f) Assert.Equal(expected, indicator.rotationOffset, 2);
        Assert.Equal(-indicator.rotationOffset, indicator.eulerAngle.Z, 2);
    }

    [Fact]
    public void The_damage_indicator_stays_clear_for_two_seconds_and_is_gone_by_three()
    {
        hud.DamageIndicator.SetHit(new Vector3(0f, 0f, -10f));
        // The checks fall at 1.9 s and 3.1 s, just inside the two seconds at full alpha and just
        // past the end of the fade.
        fx.Run(1.9);
        Assert.Equal(1f, hud.DamageIndicator.indicatorAlpha!.alpha, 3);
        fx.Run(1.2);
        Assert.Equal(0f, hud.DamageIndicator.indicatorAlpha.alpha, 3);
    }

    [Fact]
    public void A_hit_from_no_direction_is_ignored()
    {
        // A zero vector has no angle to turn to, so the indicator must not appear.
        hud.DamageIndicator.SetHit(Vector3.Zero);
        Assert.Equal(0f, hud.DamageIndicator.alpha);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(10f, true)]
    public void A_name_plate_far_away_shows_only_its_icon(float distance, bool near)
    {
        var mate = new GameObject("Raven");
        mate.transform.position = new Vector3(0f, 0f, distance);
        var plate = mate.AddComponent<zq_NamePlateDrawer>();
        plate.SetName("Raven");
        // The plate is given the same distance as its position has from the camera. The limit
        // between full plate and icon lies somewhere from 10 to 30.
        plate.distance = distance;
        var speaking = new Speaking();
        plate.voiceView = speaking;

        fx.Step();
        Draw2D.List.Clear();
        plate.Draw(camera);
        var kinds = Draw2D.List.Commands.ToArray().Select(c => c.kind).ToList();

        if (!near)
        {
            // The list must match exactly, so even with a speaking mate the far plate draws one
            // texture, no text and no bars.
            Assert.Equal([DrawCommandKind.Texture], kinds);
            return;
        }
        Assert.Contains(DrawCommandKind.Text, kinds);
        Assert.Equal(2, kinds.Count(k => k == DrawCommandKind.Rect));
        Assert.Contains(DrawCommandKind.Texture, kinds);
    }

    /// <summary>
    /// A voice source that reports speech all the time, so the plate is drawn for a speaking mate
    /// at both distances.
    /// </summary>
    sealed class Speaking : IHudVoiceSource
    {
        public bool IsSpeaking => true;
    }
}
