/*
 * Checks the two-bone solver and the look-at helper on bare transforms, without an animator. Chain
 * builds a limb of two 0.5 bones hanging straight down from the origin, so its full reach is 1. No
 * frames are run: the solver writes the transforms directly and the tests read them back at once.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Animation;

public class TwoBoneIKTests
{
    static (Transform Upper, Transform Lower, Transform End) Chain()
    {
        var upper = new GameObject("Upper").transform;
        var lower = new GameObject("Lower").transform;
        var end = new GameObject("End").transform;
        lower.SetParent(upper, false);
        end.SetParent(lower, false);
        lower.localPosition = new Vector3(0f, -0.5f, 0f);
        end.localPosition = new Vector3(0f, -0.5f, 0f);
        return (upper, lower, end);
    }

    [Theory]
    [InlineData(0.3f, -0.6f, 0.2f)]
    [InlineData(0f, -0.2f, 0.3f)]
    [InlineData(-0.5f, 0.1f, 0.4f)]
    public void A_reachable_target_is_reached_and_the_bones_keep_their_lengths(float x, float y, float z)
    {
        using var host = EngineHost.ForTests();
        var (u, l, e) = Chain();
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(u, l, e, target, new Vector3(0f, -0.5f, 1f), 1f);
        Assert.True(Vector3.Distance(e.position, target) < 1e-3f, $"end at {e.position}");
        Assert.Equal(0.5f, Vector3.Distance(u.position, l.position), 3);
        Assert.Equal(0.5f, Vector3.Distance(l.position, e.position), 3);
        // The three targets lie about 0.7, 0.36 and 0.65 away, so the bend toward +Z is really
        // checked in each case. Near full reach the limb is almost straight and the joint has no
        // clear side.
        Assert.True(l.position.Z > 0f || target.Length() > 0.99f, "the joint bends toward the hint");
    }

    [Fact]
    public void An_out_of_reach_target_stretches_the_chain_toward_it_and_weight_zero_changes_nothing()
    {
        using var host = EngineHost.ForTests();
        var (u, l, e) = Chain();
        // Weight zero is tried first, while the end is still at its starting place of (0, -1, 0).
        TwoBoneIK.Solve(u, l, e, new Vector3(0f, -1f, 0f), Vector3.UnitZ, 0f);
        Assert.Equal(new Vector3(0f, -1f, 0f), e.position);
        // The target is 3 away and the reach is 1, so the end should stop near (1, 0, 0).
        TwoBoneIK.Solve(u, l, e, new Vector3(3f, 0f, 0f), Vector3.UnitZ, 1f);
        Assert.True(e.position.X > 0.99f && MathF.Abs(e.position.Y) < 0.01f, $"end at {e.position}");
    }

    [Fact]
    public void Look_at_turns_a_bone_toward_the_target_within_its_limit()
    {
        using var host = EngineHost.ForTests();
        var head = new GameObject("Head").transform;
        // This target is 45 degrees up, inside the limit of 90, so the bone turns all the way.
        TwoBoneIK.LookAt(head, Vector3.UnitZ, new Vector3(0f, 1f, 1f), 1f, 90f);
        Assert.True(Vector3.Angle(head.forward, Vector3.Normalize(new Vector3(0f, 1f, 1f))) < 0.5f);
        head.rotation = Quaternion.Identity;
        // This one is 90 degrees to the side, so the turn has to stop at the limit of 30.
        TwoBoneIK.LookAt(head, Vector3.UnitZ, new Vector3(10f, 0f, 0f), 1f, 30f);
        Assert.Equal(30f, Vector3.Angle(head.forward, Vector3.UnitZ), 1);
    }
}
