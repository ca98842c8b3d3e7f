/*
 * Checks the player's speeds, jumps, falls and slope handling against expected numbers. Most tests
 * place a player at the origin, hold keys, run the rig at 60 frames to the second, and read
 * velocity, state or position; the slope formula is also called directly. Keys stay held until
 * released, so input goes on through later runs within a test. Weapon changes and the round end
 * reach the player through the event bus, and the menu is stood for by an unlocked cursor.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Controller.PlayerRig;

namespace Game.Tests.Controller;

public sealed class ControllerMovementTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(KeyCode.None, 3.5f, PlayerState.Walking)]
    [InlineData(KeyCode.LeftShift, 7f, PlayerState.Running)]
    [InlineData(KeyCode.LeftControl, 1f, PlayerState.Stealth)]
    public void Steady_speeds_on_flat_ground_with_weapon_weight_one(KeyCode modifier, float speed, PlayerState state)
    {
        var player = rig.Player(Vector3.Zero);
        Assert.Equal(1f, player.WeaponWeight);
        rig.Hold(KeyCode.W);
        if (modifier != KeyCode.None) rig.Hold(modifier);
        rig.RunSeconds(3);
        Assert.Equal(speed, Horizontal(player.Velocity), 1);
        Assert.Equal(state, player.State);
        Assert.True(player.isGrounded);
        // Three seconds at full speed would cover three times the speed; asking for twice leaves
        // room to accelerate. Walking at 3.5 m/s must pass 7 m of a possible 10.5 m.
        Assert.True(player.transform.position.Z > speed * 2f);
    }

    /// <summary>The shipped weights under the speed formula (state speed less the weight, 1.75 m/s at least).</summary>
    [Theory]
    [InlineData("AK47", KeyCode.None, 3.2f)]
    [InlineData("AK47", KeyCode.LeftShift, 6.5f)]
    [InlineData("M4A1", KeyCode.None, 3.2f)]
    [InlineData("M4A1", KeyCode.LeftShift, 6.5f)]
    public void A_rifle_of_the_shipped_catalogue_walks_and_runs_at_a_lively_pace(string weapon, KeyCode modifier, float speed)
    {
        var player = rig.Player(Vector3.Zero);
        // The player is told of the weapon by its ID over the event bus alone; the speed below
        // changes through the weight of that catalogue entry.
        zq_EventHandler.ChangeWeaponEvent(zq_GameData.Instance!.GetWeaponID(weapon));
        rig.Hold(KeyCode.W);
        if (modifier != KeyCode.None) rig.Hold(modifier);
        rig.RunSeconds(3);
        Assert.InRange(Horizontal(player.Velocity), speed - 0.25f, speed + 0.25f);
    }

    [Fact]
    public void The_heaviest_shipped_weapon_still_walks_above_the_speed_floor()
    {
        var player = rig.Player(Vector3.Zero);
        var data = zq_GameData.Instance!;
        var heaviest = data.AllWeapons.MaxBy(w => w.Weight)!;
        zq_EventHandler.ChangeWeaponEvent(data.GetWeaponID(heaviest.Name));
        // Shows that the event reached the controller, so the speed measured below is really that
        // of the heaviest weapon.
        Assert.Equal(heaviest.Weight, player.WeaponWeight);
        rig.Hold(KeyCode.W);
        rig.RunSeconds(3);
        // The margin of 0.1 tells a speed set by the weight from one held up by the 1.75 m/s
        // floor.
        Assert.True(Horizontal(player.Velocity) > 1.75f + 0.1f, $"{heaviest.Name} walks at {Horizontal(player.Velocity):0.00} m/s");
    }

    [Fact]
    public void A_jump_rises_about_1_2_m_and_lands_back_on_the_ground()
    {
        var player = rig.Player(Vector3.Zero);
        rig.RunSeconds(1);   // past the minimum jump interval since spawning
        float top = 0f;
        rig.Hold(KeyCode.Space);
        Assert.True(rig.Host.RunUntil(() => player.State == PlayerState.Jumping, 5));
        rig.Release(KeyCode.Space);
        // 90 frames make 1.5 s, enough to rise, fall and settle back to Idle. The height is
        // sampled each frame because the top falls somewhere in between.
        for (int i = 0; i < 90; i++)
        {
            rig.Frame();
            top = MathF.Max(top, player.transform.position.Y);
        }
        Assert.InRange(top, 1.1f, 1.3f);
        Assert.True(player.isGrounded);
        Assert.Equal(PlayerState.Idle, player.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jump_held_or_hammered_for_5_s_gives_at_most_7_jumps(bool hammer)
    {
        var player = rig.Player(Vector3.Zero);
        int jumps = 0;
        zq_EventHandler.onLocalPlayerStateChanged += (_, to) => { if (to == PlayerState.Jumping) jumps++; };
        for (int frame = 0; frame < 300; frame++)
        {
            // Hammering presses on even frames and releases on odd ones: 150 presses in the 300
            // frames. The limit of 7 jumps must therefore come from the controller and not from
            // the input.
            if (!hammer || frame % 2 == 0) rig.Hold(KeyCode.Space); else rig.Release(KeyCode.Space);
            rig.Frame();
        }
        Assert.InRange(jumps, 1, 7);
        if (hammer) Assert.True(jumps >= 4, $"only {jumps} jumps");
        else Assert.Equal(1, jumps);   // a held key is one press
    }

    /// <summary>Runs forward and jumps; once airborne lets go of forward and holds <paramref name="airKey"/>: the forward speed 0.1 s later.</summary>
    static float ForwardSpeedInTheAir(KeyCode airKey)
    {
        // Each call builds a rig of its own, so two calls in one test start alike and differ only
        // in the key held in the air.
        using var rig = new PlayerRig();
        var player = rig.Player(Vector3.Zero);
        rig.Hold(KeyCode.W);
        rig.Hold(KeyCode.LeftShift);
        rig.RunSeconds(2);
        rig.Hold(KeyCode.Space);
        Assert.True(rig.Host.RunUntil(() => player.State == PlayerState.Jumping, 5));
        rig.Release(KeyCode.W);
        rig.Release(KeyCode.LeftShift);
        if (airKey != KeyCode.None) rig.Hold(airKey);
        rig.RunSeconds(0.1);
        Assert.False(player.isGrounded);
        return player.Velocity.Z;
    }

    [Fact]
    public void Backward_input_in_the_air_does_not_brake_the_jump()
    {
        float coasting = ForwardSpeedInTheAir(KeyCode.None);
        float pullingBack = ForwardSpeedInTheAir(KeyCode.S);
        // Without this check two players that had both stopped would count as equal, and the
        // comparison below would prove nothing.
        Assert.True(coasting > 2f, $"forward speed {coasting}");
        Assert.Equal(coasting, pullingBack, 3);
    }

    [Fact]
    public void A_fall_reaches_15_m_per_s_in_about_1_5_s()
    {
        // The top of the trapdoor is at 30 m. Reaching 15 m/s in 1.5 s takes about 11 m, so the
        // player is still well above the ground when the time is read.
        var floor = Box("Trapdoor", new Vector3(0f, 29.5f, 0f), new Vector3(4f, 1f, 4f));
        var player = rig.Player(new Vector3(0f, 30f, 0f));
        floor.gameObject.SetActive(false);
        float start = Time.time;
        Assert.True(rig.Host.RunUntil(() => player.Velocity.Y <= -15f, 200));
        Assert.InRange(Time.time - start, 1.4f, 1.65f);
    }

    [Theory]
    [InlineData(30f, false)]   // walkable: no push
    [InlineData(50f, true)]
    [InlineData(60f, true)]
    [InlineData(74f, true)]
    [InlineData(80f, false)]   // a wall, not a slope
    [InlineData(90f, false)]
    public void Faces_between_the_slope_limit_and_75_degrees_push_down_the_slope(float angle, bool pushes)
    {
        var player = rig.Player(Vector3.Zero);
        // The normal leans from straight up by the face's angle: 0° is flat ground and 90° a wall
        // facing -Z. At 60° it is (0, 0.5, -0.87).
        var normal = new Vector3(0f, MathF.Cos(angle * Mathf.Deg2Rad), -MathF.Sin(angle * Mathf.Deg2Rad));   // facing -Z
        var push = player.SlopePush(normal, 45f, 0.02f);
        if (!pushes)
        {
            Assert.Equal(Vector3.Zero, push);
            return;
        }
        // The target loses the push: it points up the slope, so the player goes down and away from it.
        Assert.True(push.Z > 0f && push.Y > 0f);
        // The push grows with the sine of the angle: at 60° its length is 0.87 times the sum in
        // brackets, at 50° 0.77 times.
        Assert.Equal((player.slideSpeed + 1f + 0.02f) * MathF.Sin(angle * Mathf.Deg2Rad), push.Length(), 3);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(80f, false)]
    public void Walking_into_a_steep_ramp_is_pushed_back_only_below_75_degrees(float angle, bool pushed)
    {
        // A ramp whose face rises from the ground at z = 3, facing the player.
        var n = new Vector3(0f, MathF.Cos(angle * Mathf.Deg2Rad), -MathF.Sin(angle * Mathf.Deg2Rad));
        var up = new Vector3(0f, MathF.Sin(angle * Mathf.Deg2Rad), MathF.Cos(angle * Mathf.Deg2Rad));
        // The centre is found from the foot of the face at z = 3: 6 m along the face, half its 12
        // m length, then half a metre back along the normal, half the thickness. This keeps the
        // lower edge of the face on the ground at z = 3.
        Box("Ramp", new Vector3(0f, 0f, 3f) + up * 6f - n * 0.5f, new Vector3(10f, 1f, 12f), Quaternion.Euler(-angle, 0f, 0f));
        var player = rig.Player(Vector3.Zero);
        rig.Hold(KeyCode.W);
        float least = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            rig.Frame();
            // The push need not show on every frame, so the lowest forward target is kept; a
            // single frame below zero is enough to prove it.
            least = MathF.Min(least, player.targetDirection.Z);
        }
        // The lower bound shows that the player did walk up to the ramp, so an absent push cannot
        // come from never touching it.
        Assert.InRange(player.transform.position.Z, 1.5f, 3f);   // never up the ramp
        if (pushed) Assert.True(least < 0f, $"the target never pointed back ({least})");
        else Assert.True(least >= 0f, $"pushed back off an {angle}° face ({least})");
    }

    [Fact]
    public void With_the_menu_open_a_walk_stops_but_a_slide_goes_on()
    {
        var player = rig.Player(Vector3.Zero);
        rig.Hold(KeyCode.W);
        rig.RunSeconds(1);
        Cursor.lockState = CursorLockMode.None;
        // W is still held, so the player stops because the cursor is unlocked and not because the
        // input ended.
        rig.RunSeconds(1);
        Assert.True(Horizontal(player.Velocity) < 0.05f);

        Cursor.lockState = CursorLockMode.Locked;
        rig.Hold(KeyCode.LeftShift);
        // The player has to be running again, since crouching starts a slide only from a run.
        rig.RunSeconds(2);
        rig.Hold(KeyCode.C);
        rig.Frame();
        Assert.Equal(PlayerState.Sliding, player.State);
        Cursor.lockState = CursorLockMode.None;
        // 0.3 s is well short of a slide's 0.75 s, so the state must still be Sliding unless the
        // menu cut it off.
        rig.RunSeconds(0.3);
        Assert.Equal(PlayerState.Sliding, player.State);
        Assert.True(Horizontal(player.Velocity) > 2f);
    }

    [Fact]
    public void The_round_end_stops_the_player_where_it_is()
    {
        var player = rig.Player(Vector3.Zero);
        rig.Hold(KeyCode.W);
        rig.RunSeconds(1);
        zq_EventHandler.DispatchRoundEndEvent();
        // Half a second lets leftover motion die out before the position is noted. W stays held
        // throughout, so the unchanged position a second later shows that input no longer moves
        // the player.
        rig.RunSeconds(0.5);
        float z = player.transform.position.Z;
        rig.RunSeconds(1);
        Assert.Equal(z, player.transform.position.Z, 4);
        Assert.True(player.Finish);
        Assert.False(player.isControlable);
    }
}
