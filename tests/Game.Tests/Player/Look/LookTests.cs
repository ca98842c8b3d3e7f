/*
 * Tests MouseLook on a bare body with a camera child, without a player controller. Move turns yaw
 * and pitch input into target rotations and applies the yaw to the body; UpdateLook takes its
 * input from the mouse instead, and Update eases the tilt. The constructor builds the hierarchy
 * before Init, and tests then adjust lookSettings on the shared look object, often with smoothing
 * off so that one Move has its full effect at once.
 */
using System.Numerics;
using Engine;
using Game.Tests.Controller;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Look;

public sealed class LookTests : IDisposable
{
    readonly PlayerRig rig = new();
    readonly Transform body, camera;
    readonly MouseLook look = new();

    public LookTests()
    {
        body = new GameObject("Body").transform;
        camera = new GameObject("Head").transform;
        camera.SetParent(body, false);
        // The hub and its 70-degree camera exist before Init; the zoom test relies on
        // look.playerReferences being set and on 70 as the default field of view.
        var hub = body.gameObject.AddComponent<zq_PlayerReferences>();
        hub.playerCamera = camera.gameObject.AddComponent<Engine.Camera>();
        hub.playerCamera.fieldOfView = 70f;
        look.Init(body, camera);
        // One unit of input now turns one degree. FetchSettings overwrites this value, so a test
        // that calls it and counts in degrees must set it again.
        look.CurrentSensitivity = 1f;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// eulerAngles reports 0 to 360, so a pitch of -5 comes back as 355 and is turned into -5 again
    /// here.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    static float Pitch(Quaternion q) => Signed(q.eulerAngles.X);
    static float Yaw(Quaternion q) => q.eulerAngles.Y;

    [Fact]
    public void Default_smoothing_averages_the_last_four_steps()
    {
        var steps = new List<float>();
        foreach (var input in new[] { 1f, 2f, 3f, 4f, 5f })
        {
            look.Move(input, input, body, camera, null);
            steps.Add(look.rotAverageX);
            Assert.Equal(input, look.horizontalRotation);   // the raw step is kept too
        }
        // The window holds four steps: 1, 2, 3, 4 average to 2.5, then the 5 pushes out the 1 and
        // (2 + 3 + 4 + 5) / 4 = 3.5.
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f, 3.5f }, steps);
        Assert.Equal(4, look.rotArrayX.Count);
        Assert.Equal(3.5f, look.rotAverageY);
        // The body turns by the smoothed step and not the raw one, so its yaw is the sum of the
        // averages, 10.5 degrees rather than 15.
        Assert.Equal(1f + 1.5f + 2f + 2.5f + 3.5f, Yaw(body.localRotation), 3);
    }

    [Fact]
    public void A_smoothing_window_under_two_is_raised_to_two_with_a_warning()
    {
        using var cap = Log.Capture();
        var settings = new MouseLookSettings { framesOfSmoothing = 1f };
        settings.Validate("MouseLookSettings");
        Assert.Equal(2f, settings.framesOfSmoothing);
        Assert.Contains(cap.Warnings, w => w.Contains("framesOfSmoothing"));

        look.lookSettings = settings;
        // With the setting at 2 just the newest step is kept: 4 and then 2 give 2, where a window
        // of two steps would give 3.
        look.Move(4f, 0f, body, camera, null);
        look.Move(2f, 0f, body, camera, null);
        Assert.Equal(2f, look.rotAverageX);   // a window of one: each step stands alone, never an empty mean
    }

    [Fact]
    public void Pitch_stays_within_ninety_degrees_also_after_a_recoil_offset_is_folded_in()
    {
        look.lookSettings.useSmoothing = false;
        // Negative vertical input raises the pitch angle, which looks down. Twenty steps of 50 ask
        // for 1000 degrees, and the target stops at 90.
        for (int i = 0; i < 20; i++) look.Move(0f, -50f, body, camera, null);   // keep pulling down
        Assert.Equal(90f, Pitch(look.m_CameraTargetRot), 2);
        for (int i = 0; i < 40; i++) look.Move(0f, 50f, body, camera, null);
        Assert.Equal(-90f, Pitch(look.m_CameraTargetRot), 2);

        // 80 plus an offset of 30 would be 110. The offset waits in extraRotation until
        // CombineVerticalOffset folds it into the target, which is clamped to 90, and then clears
        // it so that it cannot count twice.
        look.m_CameraTargetRot = Quaternion.Euler(80f, 0f, 0f);
        look.SetVerticalOffset(30f);
        Assert.Equal(30f, Pitch(look.extraRotation), 3);
        look.CombineVerticalOffset();
        Assert.Equal(90f, Pitch(look.m_CameraTargetRot), 2);
        Assert.Equal(0f, look.verticalOffset);
        Assert.Equal(Quaternion.Identity, look.extraRotation);
    }

    [Theory]
    [InlineData(200f, 300f)]   // outside the wrapped range, nearer its minimum
    [InlineData(100f, 60f)]    // nearer its maximum
    [InlineData(30f, 30f)]     // inside, past 0
    [InlineData(330f, 330f)]   // inside, before 0
    public void A_wrapped_yaw_clamp_keeps_yaws_in_range_and_sends_others_to_the_nearer_limit(float yaw, float expected)
    {
        look.lookSettings.useSmoothing = false;
        // The range runs from 300 through 0 to 60. A yaw of 200 is 100 degrees from 300 and 140
        // from 60, so it goes to 300; a yaw of 100 is just 40 from 60.
        look.ClampHorizontalRotation(300f, 60f);
        look.m_CharacterTargetRot = Quaternion.Euler(0f, yaw, 0f);
        // Zero input adds no turn, so the result shows the clamp alone at work on the target set
        // above.
        look.Move(0f, 0f, body, camera, null);
        Assert.Equal(expected, Yaw(body.localRotation), 2);

        look.UnClampHorizontal();
        // The clamped Move may have pulled the target to a limit, so the yaw is written again for
        // the free case.
        look.m_CharacterTargetRot = Quaternion.Euler(0f, yaw, 0f);
        look.Move(0f, 0f, body, camera, null);
        Assert.Equal(yaw, Yaw(body.localRotation), 2);
    }

    [Fact]
    public void Mouse_moves_the_view_only_while_the_cursor_is_locked()
    {
        look.lookSettings.useSmoothing = false;
        Cursor.lockState = CursorLockMode.None;
        rig.Device.MoveMouse(new Vector2(100f, 0f));
        rig.Frame();
        look.UpdateLook(body, camera, null);
        Assert.Equal(0f, Yaw(body.localRotation));

        Cursor.lockState = CursorLockMode.Locked;
        rig.Device.MoveMouse(new Vector2(100f, 0f));   // 100 px × 0.1 = 10 units of "Mouse X"
        // The frame has to pass between the scripted mouse motion and UpdateLook, which reads the
        // axis of the current frame.
        rig.Frame();
        look.UpdateLook(body, camera, null);
        // 10 and not 20: the motion made while the cursor was free is dropped, not saved up.
        Assert.Equal(10f, Yaw(body.localRotation), 3);
    }

    [Theory]
    [InlineData(false, false, 5f, -5f)]
    [InlineData(true, false, -5f, -5f)]
    [InlineData(false, true, 5f, 5f)]
    public void Each_invert_setting_flips_its_axis_once(bool invertH, bool invertV, float yawStep, float pitchStep)
    {
        zq_TARQ.Settings.SetSettingOf("MouseH Invert", invertH, false);
        zq_TARQ.Settings.SetSettingOf("MouseV Invert", invertV, false);
        // The settings must be stored before this call, which reads them into the look object; it
        // also resets the sensitivity, hence the next line.
        look.FetchSettings();
        look.CurrentSensitivity = 1f;
        look.lookSettings.useSmoothing = false;
        look.Move(5f, 5f, body, camera, null);   // mouse right and up
        Assert.Equal(yawStep, look.rotAverageX);
        Assert.Equal(pitchStep, Pitch(look.m_CameraTargetRot), 3);
    }

    [Fact]
    public void Relative_aim_scales_by_the_zoom_and_fetching_settings_drops_back()
    {
        look.FetchSettings();
        float plain = look.sensitivity;
        Assert.Equal(70f, look.playerReferences!.DefaultCameraFOV);
        look.playerReferences.playerCamera!.fieldOfView = 35f;   // half the default 70
        look.OnAimChange(true);
        // The field of view of 35 against the default 70 gives the factor 0.5, on top of the aim
        // sensitivity.
        Assert.Equal(plain * look.aimSensitivity * 0.5f, look.CurrentSensitivity, 4);

        look.lookSettings.aimSensitivityAdjust = AimSensitivityAdjust.Fixed;
        look.OnAimChange(true);
        Assert.Equal(plain * look.aimSensitivity, look.CurrentSensitivity, 4);

        // Aiming was never switched off, yet fetching the settings returns to the plain
        // sensitivity.
        look.FetchSettings();
        Assert.Equal(plain, look.CurrentSensitivity);

        look.playerReferences = null;   // without the hub there is nothing to scale by
        look.lookSettings.aimSensitivityAdjust = AimSensitivityAdjust.Relative;
        look.OnAimChange(true);
        Assert.Equal(plain * look.aimSensitivity, look.CurrentSensitivity, 4);
    }

    [Fact]
    public void Camera_only_mode_yaws_the_camera_and_hands_the_yaw_to_the_body_when_it_ends()
    {
        look.lookSettings.useSmoothing = false;
        look.UseOnlyCameraRotation();
        look.Move(30f, 0f, body, camera, null);
        Assert.Equal(0f, Yaw(body.rotation), 2);
        Assert.Equal(30f, Yaw(camera.rotation), 2);

        // The 30 degrees move from the camera to the body. The view direction stays, and the next
        // 10 degrees turn the body again and bring the camera along to 40.
        look.PortBodyOrientationToCamera();
        Assert.Equal(30f, Yaw(body.rotation), 2);
        Assert.Equal(0f, Yaw(camera.localRotation), 2);
        look.Move(10f, 0f, body, camera, null);
        Assert.Equal(40f, Yaw(camera.rotation), 2);
    }

    [Fact]
    public void Tilt_eases_toward_its_target_as_a_roll()
    {
        look.SetTiltAngle(-22f);
        // Frame moves time on before each Update eases a little further; 120 rounds bring the tilt
        // to its target within one decimal.
        for (int i = 0; i < 120; i++) { rig.Frame(); look.Update(); }
        Assert.Equal(-22f, look.tiltValue, 1);
        // A roll of -22 reads as 338 from eulerAngles, hence Signed.
        Assert.Equal(-22f, Signed(look.extraRotation.eulerAngles.Z), 1);
    }
}
