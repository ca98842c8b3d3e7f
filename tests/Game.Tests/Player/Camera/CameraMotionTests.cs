/*
 * Tests the camera's added motion: the landing dip, the roll when strafing and the breathing in
 * the scope. The pivot is a separate object that listens to the player rig, and each test reads
 * its local rotation after running frames.
 */
using System.Numerics;
using Engine;
using Game.Tests.Controller;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Cameras;

public sealed class CameraMotionTests : IDisposable
{
    readonly PlayerRig rig = new();
    readonly zq_CameraMotion motion;

    public CameraMotionTests()
    {
        motion = new GameObject("Motion Pivot").AddComponent<zq_CameraMotion>();
        // One frame lets the component start before a test raises events or holds keys.
        rig.Frame();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Euler angles come back as 0 to 360, so a small negative tilt reads as nearly a full turn:
    /// 359.5 becomes -0.5.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void The_landing_dip_starts_and_ends_at_rest_and_dips_in_between()
    {
        zq_EventHandler.DispatchPlayerLandEvent(7.5f);
        float deepest = 0f;
        for (int i = 0; i < 70; i++)
        {
            rig.Frame();
            float pitch = Signed(motion.transform.localEulerAngles.X);
            // The first frame must not jump straight to the dip.
            if (i == 0) Assert.InRange(pitch, -0.5f, 1f);
            deepest = MathF.Max(deepest, pitch);
        }
        Assert.InRange(deepest, 7f, 8.01f);
        Assert.InRange(Signed(motion.transform.localEulerAngles.X), -0.01f, 0.2f);
    }

    [Fact]
    public void Strafing_rolls_the_camera_against_the_move()
    {
        rig.Hold(KeyCode.D);
        rig.RunSeconds(2);
        Assert.InRange(Signed(motion.transform.localEulerAngles.Z), -3.01f, -2.5f);
    }

    [Fact]
    public void With_the_wiggle_off_the_scope_breathing_leaves_the_camera_still()
    {
        motion.wiggleMotion = false;
        motion.SetActiveBreathing(true, 2f);
        rig.RunSeconds(2);
        Assert.True(Quaternion.Angle(motion.transform.localRotation, Quaternion.Identity) < 1e-3f);

        motion.wiggleMotion = true;
        rig.RunSeconds(1);
        Assert.True(Quaternion.Angle(motion.transform.localRotation, Quaternion.Identity) > 0.5f);
        motion.SetActiveBreathing(false, 0f);
        // Switching off clears the rotation at once and restores the amplitude from the settings.
        Assert.Equal(Vector3.Zero, motion.breathRotation);
        Assert.Equal(motion.motionSettings.breatheAmplitude, motion.m_breatingAmplitude);
    }
}
