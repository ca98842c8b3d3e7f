/*
 * Runs a player and the arena map's ladder inside a simulated engine to check the climb, the
 * attach points, the top limit and the pause before the ladder can be taken again. Each test
 * builds the arena anew through BuildArenaLadder, then either holds a key and lets the simulation
 * move the player, or calls the ladder's own methods and reads its status. xUnit makes a new
 * instance of the class for each test, so no rig is shared.
 */
using System.Numerics;
using Engine;
using Game.Tests.Controller;
using TARQ.Runtime;
using Xunit;
using static TARQ.Runtime.zq_FirstPersonControllerBase;

namespace Game.Tests.WorldObjects;

public sealed class LadderTests : IDisposable
{
    readonly PlayerRig rig = new();

    public void Dispose() => rig.Dispose();

    static zq_Ladder BuildArenaLadder()
    {
        var map = MapBuilder.TryBuild("arena")!;
        MapMarkerBehaviours.AddTo(map);
        // Hands the positions just set by the build to the physics, so the first step already
        // meets the colliders in place.
        Physics.SyncTransforms();
        return map.GetComponentsInChildren<zq_Ladder>().Single(l => l.name == "Ladder East");
    }

    [Fact]
    public void Walking_into_the_arena_ladder_and_holding_forward_climbs_it_onto_the_walkway()
    {
        var ladder = BuildArenaLadder();
        var player = rig.Player(new Vector3(27f, 0f, 0f));
        // The look target is set along with the body, since a target left at the old heading could
        // turn the player away again.
        player.transform.rotation = player.mouseLook.m_CharacterTargetRot = Quaternion.Euler(0f, 90f, 0f); // facing the ladder
        rig.RunSeconds(0.5);

        rig.Hold(KeyCode.W);
        Assert.True(rig.Host.RunUntil(() => player.isClimbing, 600), "never took the ladder");
        // Read at the moment of attaching, so the check below 0.5 shows the climb began at the
        // foot.
        float lowest = player.transform.position.Y;
        Assert.True(rig.Host.RunUntil(() => !player.isClimbing, 1500), "never left the ladder");
        rig.RunSeconds(1);
        rig.Release(KeyCode.W);
        rig.RunSeconds(0.5);

        var at = player.transform.position;
        Assert.True(lowest < 0.5f);
        Assert.InRange(at.Y, 3.9f, 4.2f);   // standing on the walkway
        Assert.True(at.X > 31f, $"ended at {at}");
        Assert.True(player.isGrounded);
        Assert.Equal(LadderStatus.None, ladder.Status);
    }

    [Fact]
    public void The_ladder_gives_attach_points_at_either_end_and_turns_detaching_past_its_top()
    {
        var ladder = BuildArenaLadder();
        var bottom = ladder.BottomCollider!;
        var top = ladder.TopCollider!;
        float length = Vector3.Distance(bottom.transform.position, top.transform.position);

        var fromBottom = ladder.GetAttachPosition(bottom, 2f);
        Assert.True(Vector3.Distance(bottom.transform.position + new Vector3(0f, 0.1f, 0f), fromBottom) < 1e-4f);
        var fromTop = ladder.GetAttachPosition(top, 2f);
        // Measured up from the bottom even when attaching at the top: a 4 m ladder gives 4 - 1.5 -
        // 0.55 = 1.95 m.
        Assert.True(Vector3.Distance(bottom.transform.position + Vector3.UnitY * (length - 1.5f - 0.55f), fromTop) < 1e-4f);

        var player = rig.Player(new Vector3(27f, 0f, 0f));
        ladder.SetUpBounds(player);
        ladder.Status = LadderStatus.Climbing;
        player.transform.position = new Vector3(30f, ladder.topLimit.Y - 0.01f, 0f);
        ladder.WatchLimits();
        Assert.Equal(LadderStatus.Climbing, ladder.Status);
        player.transform.position = new Vector3(30f, ladder.topLimit.Y + 0.001f, 0f);
        ladder.WatchLimits();
        Assert.Equal(LadderStatus.Detaching, ladder.Status);
    }

    [Fact]
    public void A_ladder_left_a_moment_ago_cannot_be_taken_again()
    {
        var ladder = BuildArenaLadder();
        rig.RunSeconds(2);
        // Usable before the jump, so the refusal below can only come from JumpOut; it ends between
        // 1.4 and 1.6 s later.
        Assert.True(ladder.CanUse);
        ladder.JumpOut();
        rig.RunSeconds(1.4);
        Assert.False(ladder.CanUse);
        rig.RunSeconds(0.2);
        Assert.True(ladder.CanUse);
    }
}
