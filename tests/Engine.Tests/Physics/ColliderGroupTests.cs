using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

// A body's hit boxes are held in the physics tree as one box for the whole body, and only go into the tree one
// by one while a moving body could touch them. Whatever the tree holds, every query must answer as it does with a
// box in the tree for each of them, and they must still be hit, pushed against and let go of as plain colliders.
public class ColliderGroupTests
{
    const int BonesWithColliders = 12;
    const int Crates = 8, Players = 9;

    static int OutOfTree => PhysicsCount("GroupMembersOutOfTree");

    /// <summary>Three bodies in poses of their own, a wall, a crate and a body on layers of their own, and a trigger.</summary>
    static Mannequin[] Bodies()
    {
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(10f, 3f, 0.5f));
        Box("Crate", new Vector3(-2.6f, 0.5f, 0.8f), Vector3.One, layer: Crates);
        Box("Zone", new Vector3(1.2f, 1f, 0f), new Vector3(1.5f, 2f, 1.5f), trigger: true);
        var random = new Random(5);
        var bodies = new Mannequin[3];
        for (int i = 0; i < bodies.Length; i++)
        {
            var body = Mannequin.Build(null, name: $"Body{i}", layer: i == 2 ? Players : 0);
            body.transform.SetPositionAndRotation(new Vector3(-1.5f + 1.5f * i, 0f, 0.3f * i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f * i));
            foreach (var spec in MannequinLayout.Bones)
            {
                var axis = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                body.GetBoneTransform(spec.Bone)!.localRotation = Quaternion.CreateFromAxisAngle(axis, random.NextSingle() * 0.8f);
            }
            bodies[i] = body;
        }
        return bodies;
    }

    static string Hit(in RaycastHit h) => FormattableString.Invariant(
        $"{h.collider.transform.root.name}/{h.collider.name} {h.distance:R} ({h.point.X:R} {h.point.Y:R} {h.point.Z:R}) ({h.normal.X:R} {h.normal.Y:R} {h.normal.Z:R})");

    /// <summary>Rays, casts and overlaps through and around the bodies, each with every mask, trigger rule and ignored root.</summary>
    static List<string> Answers(Mannequin[] bodies)
    {
        var answers = new List<string>();
        var random = new Random(11);
        int[] masks = [Physics.DefaultRaycastLayers, 1 << Players, Physics.AllLayers & ~1];
        QueryTriggerInteraction[] triggerRules = [QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide];
        Transform?[] ignored = [null, bodies[1].transform];
        var hits = new RaycastHit[32];
        var few = new RaycastHit[2];
        var touching = new Collider[32];
        var some = new Collider[3];
        for (int q = 0; q < 60; q++)
        {
            // From around the bodies towards a point of one of them.
            var target = bodies[q % 3].transform.position + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 1.9f, random.NextSingle() - 0.5f);
            var from = target + Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.3f, random.NextSingle() - 0.5f)) * 4f;
            var dir = target - from;
            float radius = 0.05f + random.NextSingle() * 0.4f;
            foreach (int mask in masks)
                foreach (var rule in triggerRules)
                    foreach (var root in ignored)
                    {
                        var line = new StringBuilder(FormattableString.Invariant($"{q} {mask} {rule} {root?.name}:"));
                        line.Append(" ray ").Append(Physics.Raycast(from, dir, out var h, 10f, mask, rule, root) ? Hit(h) : "-");
                        int n = Physics.RaycastNonAlloc(from, dir, hits, 10f, mask, rule, root);
                        for (int i = 0; i < n; i++) line.Append(" all ").Append(Hit(hits[i]));
                        n = Physics.RaycastNonAlloc(from, dir, few, 10f, mask, rule, root);
                        for (int i = 0; i < n; i++) line.Append(" few ").Append(Hit(few[i]));
                        line.Append(" sphere ").Append(Physics.SphereCast(from, radius, dir, out h, 10f, mask, rule, root) ? Hit(h) : "-");
                        line.Append(" box ").Append(Physics.BoxCast(from, new Vector3(radius, 0.1f, 0.2f), dir, out h, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), 10f, mask, rule, root) ? Hit(h) : "-");
                        line.Append(" check ").Append(Physics.CheckSphere(target, radius, mask, rule, root));
                        n = Physics.OverlapSphereNonAlloc(target, radius * 2f, touching, mask, rule, root);
                        for (int i = 0; i < n; i++) line.Append(" touch ").Append(touching[i].transform.root.name).Append('/').Append(touching[i].name);
                        n = Physics.OverlapSphereNonAlloc(target, radius * 4f, some, mask, rule, root);
                        for (int i = 0; i < n; i++) line.Append(" some ").Append(some[i].transform.root.name).Append('/').Append(some[i].name);
                        answers.Add(line.ToString());
                    }
        }
        return answers;
    }

    /// <summary>The answers, with a body moved since the last sync as well: queries see it where it was synced.</summary>
    static List<string> AnswersWithOneMovedSinceTheSync(Mannequin[] bodies)
    {
        var answers = Answers(bodies);
        var moved = bodies[0].transform;
        moved.position += new Vector3(0.4f, 0f, 0.2f);
        answers.AddRange(Answers(bodies));
        moved.position -= new Vector3(0.4f, 0f, 0.2f);
        return answers;
    }

    [Fact]
    public void Every_query_answers_as_it_does_with_a_box_in_the_tree_for_each_hit_box()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        var bodies = Bodies();
        scene.Steps(3);
        Assert.Equal(3, PhysicsCount("GroupCount"));
        Assert.Equal(3 * BonesWithColliders, OutOfTree);
        var grouped = AnswersWithOneMovedSinceTheSync(bodies);
        Assert.Contains(grouped, a => a.Contains("Body2/Head"));

        foreach (var body in bodies) EngineObject.Destroy(body.GetComponent<ColliderGroup>()!);
        scene.Steps(1);
        Assert.Equal(0, PhysicsCount("GroupCount"));
        Assert.Equal(0, OutOfTree);
        var single = AnswersWithOneMovedSinceTheSync(bodies);

        Assert.Equal(single.Count, grouped.Count);
        for (int i = 0; i < single.Count; i++) Assert.Equal(single[i], grouped[i]);
        Assert.Empty(log.Errors);
    }

    // A box out of the tree is worked out only when something reads it, from the pose the last sync saw (not the one
    // its bone has moved to since), and its group's box must follow boxes nothing read: walked and turned a stride
    // a sync with no query in between, then a little further without a sync, the bodies answer every query as their
    // boxes one by one do.
    [Theory]
    [InlineData(0.2f)] // within the group box's slack
    [InlineData(0.8f)] // past it
    [InlineData(6f)]   // far off
    public void A_body_moved_between_syncs_with_nothing_asking_answers_as_its_boxes_one_by_one(float stride)
    {
        List<string> Run(bool grouped)
        {
            using var scene = new PhysicsScene();
            var bodies = Bodies();
            if (!grouped) foreach (var body in bodies) EngineObject.Destroy(body.GetComponent<ColliderGroup>()!);
            scene.Steps(3);
            var walker = bodies[0].transform;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            for (int i = 0; i < 4; i++)
            {
                walker.SetPositionAndRotation(walker.position + new Vector3(stride, 0f, 0.5f * stride), turn * walker.rotation);
                scene.Steps(1);
            }
            walker.SetPositionAndRotation(walker.position + new Vector3(0.3f, 0f, 0.1f), turn * walker.rotation);
            return Answers(bodies);
        }

        var grouped = Run(grouped: true);
        Assert.Contains(grouped, a => a.Contains("Body0/"));
        Assert.Equal(Run(grouped: false), grouped);
    }

    [Fact]
    public void A_character_walking_into_a_body_stops_where_it_stops_against_its_boxes_one_by_one()
    {
        Vector3 Walk(bool grouped)
        {
            using var scene = new PhysicsScene();
            var bodies = Bodies();
            if (!grouped) foreach (var body in bodies) EngineObject.Destroy(body.GetComponent<ColliderGroup>()!);
            scene.Steps(3);
            var walker = new GameObject("Walker");
            walker.transform.position = new Vector3(1.5f, 0.05f, -3f);
            var controller = walker.AddComponent<CharacterController>();
            controller.height = 1.8f;
            controller.radius = 0.3f;
            controller.center = new Vector3(0f, 0.9f, 0f);
            for (int i = 0; i < 40; i++) controller.Move(new Vector3(-0.01f, -0.01f, 0.1f));
            return walker.transform.position;
        }

        var alone = Walk(grouped: false);
        var unblocked = new Vector2(1.5f - 0.4f, -3f + 4f);
        Assert.True(Vector2.Distance(new Vector2(alone.X, alone.Z), unblocked) > 0.1f, $"nothing stood in the walker's way: {alone}");
        Assert.Equal(alone, Walk(grouped: true));
    }

    /// <summary>Where a ball ends up, step by step, thrown at a standing body or dropped on its head.</summary>
    static List<Vector3> Throw(bool grouped, Vector3 from, Vector3 velocity)
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        var body = Mannequin.Build(null);
        if (!grouped) EngineObject.Destroy(body.GetComponent<ColliderGroup>()!);
        scene.Steps(3);
        if (grouped) Assert.Equal(BonesWithColliders, OutOfTree);
        var ball = Sphere("Ball", from, 0.1f, body: true);
        ball.GetComponent<Rigidbody>()!.velocity = velocity;
        var path = new List<Vector3>();
        for (int i = 0; i < 80; i++)
        {
            scene.Steps(1);
            path.Add(ball.transform.position);
        }
        if (grouped) Assert.Equal(0, OutOfTree); // the ball came near: the boxes went into the tree for it
        Assert.Empty(log.Errors);
        return path;
    }

    [Theory]
    [InlineData(0f, 2.5f, 0f, 0f, 0f, 0f)]    // dropped on the head
    [InlineData(0f, 1.4f, -3f, 0f, 2f, 12f)]  // thrown at the chest
    public void A_ball_bounces_off_a_body_as_it_does_off_its_boxes_one_by_one(float x, float y, float z, float vx, float vy, float vz)
    {
        var alone = Throw(grouped: false, new Vector3(x, y, z), new Vector3(vx, vy, vz));
        var grouped = Throw(grouped: true, new Vector3(x, y, z), new Vector3(vx, vy, vz));
        // It met the body: it never got through to the far side, nor down past the head.
        Assert.True(alone.TrueForAll(p => p.Z < 0.2f) && (z < 0f || alone[^1].Y > 1.5f), $"the ball passed the body: {alone[^1]}");
        Assert.Equal(alone, grouped);
    }

    /// <summary>The steps at which a body's group closed after a ball flew over its head and rolled away.</summary>
    static List<int> ClosingsAfterABallFliesPast(int cratesFirst)
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        Mannequin.Build(null);
        scene.Steps(3);
        // Crates far off, made just before the ball: the tree gives the ball another node.
        for (int i = 0; i < cratesFirst; i++) Box($"Crate{i}", new Vector3(20f + 2f * i, 0.5f, 20f), Vector3.One);
        var ball = Sphere("Ball", new Vector3(0f, 2.4f, -3f), 0.1f, body: true);
        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0.5f, 10f);
        var closings = new List<int>();
        bool wasOpen = false;
        for (int step = 0; step < 400; step++)
        {
            scene.Steps(1);
            bool open = OutOfTree == 0;
            if (wasOpen && !open) closings.Add(step);
            wasOpen = open;
        }
        Assert.True(ball.transform.position.Z > 3f, $"the ball did not get past the body: {ball.transform.position}");
        Assert.Empty(log.Errors);
        return closings;
    }

    // The tree's table of candidate pairs drops a stale pair only when its slow sweep reaches the pair's slot, and
    // where a pair sits depends on the tree's node numbers and on the process's hashing: the group must not wait
    // for that sweep, or two processes of one match would hold their bodies' boxes in the tree at other times.
    [Fact]
    public void A_group_closes_after_a_ball_flies_past_at_the_same_step_however_the_tree_numbers_its_nodes()
    {
        var first = ClosingsAfterABallFliesPast(cratesFirst: 0);
        Assert.NotEmpty(first); // the ball came near enough to open it
        foreach (int crates in new[] { 1, 2, 3, 4, 5, 6 }) Assert.Equal(first, ClosingsAfterABallFliesPast(crates));
    }

    static bool HitsHead(Mannequin body) =>
        Physics.Raycast(body.transform.position + new Vector3(0f, MannequinLayout.HeadCentreHeight, -3f), Vector3.UnitZ, out var hit, 6f) && hit.collider.name == "Head";

    [Fact]
    public void A_disabled_or_destroyed_box_is_not_hit_and_one_enabled_again_is()
    {
        using var scene = new PhysicsScene();
        var body = Mannequin.Build(null);
        scene.Steps(3);
        var head = body.GetBoneCollider(HumanBodyBones.Head)!;
        Assert.True(HitsHead(body));

        head.enabled = false;
        Assert.False(HitsHead(body));
        Assert.Equal(BonesWithColliders - 1, OutOfTree);
        head.enabled = true;
        Assert.True(HitsHead(body));
        scene.Steps(3);
        Assert.Equal(BonesWithColliders, OutOfTree);

        // Its group let go: every box still answers for itself, and joins it again once it is back.
        var group = body.GetComponent<ColliderGroup>()!;
        group.enabled = false;
        Assert.Equal(0, OutOfTree);
        Assert.True(HitsHead(body));
        body.transform.position += new Vector3(3f, 0f, 0f);
        scene.Steps(1);
        Assert.True(HitsHead(body));
        group.enabled = true;
        scene.Steps(3);
        Assert.Equal(BonesWithColliders, OutOfTree);
        Assert.True(HitsHead(body));

        EngineObject.Destroy(head);
        scene.Steps(1);
        Assert.False(HitsHead(body));
        Assert.Equal(BonesWithColliders - 1, OutOfTree);
    }

    /// <summary>
    /// A query that leaves out a root passes a whole group by at once when the group's object is under it; a box moved
    /// out of the body (still in its group) is tested as any collider. Each with the group closed, then open.
    /// </summary>
    [Theory]
    [InlineData("body", false)]
    [InlineData("squad", false)]      // an ancestor of the body
    [InlineData("unrelated", true)]
    [InlineData("moved-out", true)]   // the head put under another object, the body ignored
    public void A_query_ignoring_a_root_leaves_out_exactly_the_boxes_under_it(string ignoring, bool headHit)
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        var squad = new GameObject("Squad");
        var other = new GameObject("Other");
        var body = Mannequin.Build(squad.transform);
        scene.Steps(3);
        var head = body.GetBoneCollider(HumanBodyBones.Head)!;
        if (ignoring == "moved-out") head.transform.SetParent(other.transform, true);
        var root = ignoring switch { "squad" => squad.transform, "unrelated" => other.transform, _ => body.transform };
        var headAt = body.transform.position + new Vector3(0f, MannequinLayout.HeadCentreHeight, 0f);
        var from = headAt + new Vector3(0f, 0f, -3f);
        var touching = new Collider[32];

        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                // A ball resting on the head opens the group: its boxes are in the tree one by one.
                Sphere("Ball", headAt + new Vector3(0f, 0.4f, 0f), 0.1f, body: true);
                scene.Steps(2);
                Assert.Equal(0, OutOfTree);
            }
            else Assert.Equal(BonesWithColliders, OutOfTree);
            bool rayHit = Physics.Raycast(from, Vector3.UnitZ, out var hit, 6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, root);
            Assert.True(headHit == (rayHit && hit.collider == head), rayHit ? hit.collider.name : "-");
            bool castHit = Physics.SphereCast(from, 0.05f, Vector3.UnitZ, out hit, 6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, root);
            Assert.Equal(headHit, castHit && hit.collider == head);
            int n = Physics.OverlapSphereNonAlloc(headAt, 0.05f, touching, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, root);
            Assert.Equal(headHit, touching.AsSpan(0, n).Contains(head));
            // Only the moved head can be met: every box still under the ignored body is left out.
            n = Physics.OverlapSphereNonAlloc(body.transform.position + new Vector3(0f, 1f, 0f), 1.5f, touching, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, root);
            int expected = ignoring switch { "unrelated" => BonesWithColliders, "moved-out" => 1, _ => 0 };
            Assert.Equal(expected, touching.AsSpan(0, n).ToArray().Count(c => c.transform.IsChildOf(body.transform) || c == head));
        }
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_box_moved_in_or_out_from_under_an_ignored_body_after_a_query_is_seen_by_the_next()
    {
        // Whether the group's boxes are all under its body is kept between queries: every way a box leaves or comes
        // back must reach it, within the body's own tree as well as from another.
        using var scene = new PhysicsScene();
        var squad = new GameObject("Squad");
        var other = new GameObject("Other");
        var body = Mannequin.Build(squad.transform);
        scene.Steps(3);
        var head = body.GetBoneCollider(HumanBodyBones.Head)!;
        var bone = head.transform.parent;
        var headAt = body.transform.position + new Vector3(0f, MannequinLayout.HeadCentreHeight, 0f);
        var from = headAt + new Vector3(0f, 0f, -3f);
        bool HeadHit() => Physics.Raycast(from, Vector3.UnitZ, out var hit, 6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, body.transform)
            && hit.collider == head;

        Assert.False(HeadHit());
        head.transform.SetParent(squad.transform, true); // the same tree, no longer under the body
        Assert.True(HeadHit());
        head.transform.SetParent(bone, true);
        Assert.False(HeadHit());
        head.transform.SetParent(other.transform, true); // another tree
        Assert.True(HeadHit());
        other.transform.SetParent(body.transform, true); // its new tree joins the body's
        Assert.False(HeadHit());
    }

    [Fact]
    public void A_body_that_falls_as_a_ragdoll_is_hit_in_its_bones_where_they_lie()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        var body = Mannequin.Build(null);
        scene.Steps(3);
        var ragdoll = body.gameObject.AddComponent<Ragdoll>();
        ragdoll.Activate();
        Assert.Equal(0, OutOfTree);
        ragdoll.SetVelocity(new Vector3(0f, 0f, 1f));
        scene.Steps(150);
        var hips = body.GetBoneTransform(HumanBodyBones.Hips)!.position;
        Assert.True(hips.Y < 0.4f, $"the body is still up: hips at {hips}");
        Assert.True(Physics.Raycast(hips + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out var hit, 3f));
        Assert.True(hit.collider.transform.IsChildOf(body.transform) && hit.collider.attachedRigidbody != null, $"hit {hit.collider.name}");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_body_made_again_from_a_spent_copy_is_hit_where_it_stands()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        var template = new GameObject("Soldier");
        Mannequin.Build(template.transform).gameObject.AddComponent<Ragdoll>();
        template.SetActive(false);

        var first = EngineObject.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity);
        first.SetActive(true);
        scene.Steps(3);
        var body = first.GetComponentInChildren<Mannequin>()!;
        Assert.True(HitsHead(body));
        // A death: the body falls, then the copy goes.
        body.GetComponent<Ragdoll>()!.Activate();
        scene.Steps(20);
        EngineObject.Destroy(first);
        scene.Steps(3);

        var place = new Vector3(6f, 0f, 2f);
        Assert.True(EngineObject.Reinstantiate(first, place, Quaternion.Identity));
        first.SetActive(true);
        scene.Steps(3);
        body = first.GetComponentInChildren<Mannequin>()!;
        Assert.False(body.GetComponent<Ragdoll>()!.IsActive);
        Assert.True(HitsHead(body));
        Assert.False(Physics.Raycast(new Vector3(0f, 0.2f, -3f), Vector3.UnitZ, 6f), "something is left where the first life fell");
        Assert.Equal(BonesWithColliders, OutOfTree);
        Assert.Empty(log.Errors);
    }

    // The sync looks at a group again only once one of its members' transforms moved.
    [Fact]
    public void A_body_left_still_is_hit_where_a_bone_and_then_the_whole_body_move_to()
    {
        using var scene = new PhysicsScene();
        var body = Mannequin.Build(null, name: "Body");
        scene.Steps(30);
        var head = body.GetBoneTransform(HumanBodyBones.Head)!;
        var headBox = body.GetBoneCollider(HumanBodyBones.Head)!;
        Assert.True(Physics.Raycast(Middle(head) - new Vector3(3f, 0f, 0f), Vector3.UnitX, out var hit, 6f));
        Assert.Same(headBox, hit.collider);

        head.localPosition += new Vector3(0f, 1f, 0f);
        scene.Steps(1);
        Assert.True(Physics.Raycast(Middle(head) - new Vector3(3f, 0f, 0f), Vector3.UnitX, out hit, 6f));
        Assert.Same(headBox, hit.collider);

        var before = Middle(head);
        body.transform.position += new Vector3(0f, 0f, 4f);
        scene.Steps(1);
        Assert.False(Physics.Raycast(before - new Vector3(3f, 0f, 0f), Vector3.UnitX, 6f));
        Assert.True(Physics.Raycast(Middle(head) - new Vector3(3f, 0f, 0f), Vector3.UnitX, out hit, 6f));
        Assert.Same(headBox, hit.collider);
        Assert.Equal(BonesWithColliders, OutOfTree);

        // The head's box sits above its joint (the body stands in its rest pose).
        static Vector3 Middle(Transform head) => head.position + new Vector3(0f, 0.12f, 0f);
    }

    // A bone marks its body's group itself while the group holds its box; once the group is gone the box is a
    // plain static collider again, and a move of the bone must reach the physics that way, and the group's way
    // once it is back.
    [Fact]
    public void A_bone_moved_while_its_body_has_no_group_and_once_it_has_one_again_is_hit_where_it_went()
    {
        using var scene = new PhysicsScene();
        var body = Mannequin.Build(null, name: "Body");
        scene.Steps(3);
        var head = body.GetBoneTransform(HumanBodyBones.Head)!;
        var headBox = body.GetBoneCollider(HumanBodyBones.Head)!;
        var group = body.GetComponent<ColliderGroup>()!;
        foreach (bool grouped in new[] { false, true })
        {
            group.enabled = grouped;
            scene.Steps(1);
            var before = Middle(head);
            head.localPosition += new Vector3(0f, 1f, 0f);
            scene.Steps(1);
            Assert.False(Physics.Raycast(before - new Vector3(3f, 0f, 0f), Vector3.UnitX, 6f), $"grouped {grouped}: still hit where the head was");
            Assert.True(Physics.Raycast(Middle(head) - new Vector3(3f, 0f, 0f), Vector3.UnitX, out var hit, 6f), $"grouped {grouped}: not hit where the head went");
            Assert.Same(headBox, hit.collider);
        }

        static Vector3 Middle(Transform head) => head.position + new Vector3(0f, 0.12f, 0f);
    }

    // A bone's object can be given a new transform (a rectangle for the interface); its box, out of the tree in
    // its group, must follow the new one.
    [Fact]
    public void A_bone_whose_transform_was_replaced_is_hit_where_it_moves_to()
    {
        using var scene = new PhysicsScene();
        var body = Mannequin.Build(null, name: "Body");
        scene.Steps(3);
        var headBox = body.GetBoneCollider(HumanBodyBones.Head)!;
        var start = body.transform.position + new Vector3(0f, MannequinLayout.HeadCentreHeight, 0f);
        headBox.gameObject.AddComponent(typeof(Engine.UI.RectTransform));
        scene.Steps(1);
        headBox.transform.position += new Vector3(2f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(BonesWithColliders, OutOfTree);
        var moved = start + new Vector3(2f, 0f, 0f);
        Assert.True(Physics.Raycast(moved - new Vector3(0f, 0f, 3f), Vector3.UnitZ, out var hit, 6f), "not hit where the head went");
        Assert.Same(headBox, hit.collider);
    }
}
