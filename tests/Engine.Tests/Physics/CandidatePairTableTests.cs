using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

// The simulation's table of candidate pairs starts small (each step walks all of it) and must still grow when a
// crowd of bodies makes more pairs than it holds, and go back to the small size once the crowd is gone; pairs of
// bodies that all came to rest leave it at once.
public class CandidatePairTableTests
{
    const int SmallTable = 256;

    [Fact]
    public void A_new_world_starts_with_the_small_table_a_crowd_grows_it_without_losing_contacts_and_it_shrinks_back_once_the_crowd_is_gone()
    {
        using var scene = new PhysicsScene();
        Floor();
        scene.Steps(1);
        Assert.Equal(SmallTable, PhysicsCount("CandidatePairSlots"));

        // 625 balls dropped side by side on the floor: a pair each with the floor, more than the small table takes.
        var balls = Crowd(0.5f);
        scene.Steps(5);
        Assert.True(PhysicsCount("CandidatePairSlots") > SmallTable, "the table grew");
        scene.Steps(85);

        foreach (var ball in balls)
        {
            var p = ball.transform.position;
            Assert.True(p.Y > 0.2f && p.Y < 0.3f, $"a ball did not come to rest on the floor: {p}");
        }

        // A second crowd falls, and all of it but five balls goes while they fall: the table is small again with their
        // pairs in it, and the five land.
        foreach (var ball in balls) EngineObject.Destroy(ball);
        var crowd = Crowd(0.6f);
        scene.Steps(3);
        Assert.True(PhysicsCount("CandidatePairSlots") > SmallTable, "the table grew again");
        var kept = crowd.Take(5).ToList();
        foreach (var ball in crowd.Skip(5)) EngineObject.Destroy(ball);
        scene.Steps(2);
        Assert.Equal(SmallTable, PhysicsCount("CandidatePairSlots"));
        // The five fall in a row, each pair of neighbours close enough to be kept as a candidate.
        Assert.Equal(4, PhysicsCount("CandidatePairCount"));
        scene.Steps(120);
        foreach (var ball in kept)
        {
            var p = ball.transform.position;
            Assert.True(p.Y > 0.2f && p.Y < 0.3f, $"a ball left from the second crowd did not land on the floor: {p}");
        }
    }

    /// <summary>625 balls side by side, 0.6 m apart, their centres at the height.</summary>
    static List<GameObject> Crowd(float height)
    {
        var balls = new List<GameObject>();
        for (int x = 0; x < 25; x++)
            for (int z = 0; z < 25; z++)
                balls.Add(Sphere("Ball", new Vector3(x * 0.6f, height, z * 0.6f), 0.25f, body: true));
        return balls;
    }

    [Fact]
    public void Bodies_asleep_on_the_floor_leave_the_table_and_meet_the_floor_again_when_woken()
    {
        using var scene = new PhysicsScene();
        Floor();
        var balls = new[] { -2f, 0f, 2f }.Select(x => Sphere("Ball", new Vector3(x, 0.5f, 0f), 0.25f, body: true).GetComponent<Rigidbody>()!).ToArray();
        for (int i = 0; i < 600 && !balls.All(b => b.IsSleeping()); i++) scene.Steps(1);
        Assert.All(balls, b => Assert.True(b.IsSleeping()));
        scene.Steps(1);
        // The floor and the balls all rest: nothing the table holds could make a contact.
        Assert.Equal(0, PhysicsCount("CandidatePairCount"));

        var woken = balls[1];
        woken.velocity = new Vector3(0f, 3f, 0f);
        scene.Steps(120);

        Assert.InRange(woken.position.Y, 0.2f, 0.3f);
        Assert.True(woken.IsSleeping() || woken.velocity.Length() < 0.1f, $"still moving at {woken.velocity}");
        Assert.Equal(0f, balls[0].position.X + 2f, 3);
    }
}
