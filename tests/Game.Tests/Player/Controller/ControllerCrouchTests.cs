/*
 * Checks crouching, sliding and standing up again, driven by held keys or by direct calls to
 * DoSlide. Each test puts a player on the rig's ground, runs frames at 60 to the second, and reads
 * the state, the capsule and the camera root. Boxes serve as walls and ceilings that refuse a
 * slide or keep the player down. Slides started with the crouch key need a running player, which
 * RunningPlayer prepares.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Controller.PlayerRig;

namespace Game.Tests.Controller;

public sealed class ControllerCrouchTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    zq_FirstPersonController RunningPlayer()
    {
        var player = rig.Player(Vector3.Zero);
        rig.Hold(KeyCode.W);
        rig.Hold(KeyCode.LeftShift);
        rig.RunSeconds(2);
        Assert.Equal(PlayerState.Running, player.State);
        return player;
    }

    [Fact]
    public void Crouching_reaches_1_4_m_in_0_25_s_and_lowers_the_camera_by_as_much()
    {
        var player = rig.Player(Vector3.Zero);
        var cc = player.Mover!;
        float eye = player.CameraRoot!.localPosition.Y;
        rig.Hold(KeyCode.C);
        rig.Frame();
        Assert.Equal(PlayerState.Crouching, player.State);
        // With the frame above this makes 8, or 0.13 s. An even blend from 2 m to 1.4 m over 0.25
        // s would stand near 1.68 m, well inside the range.
        rig.RunFrames(7);   // about half way
        Assert.InRange(cc.height, 1.6f, 1.8f);
        rig.RunFrames(8);   // 0.25 s
        Assert.Equal(1.4f, cc.height, 3);
        // The centre stays at half the height, so the capsule shrinks from the top and its foot
        // stays on the ground.
        Assert.Equal(0.7f, cc.center.Y, 3);
        Assert.Equal(eye - 0.6f, player.CameraRoot.localPosition.Y, 3);
        Assert.True(player.isGrounded);

        rig.Release(KeyCode.C);
        rig.RunSeconds(0.3);
        Assert.Equal(2f, cc.height, 3);
        Assert.Equal(PlayerState.Idle, player.State);
    }

    [Fact]
    public void Crouching_at_a_run_slides_for_0_75_s_then_stays_crouched()
    {
        var player = RunningPlayer();
        rig.Hold(KeyCode.C);
        int frames = 0;
        rig.Frame();
        Assert.Equal(PlayerState.Sliding, player.State);
        float startSpeed = Horizontal(player.Velocity);
        // 45 frames make 0.75 s. The cap of 200 stops a slide that never ends from hanging the
        // test; the range check below then fails at 3.33 s.
        while (player.State == PlayerState.Sliding && frames < 200) { rig.Frame(); frames++; }
        Assert.InRange(frames / 60f, 0.73f, 0.77f);
        Assert.Equal(PlayerState.Crouching, player.State);
        Assert.True(startSpeed > 6f);
        Assert.Equal(0f, player.mouseLook.tiltTarget);
        Assert.False(player.mouseLook.onlyCameraTransform);
    }

    [Fact]
    public void A_second_slide_within_0_9_s_of_the_first_is_refused()
    {
        var player = RunningPlayer();
        rig.Hold(KeyCode.C);
        rig.Frame();
        float started = Time.time;
        Assert.Equal(PlayerState.Sliding, player.State);
        // At 0.8 s the first slide is over but the 0.9 s interval is not, so the refusal below
        // comes from the interval and not from a slide still running.
        rig.Host.RunUntil(() => Time.time - started >= 0.8f);
        Assert.Equal(PlayerState.Crouching, player.State);
        player.DoSlide();
        Assert.Equal(PlayerState.Crouching, player.State);
        rig.Host.RunUntil(() => Time.time - started >= 0.92f);
        player.DoSlide();
        Assert.Equal(PlayerState.Sliding, player.State);
    }

    [Theory]
    [InlineData(0.9f, false)]   // a wall 0.9 m ahead of the capsule
    [InlineData(1.6f, true)]
    public void A_slide_toward_a_wall_within_1_m_is_refused(float gap, bool slides)
    {
        var player = rig.Player(Vector3.Zero);
        // The extra 0.25 is half the wall's thickness, which puts its near face exactly the gap
        // away from the capsule's surface.
        Box("Wall", new Vector3(0f, 1.5f, player.Mover!.radius + gap + 0.25f), new Vector3(6f, 3f, 0.5f));
        player.DoSlide();
        Assert.Equal(slides, player.State == PlayerState.Sliding);
    }

    [Fact]
    public void Under_a_1_8_m_ceiling_the_player_stays_crouched_and_stands_on_the_next_tenth_frame_once_it_is_gone()
    {
        var player = rig.Player(Vector3.Zero);
        rig.Hold(KeyCode.C);
        rig.RunSeconds(0.5);
        // The underside is at 1.8 m: above the crouched 1.4 m, below the standing 2 m.
        var ceiling = Box("Ceiling", new Vector3(0f, 1.8f + 0.25f, 0f), new Vector3(4f, 0.5f, 4f));
        rig.Release(KeyCode.C);
        rig.RunSeconds(1);
        Assert.Equal(PlayerState.Crouching, player.State);
        Assert.True(player.forcedCrouch);
        Assert.Equal(1.4f, player.Mover!.height, 3);

        int stoodAt = -1;
        zq_EventHandler.onLocalPlayerStateChanged += (from, to) => { if (to == PlayerState.Idle) stoodAt = Time.frameCount; };
        while (Time.frameCount % 10 != 3) rig.Frame();
        ceiling.gameObject.SetActive(false);
        // The count now ends in 3, so the next multiple of ten is 7 frames on, for example 123 to
        // 130. The 12 frames below cover it.
        int removedAfter = Time.frameCount;
        rig.RunFrames(12);
        Assert.Equal(removedAfter + 7, stoodAt);
        Assert.Equal(0, stoodAt % 10);
        Assert.False(player.forcedCrouch);
    }
}
