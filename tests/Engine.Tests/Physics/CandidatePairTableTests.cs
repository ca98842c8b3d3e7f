using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

// The simulation's table of candidate pairs starts small (each step walks all of it) and must still grow when a
// crowd of bodies makes more pairs than it holds.
public class CandidatePairTableTests
{
    [Fact]
    public void A_new_world_starts_with_the_small_table_and_a_crowd_grows_it_without_losing_contacts()
    {
        using var scene = new PhysicsScene();
        Floor();
        scene.Steps(1);
        Assert.Equal(1024, PhysicsCount("CandidatePairSlots"));

        // 625 balls dropped side by side on the floor: a pair each with the floor, more than the small table takes.
        var balls = new List<GameObject>();
        for (int x = 0; x < 25; x++)
            for (int z = 0; z < 25; z++)
                balls.Add(Sphere("Ball", new Vector3(x * 0.6f, 0.5f, z * 0.6f), 0.25f, body: true));
        scene.Steps(90);

        Assert.True(PhysicsCount("CandidatePairSlots") > 1024, "the table grew");
        foreach (var ball in balls)
        {
            var p = ball.transform.position;
            Assert.True(p.Y > 0.2f && p.Y < 0.3f, $"a ball did not come to rest on the floor: {p}");
        }
    }
}
