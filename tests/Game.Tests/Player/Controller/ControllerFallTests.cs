/*
 * Checks what a landing costs the player and what it reports. The tests drop a player by switching
 * off the box under it, throw it up with a jump pad, or walk it off a ledge. Damage arrives
 * through the receiver set on the player and landings through the event bus; both are gathered in
 * lists that are read once the player is grounded again.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;
using static Game.Tests.Controller.PlayerRig;

namespace Game.Tests.Controller;

public sealed class ControllerFallTests : IDisposable
{
    readonly PlayerRig rig = new();
    readonly List<int> damage = new();
    readonly List<float> landings = new();

    public ControllerFallTests() => zq_EventHandler.onPlayerLand += landings.Add;

    public void Dispose() => rig.Dispose();

    /// <summary>A player standing on a trapdoor <paramref name="height"/> metres up, which then opens.</summary>
    zq_FirstPersonController FallFrom(float height)
    {
        // The box is 1 m thick, so a centre half a metre lower puts its top at the given height.
        var trapdoor = Box("Trapdoor", new Vector3(0f, height - 0.5f, 0f), new Vector3(4f, 1f, 4f));
        var player = rig.Player(new Vector3(0f, height, 0f));
        player.FallDamageReceiver = damage.Add;
        // Landings reported while the player was being placed are dropped, so that landings[0]
        // belongs to the fall.
        landings.Clear();
        trapdoor.gameObject.SetActive(false);
        // The player must first be seen leaving the ground; otherwise the wait for the landing
        // would succeed at once.
        Assert.True(rig.Host.RunUntil(() => !player.isGrounded, 5));
        Assert.True(rig.Host.RunUntil(() => player.isGrounded, 400));
        rig.Frame();
        return player;
    }

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(7.5f, 50)]
    [InlineData(15f, 100)]
    public void Fall_damage_by_height(float height, int expected)
    {
        // The upper rows fit height / 15 × 100: 7.5 m gives 50. By that rule 3 m would give 20,
        // yet it must do none, so small falls are let off.
        FallFrom(height);
        Assert.Equal(height, landings[0], 2);
        if (expected == 0) Assert.Empty(damage);
        else Assert.Equal(new[] { expected }, damage);
    }

    [Fact]
    public void A_jump_pad_landing_does_no_damage()
    {
        var player = rig.Player(Vector3.Zero);
        player.FallDamageReceiver = damage.Add;
        player.PlatformJump(17f);
        float top = 0f;
        Assert.True(rig.Host.RunUntil(() => { top = MathF.Max(top, player.transform.position.Y); return !player.isGrounded; }, 5));
        Assert.True(rig.Host.RunUntil(() => { top = MathF.Max(top, player.transform.position.Y); return player.isGrounded; }, 400));
        rig.Frame();
        // A fall from over 12 m would hurt without the pad, so the empty damage list shows the
        // immunity at work.
        Assert.True(top > 12f, $"the pad only lifted {top} m");
        Assert.Empty(damage);
        Assert.False(player.JumpInmune);   // used up: the next fall counts again
    }

    [Fact]
    public void A_fall_from_a_jump_counts_from_its_highest_point()
    {
        var platform = Box("Ledge", new Vector3(0f, 4.5f, 0f), new Vector3(4f, 9f, 4f));
        var player = rig.Player(new Vector3(0f, 9f, 1.4f));
        player.FallDamageReceiver = damage.Add;
        rig.RunSeconds(1);
        rig.Hold(KeyCode.W);
        rig.Hold(KeyCode.Space);
        rig.Frame();
        rig.Release(KeyCode.Space);
        // The ledge ends at z = 2 with its top at 9 m. Asking for z beyond 2.6 and a height below
        // 1 m rules out a landing back on it.
        Assert.True(rig.Host.RunUntil(() => player.transform.position.Z > 2.6f && player.isGrounded && player.transform.position.Y < 1f, 600));
        rig.Frame();
        Assert.Single(damage);
        // By height / 15 × 100, 10.2 m gives 68, while 9 m counted from the ledge would give 60
        // and fail.
        Assert.InRange(damage[0], 66, 68);   // about 9 m plus the jump's 1.2 m
        _ = platform;
    }

    [Fact]
    public void Short_drops_are_bumps_that_hurt_nothing()
    {
        var step = Box("Step", new Vector3(0f, 0.15f, 0f), new Vector3(4f, 0.3f, 4f));
        var player = rig.Player(new Vector3(0f, 0.3f, 0f));
        player.FallDamageReceiver = damage.Add;
        landings.Clear();
        step.gameObject.SetActive(false);
        rig.RunSeconds(1);
        Assert.Empty(damage);
        Assert.Contains(0.2f, landings);   // the small-impact landing event
    }
}
