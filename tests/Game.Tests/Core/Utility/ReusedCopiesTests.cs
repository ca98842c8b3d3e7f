/*
 * Checks ReusedCopies.Instantiate, which brings a destroyed copy of a template back into use
 * instead of making a new object. A reused copy must look fresh, with its fields at the template's
 * values, a new position and one Awake, and a copy that is still alive must not be handed out.
 */
using System.Numerics;
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Core.Utility;

public sealed class ReusedCopiesTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose() => host.Dispose();

    sealed class Fuse : Behaviour
    {
        public int Ticks = 3;
        public bool WentOff;
        public int Awakes;
        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void A_copy_that_went_is_made_again_as_a_fresh_one_and_a_living_copy_is_never_taken()
    {
        var template = host.World.CreateTemplate("Charge", go => go.AddComponent<Fuse>());
        var first = ReusedCopies.Instantiate(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var fuse = first.GetComponent<Fuse>()!;
        // Both fields are moved off their template values, so a reuse that failed to restore them
        // would show.
        fuse.Ticks = 0;
        fuse.WentOff = true;

        var second = ReusedCopies.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);

        EngineObject.Destroy(first);
        // The first copy becomes available only once it is destroyed and a frame has run.
        host.Frame();
        var third = ReusedCopies.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);

        Assert.Same(first, third);
        Assert.True(third.IsAlive);
        Assert.Equal(new Vector3(0f, 0f, 5f), third.transform.position);
        var again = third.GetComponent<Fuse>()!;
        // Awakes is 1, not 2: the counter is reset with the other fields, and then Awake runs
        // again.
        Assert.Equal((3, false, 1), (again.Ticks, again.WentOff, again.Awakes));
        Assert.True(second.IsAlive);
    }
}
