using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

// Simulation bodies and shapes are handed out again after their colliders go; nothing of their last owner
// may show through.
public class PhysicsReuseTests
{
    static GameObject Crate(Vector3 position, Vector3 size, bool body)
    {
        var go = Box("Crate", position, size);
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    static Vector3 DropOnFloor(PhysicsScene scene)
    {
        var crate = Crate(new Vector3(0f, 3f, 0f), Vector3.One, body: true);
        scene.Steps(150);
        return crate.transform.position;
    }

    /// <summary>Bodies of every kind and size come and go: static, resized, kinematic, joined by a ragdoll, asleep.</summary>
    static void Churn(PhysicsScene scene)
    {
        var spinning = Crate(new Vector3(5f, 2f, 0f), new Vector3(0.3f, 2f, 0.3f), body: true);
        var rb = spinning.GetComponent<Rigidbody>()!;
        rb.angularVelocity = new Vector3(0f, 20f, 3f);
        rb.useGravity = false;
        rb.drag = 3f;
        var still = Crate(new Vector3(-5f, 1f, 0f), new Vector3(4f, 0.2f, 4f), body: false);
        var moved = Crate(new Vector3(-5f, 4f, 0f), Vector3.One, body: true);
        moved.GetComponent<Rigidbody>()!.isKinematic = true;
        var resting = Crate(new Vector3(-10f, 0.5f, 0f), Vector3.One, body: true);
        var body = Mannequin.Build(null);
        body.transform.position = new Vector3(10f, 0f, 0f);
        scene.Steps(5);
        body.gameObject.AddComponent<Ragdoll>().Activate();
        scene.Steps(150);
        Assert.True(resting.GetComponent<Rigidbody>()!.IsSleeping(), "one of them has fallen asleep");
        foreach (var go in new[] { spinning, still, moved, resting, body.gameObject }) EngineObject.Destroy(go);
        scene.Steps(2);
    }

    [Fact]
    public void A_body_made_from_reused_parts_falls_and_lands_as_a_fresh_one_does()
    {
        Vector3 fresh;
        using (var scene = new PhysicsScene())
        {
            Floor();
            fresh = DropOnFloor(scene);
        }

        using (var scene = new PhysicsScene())
        {
            Floor();
            Churn(scene);
            Churn(scene);
            Assert.True(PhysicsCount("ParkedBodyCount") > 0, "the churn leaves bodies to hand out");
            var reused = DropOnFloor(scene);
            Assert.True(Vector3.Distance(fresh, reused) < 1e-3f, $"fresh {fresh}, reused {reused}");
        }
    }

    [Fact]
    public void Colliders_that_leave_while_touching_leave_no_touching_pair_behind()
    {
        // A stack of crates on the floor, taken away crate by crate from the bottom and from the top: a pair goes when
        // either of its colliders leaves, and the other one may leave later or touch something new first.
        using var scene = new PhysicsScene();
        Floor();
        for (int round = 0; round < 2; round++)
        {
            var crates = new List<GameObject>();
            for (int i = 0; i < 4; i++) crates.Add(Crate(new Vector3(0f, 0.5f + i * 1.01f, 0f), Vector3.One, body: true));
            scene.Steps(60);
            Assert.True(PhysicsCount("TouchingPairCount") >= 4, $"{PhysicsCount("TouchingPairCount")} pairs touching");
            if (round == 1) crates.Reverse();
            foreach (var crate in crates)
            {
                EngineObject.Destroy(crate);
                scene.Steps(20);
            }
            Assert.Equal(0, PhysicsCount("TouchingPairCount"));
        }
    }

    [Fact]
    public void A_reused_shape_takes_the_size_of_its_new_collider()
    {
        using var scene = new PhysicsScene();
        var small = Crate(Vector3.Zero, new Vector3(1f, 1f, 1f), body: false);
        scene.Steps(1);
        EngineObject.Destroy(small);
        scene.Steps(1);
        Crate(Vector3.Zero, new Vector3(3f, 3f, 3f), body: false);
        scene.Steps(1);

        // 1.3 m off centre: inside the new crate only.
        Assert.True(Physics.Raycast(new Vector3(-10f, 1.3f, 0f), Vector3.UnitX, out var hit, 20f));
        Assert.InRange(hit.point.X, -1.51f, -1.49f);

        // Resting contact with a dynamic body uses the new size too.
        var ball = Sphere("Ball", new Vector3(0f, 4f, 0f), 0.25f, body: true);
        scene.Steps(150);
        Assert.InRange(ball.transform.position.Y, 1.7f, 1.8f);
    }

    [Fact]
    public void Bot_lives_reuse_the_same_bodies_instead_of_adding_more()
    {
        using var scene = new PhysicsScene();
        Floor();
        int parkedAfterFirst = 0;
        for (int life = 0; life < 20; life++)
        {
            var body = Mannequin.Build(null);
            scene.Steps(2);
            body.gameObject.AddComponent<Ragdoll>().Activate();
            scene.Steps(10);
            EngineObject.Destroy(body.gameObject);
            scene.Steps(1);
            if (life == 0) parkedAfterFirst = PhysicsCount("ParkedBodyCount");
        }
        Assert.Equal(parkedAfterFirst, PhysicsCount("ParkedBodyCount"));
    }

    [Fact]
    public void A_fallen_bodys_hit_boxes_serve_the_next_body_and_other_colliders_where_they_stand()
    {
        // A bone of a body at rest leaves with its static body and shape kept out of the tree, and the next collider
        // of that shape takes both as they are: they must answer queries and contacts at their new places.
        using var scene = new PhysicsScene();
        Floor();
        var first = Mannequin.Build(null);
        scene.Steps(5);
        Assert.True(PhysicsCount("GroupMembersOutOfTree") > 0, "the standing body's group closed");
        first.gameObject.AddComponent<Ragdoll>().Activate();
        scene.Steps(2);
        EngineObject.Destroy(first.gameObject);
        scene.Steps(1);

        // A plain static capsule takes a kept one, put into the tree at its own place.
        var post = new GameObject("Post");
        post.transform.position = new Vector3(-4f, 1f, 0f);
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 2f;
        // The next body takes the others, out of the tree as the members of its closed group are.
        var next = Mannequin.Build(null);
        next.transform.position = new Vector3(4f, 0f, 0f);
        int outOfTree = PhysicsCount("GroupMembersOutOfTree");
        Assert.True(outOfTree > 0, "the next body's bones stayed out of the tree");
        scene.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(-10f, 1f, 0f), Vector3.UnitX, out var hit, 20f));
        Assert.Equal(post, hit.collider.gameObject);
        Assert.InRange(hit.point.X, -4.31f, -4.29f);
        var head = next.GetBoneTransform(HumanBodyBones.Head)!.position;
        Assert.True(Physics.Raycast(new Vector3(head.X, 5f, head.Z), -Vector3.UnitY, out hit, 10f));
        Assert.True(hit.collider.transform.IsChildOf(next.transform), $"hit {hit.collider.name}");
        Assert.True(hit.point.Y > head.Y, $"hit at {hit.point.Y}, below the head's joint at {head.Y}");

        // Contacts: a ball lands on the post's top, another on the body's head (its group opens for it).
        var onPost = Sphere("OnPost", new Vector3(-4f, 3f, 0f), 0.2f, body: true);
        var onHead = Sphere("OnHead", head + new Vector3(0f, 1f, 0f), 0.2f, body: true);
        scene.Steps(60);
        Assert.InRange(onPost.transform.position.Y, 2.1f, 2.3f);
        Assert.True(onHead.transform.position.Y > head.Y, $"the ball fell to {onHead.transform.position.Y} through the head at {head.Y}");
    }
}
