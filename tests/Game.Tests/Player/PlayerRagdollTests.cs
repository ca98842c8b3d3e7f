/*
 * Builds a mannequin with a Ragdoll and a zq_PlayerRagdoll on the same object in a test host, then
 * switches the ragdoll physics on, off and on again. One frame runs after each switch before the
 * colliders and the bodies' isKinematic flags are read.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Players;

public class PlayerRagdollTests
{
    [Fact]
    public void Ragdoll_physics_switch_off_and_back_on_with_every_bone_collider()
    {
        using var host = EngineHost.ForTests();
        var body = Mannequin.Build(null);
        var ragdoll = body.gameObject.AddComponent<Ragdoll>();
        var player = body.gameObject.AddComponent<zq_PlayerRagdoll>();
        player.ragdoll = ragdoll;
        host.Frame();

        player.SetActiveRagdollPhysics(true);
        host.Frame();
        Assert.All(body.Colliders(), c => Assert.True(c.enabled));

        player.SetActiveRagdollPhysics(false);
        host.Frame();
        Assert.All(ragdoll.Bodies, rb => Assert.True(rb.isKinematic));
        Assert.All(body.Colliders(), c => Assert.False(c.enabled));

        player.SetActiveRagdollPhysics(true);
        host.Frame();
        Assert.All(ragdoll.Bodies, rb => Assert.False(rb.isKinematic));
        Assert.All(body.Colliders(), c => Assert.True(c.enabled));
        // Counts the colliders held by the bodies against those on the mannequin, so one dropped
        // or attached twice by the switching changes the sum.
        Assert.Equal(body.Colliders().Count, ragdoll.Bodies.Sum(rb => rb.colliders.Count));
    }
}
