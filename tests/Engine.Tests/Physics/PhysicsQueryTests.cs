/*
 * Checks the static Physics queries (rays, sphere and box casts, overlaps) against small scenes
 * whose answers can be worked out by hand. Each test opens a PhysicsScene before it makes any
 * collider, since the queries take no scene argument, and disposes it at the end so that its
 * colliders do not stay for the next test. Expected distances follow from the placing: centre
 * minus half the size, along the ray. The later tests change a scene between queries, by layer,
 * owner, parent or position, and ask again, so there the order of change, step or sync, and query
 * is what is being tested.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

/// <summary>
/// Boxes are placed by their centre and sized by full edge length: a box of size 1 at 10 has its
/// near face at 9.5. Exact comparisons serve where no rounding is expected, tolerances where a
/// rotation or a square root comes in.
/// </summary>
public class PhysicsQueryTests
{
    [Fact]
    public void A_ray_starting_inside_a_box_misses_it_but_hits_what_lies_beyond()
    {
        using var scene = new PhysicsScene();
        // Reaches from -1 to 1 on each axis, so the ray starts at its centre and leaves through
        // its back face at z = 1; a hit there would give distance 1 instead of 9.5.
        Box("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var far = Box("Far", new Vector3(0f, 0f, 10f), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(far, hit.gameObject);
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void The_nearer_of_two_boxes_is_returned_with_its_face_normal()
    {
        using var scene = new PhysicsScene();
        Box("Far", new Vector3(10f, 0f, 0f), Vector3.One);
        // A quarter turn leaves the cube's outline as it was, but another local face now looks
        // toward the ray, so the normal is right only if it is turned into world space. The turn
        // also brings rounding, hence the tolerances below.
        var near = Box("Near", new Vector3(5f, 0f, 0f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        // The direction is three units long on purpose: the distance must still come out in metres
        // (4.5), not in multiples of the direction (1.5).
        Assert.True(Physics.Raycast(new Vector3(0f, 0.2f, 0.1f), Vector3.UnitX * 3f, out var hit));
        Assert.Same(near, hit.gameObject);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0.2f, 0.1f), hit.point) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.normal) < 1e-5f);
        // With no parent, the box is its own root, and with no Rigidbody on it the hit reports
        // null for the body.
        Assert.Same(near.transform, hit.root);
        Assert.Null(hit.rigidbody);
    }

    /// <summary>
    /// The trigger stands in front of the wall, so the object that is hit tells whether the trigger
    /// was counted. The UseGlobal row expects a skip, and so also pins the global setting in force
    /// during the test.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(QueryTriggerInteraction.Ignore, false)]
    [InlineData(QueryTriggerInteraction.Collide, true)]
    public void A_trigger_is_skipped_unless_asked_for(QueryTriggerInteraction rule, bool hitsTrigger)
    {
        using var scene = new PhysicsScene();
        var trigger = Box("Trigger", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true);
        var wall = Box("Wall", new Vector3(6f, 0f, 0f), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, Physics.DefaultRaycastLayers, rule));
        Assert.Same(hitsTrigger ? trigger : wall, hit.gameObject);
    }

    [Fact]
    public void Masked_out_layers_and_the_ignore_raycast_layer_are_missed()
    {
        using var scene = new PhysicsScene();
        int player = LayerMask.NameToLayer("Player");
        Box("Player", new Vector3(2f, 0f, 0f), Vector3.One, layer: player);
        // Left out by DefaultRaycastLayers itself, whereas the player box in front of it is taken
        // out by the mask in the call. Both must be passed over for the ray to reach the wall at
        // 6.
        Box("Hidden", new Vector3(4f, 0f, 0f), Vector3.One, layer: LayerMask.NameToLayer("Ignore Raycast"));
        var wall = Box("Wall", new Vector3(6f, 0f, 0f), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f, Physics.DefaultRaycastLayers & ~LayerMask.GetMask("Player")));
        Assert.Same(wall, hit.gameObject);
        // No box is on the Vehicle layer, so nothing may be hit. The next line asks for the Player
        // layer alone and does hit, which shows that the first ray missed that box because of its
        // mask.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 50f, LayerMask.GetMask("Vehicle")));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 50f, LayerMask.GetMask("Player")));
    }

    [Fact]
    public void A_collider_met_by_a_query_is_seen_with_its_new_layer_and_its_shape_with_its_new_owner()
    {
        // Queries remember what each tree leaf stands for; a layer change, a destroyed collider whose shape and body
        // go to the next one, and a body taking another collider must each be seen by the next query.
        using var scene = new PhysicsScene();
        int player = LayerMask.NameToLayer("Player"), vehicle = LayerMask.NameToLayer("Vehicle");
        int playerMask = LayerMask.GetMask("Player"), vehicleMask = LayerMask.GetMask("Vehicle");
        var box = Box("Box", new Vector3(0f, 0f, 5f), Vector3.One, layer: player);
        // The step and the ray after it let the queries meet the box on its first layer, so that a
        // remembered answer exists to go out of date.
        scene.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, playerMask));

        // No step or sync comes between this change and the next two queries: the new layer must
        // count at once, both for losing the box and for finding it.
        box.layer = vehicle;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, playerMask));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, vehicleMask));
        Assert.Same(box, hit.gameObject);

        // On the default layer, so that no layer change tells the queries of the new collider.
        box.layer = 0;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        EngineObject.Destroy(box);
        scene.Steps(1);
        // Same place, size and layer as the destroyed box, so only the identity of the object in
        // the hit can tell a stale answer from a right one.
        var next = Box("Next", new Vector3(0f, 0f, 5f), Vector3.One);
        scene.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Same(next, hit.gameObject);
        next.layer = player;

        // A body on the player layer takes in a second collider on its own layer: its shapes are made again.
        var carried = Box("Carried", new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f), layer: vehicle);
        scene.Steps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, vehicleMask));
        Assert.Same(carried, hit.gameObject);
        carried.transform.SetParent(next.transform);
        // The body takes in the colliders of both the object and its child. Kinematic keeps
        // gravity from moving them, so the rays below still line up after the step.
        next.AddComponent<Rigidbody>().isKinematic = true;
        scene.Steps(1);
        // The child keeps its own layer and is reported as the hit object, although the body
        // belongs to its parent.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, vehicleMask));
        Assert.Same(carried, hit.gameObject);
        // At x = 0.4 the ray passes beside the carried box, which ends at 0.25, and still meets
        // the larger one, which ends at 0.5.
        Assert.True(Physics.Raycast(new Vector3(0.4f, 0f, 0f), Vector3.UnitZ, out hit, 20f, playerMask));
        Assert.Same(next, hit.gameObject);
        Assert.NotNull(hit.rigidbody);
    }

    [Fact]
    public void A_sphere_cast_catches_a_box_edge_that_a_ray_passes()
    {
        using var scene = new PhysicsScene();
        Box("Box", new Vector3(5f, 0f, 0f), Vector3.One);
        var origin = new Vector3(0f, 0.6f, 0f); // 0.1 m above the top face

        Assert.False(Physics.Raycast(origin, Vector3.UnitX, 20f));
        Assert.True(Physics.SphereCast(origin, 0.2f, Vector3.UnitX, out var hit, 20f));
        // The sphere touches the top front edge (4.5, 0.5) when its centre is sqrt(0.2² - 0.1²) short of it.
        Assert.Equal(4.5f - MathF.Sqrt(0.03f), hit.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0.5f, 0f), hit.point) < 1e-3f);
        // The normal points from the edge back to the sphere's centre, about (-0.87, 0.5), and is
        // not that of either face that meets there.
        Assert.True(hit.normal.X < 0f && hit.normal.Y > 0f);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void Overlap_sphere_reaches_exactly_its_radius(float distance, bool included)
    {
        using var scene = new PhysicsScene();
        // The centre lies half the box's size behind the near face: for 4.9 it is at 4.95, and the
        // face is 0.1 m inside the sphere of radius 5.
        var box = Box("Box", new Vector3(distance + 0.05f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f)); // near face at `distance`
        var buffer = new Collider[4];

        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer);
        Assert.Equal(included ? 1 : 0, n);
        Assert.Equal(included, Physics.CheckSphere(Vector3.Zero, 5f));
        // The buffer holds a collider to compare only when the count is 1, so the row that expects
        // no overlap stops at the count.
        if (included) Assert.Same(box.GetComponent<Collider>(), buffer[0]);
    }

    [Fact]
    public void A_cast_that_excludes_a_root_never_hits_its_hit_boxes()
    {
        using var scene = new PhysicsScene();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(0f, 0f, 0f);
        // The cubes span 1.5 to 1.9, 1.0 to 1.4 and 0.3 to 0.7 in height, with their near faces at
        // z = 0.3. The root has no collider itself, so excluding it has to work through the parent
        // chain.
        foreach (var (part, y) in new[] { ("Head", 1.7f), ("Chest", 1.2f), ("Legs", 0.5f) })
        {
            var box = Box(part, new Vector3(0f, y, 0.5f), new Vector3(0.4f, 0.4f, 0.4f));
            box.transform.SetParent(player.transform);
        }
        var wall = Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 0.2f));
        var from = new Vector3(0f, 1.2f, 0f);

        // Without the exclusion the same ray stops at the chest, which proves that the hit boxes
        // do stand in the way of the casts below.
        Assert.Equal("Chest", Physics.Raycast(from, Vector3.UnitZ, out var own) ? own.gameObject.name : null);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 100f, ignoreRoot: player.transform));
        Assert.Same(wall, hit.gameObject);
        // A radius of 0.3 puts the front of the sphere level with the chest's near face from the
        // start, so the exclusion must also hold for a shape that begins in contact.
        Assert.True(Physics.SphereCast(from, 0.3f, Vector3.UnitZ, out hit, 100f, ignoreRoot: player.transform));
        Assert.Same(wall, hit.gameObject);
        Assert.True(Physics.BoxCast(from, new Vector3(0.3f), Vector3.UnitZ, out hit, Quaternion.Identity, 100f, ignoreRoot: player.transform));
        Assert.Same(wall, hit.gameObject);
        var all = Physics.RaycastAll(new Vector3(0f, 1.7f, -1f), Vector3.UnitZ, 100f, ignoreRoot: player.transform);
        Assert.Equal(["Wall"], all.Select(h => h.gameObject.name));
    }

    [Fact]
    public void Overlaps_and_equally_near_hits_are_the_same_whatever_the_shape_of_the_tree()
    {
        // Six boxes round a point, made in an order unlike their places, for a buffer of four; and two walls
        // in one place, so that every cast meets both at the same distance.
        int[] made = [3, 0, 5, 1, 4, 2];
        // Far enough along X that the two groups stay apart: the overlap sphere covers x 17 to 23
        // while the walls end at 2, and the casts along Z at x = 0 pass the ring by.
        var ringCentre = new Vector3(20f, 0f, 0f);
        for (int shape = 0; shape <= 8; shape++)
        {
            using var scene = new PhysicsScene();
            foreach (int k in made)
            {
                float angle = k * MathF.PI / 3f;
                // All six centres are 2 m from the middle, within the radius of 3 used below, so
                // two of them must be left out of a buffer of four. R3, for one, is at 180
                // degrees, at x = 18.
                Box($"R{k}", ringCentre + 2f * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f), new Vector3(0.5f, 0.5f, 0.5f));
            }
            var front = Box("Front", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
            Box("Back", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 1f));
            // Pass 0 queries the tree as the inserts left it; the others ask the same questions
            // after reshaping it and must get the same answers.
            if (shape > 0) ReshapeTree(shape);

            var overlaps = new Collider[4];
            Assert.Equal(4, Physics.OverlapSphereNonAlloc(ringCentre, 3f, overlaps));
            Assert.Equal(["R3", "R0", "R5", "R1"], overlaps.Select(c => c.name)); // the first made, in that order

            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
            // Both walls have their near face at 9.5, so distance cannot decide; the one made
            // first has to win, in each kind of cast.
            Assert.Same(front, hit.gameObject);
            Assert.True(Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out hit, 100f));
            Assert.Same(front, hit.gameObject);
            Assert.True(Physics.BoxCast(Vector3.Zero, new Vector3(0.3f), Vector3.UnitZ, out hit, Quaternion.Identity, 100f));
            Assert.Same(front, hit.gameObject);
            // Room for one hit while two are equally near: the choice of which to keep must follow
            // the same rule as the single casts.
            var nearest = new RaycastHit[1];
            Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, nearest, 100f));
            Assert.Same(front, nearest[0].gameObject);
        }
    }

    [Fact]
    public void Raycast_all_lists_each_collider_once_nearest_first()
    {
        using var scene = new PhysicsScene();
        // Made from the farthest to the nearest, so a list in order of creation would come out
        // reversed and fail.
        for (int i = 3; i >= 1; i--) Box($"B{i}", new Vector3(0f, 0f, i * 3f), Vector3.One);
        var buffer = new RaycastHit[2];

        Assert.Equal(["B1", "B2", "B3"], Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.gameObject.name));
        // The return value is the number of hits written, 2, not the 3 boxes on the ray, and the
        // two kept must be the nearest rather than the first found.
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer));
        Assert.Equal(["B1", "B2"], buffer.Select(h => h.gameObject.name));
    }

    [Fact]
    public void Spheres_capsules_and_meshes_are_hit_where_their_surface_is()
    {
        using var scene = new PhysicsScene();
        var sphere = Sphere("Sphere", new Vector3(0f, 0f, 10f), 1f);
        var capsuleGo = new GameObject("Capsule");
        capsuleGo.transform.position = new Vector3(5f, 0f, 10f);
        var capsule = capsuleGo.AddComponent<CapsuleCollider>();
        // The height includes both caps: half of 3 less the radius 0.5 puts the cap centres 1 m
        // above and below the middle.
        capsule.height = 3f;
        capsule.radius = 0.5f;
        var meshGo = new GameObject("Mesh");
        meshGo.transform.position = new Vector3(-5f, 0f, 0f);
        // Both triangles are wound so that the cross product of their first two edges from vertex
        // 0 points to +Y. Swapping two indices would turn a face over and reverse the two mesh
        // checks at the end.
        meshGo.AddComponent<MeshCollider>().SetMesh([new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)], [0, 2, 1, 0, 3, 2]);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(sphere, hit.gameObject);
        Assert.Equal(9f, hit.distance, 4);
        // Over the top cap of the capsule: the cap's centre is at y = 1, so the top is at 1.5.
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 10f), -Vector3.UnitY, out hit));
        Assert.Equal(3.5f, hit.distance, 4);
        // Starts inside the sphere, which must not count, and meets the capsule's straight part
        // 0.4 to the side of its axis. The surface there is sqrt(0.5² - 0.4²) = 0.3 before the
        // axis at x = 5, hence 4.7.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.5f, 10f + 0.4f), Vector3.UnitX, out hit, 10f, Physics.DefaultRaycastLayers));
        Assert.Same(capsuleGo, hit.gameObject);
        Assert.Equal(5f - 0.3f, hit.distance, 3);
        // The mesh faces up: hit from above, not from below.
        Assert.True(Physics.Raycast(new Vector3(-5f, 2f, 0.5f), -Vector3.UnitY, out hit));
        Assert.Same(meshGo, hit.gameObject);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.False(Physics.Raycast(new Vector3(-5f, -2f, 0.5f), Vector3.UnitY, 10f));
    }

    [Fact]
    public void A_moved_collider_is_found_at_its_new_place_after_a_sync()
    {
        using var scene = new PhysicsScene();
        var box = Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        box.transform.position = new Vector3(0f, 0f, 20f);
        Physics.SyncTransforms();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(19.5f, hit.distance, 4);
        // Switching the object off takes its collider out of the queries without another sync.
        box.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Colliders_moved_by_a_parent_or_sharing_an_object_or_enabled_again_are_followed()
    {
        // Only colliders whose transforms moved are looked at by a sync: each way of moving must reach it.
        using var scene = new PhysicsScene();
        var parent = new GameObject("Parent");
        var child = Box("Child", new Vector3(0f, 0f, 5f), Vector3.One);
        child.transform.SetParent(parent.transform);
        var second = child.AddComponent<SphereCollider>();
        second.radius = 0.5f;
        // Three metres above the box, so a ray at y = 0 meets only the box and one at y = 3 only
        // the sphere. Both have their front 0.5 m before the object's centre and give equal
        // distances.
        second.center = new Vector3(0f, 3f, 0f);
        Physics.SyncTransforms();

        // Moved through the parent (the child was already out of date once, and is read in between).
        parent.transform.position = new Vector3(0f, 0f, 10f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The child keeps its offset of 5 from the parent, so it is now at 15 with its face at
        // 14.5; the later distances add up the same way.
        Assert.Equal(14.5f, hit.distance, 4);
        // The second collider on the same object moved with it.
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(14.5f, hit.distance, 4);

        // The box leaves the object; the sphere stays behind and must still follow.
        child.GetComponent<BoxCollider>()!.enabled = false;
        parent.transform.position = new Vector3(0f, 0f, 20f);
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal(24.5f, hit.distance, 4);

        // Enabled again, then moved: followed as before.
        child.GetComponent<BoxCollider>()!.enabled = true;
        parent.transform.position = new Vector3(0f, 0f, 30f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(34.5f, hit.distance, 4);

        // Under another parent, keeping its place, then moved by the new one.
        var other = new GameObject("Other");
        // The child stays at z = 35 in the world here, so moving the new parent by -10 brings it
        // to 25. Had it kept its local offset of 5, it would end up behind the ray's start.
        child.transform.SetParent(other.transform);
        other.transform.position = new Vector3(0f, 0f, -10f);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(24.5f, hit.distance, 4);
    }

    [Fact]
    public void A_collider_moved_in_small_steps_is_found_where_it_is_and_not_where_it_was()
    {
        // Small moves stay inside the bounds the tree already holds and are not reinserted; queries must
        // still see the shape where it is now, step after step, and lose it where it has gone from.
        using var scene = new PhysicsScene();
        var box = Box("Box", new Vector3(0f, 0f, 5f), new Vector3(0.2f, 0.2f, 0.2f));
        for (int i = 1; i <= 40; i++)
        {
            // A step of 0.03 is less than the box's half width of 0.1, so successive places
            // overlap; after 40 steps it has gone 1.2 m and is well clear of where it began.
            box.transform.position = new Vector3(i * 0.03f, 0f, 5f);
            Physics.SyncTransforms();
            Assert.True(Physics.Raycast(new Vector3(i * 0.03f, 0f, 0f), Vector3.UnitZ, out var hit), $"step {i}");
            Assert.Equal(4.9f, hit.distance, 3);
        }
        // The box now spans x 1.1 to 1.3. A ray and an overlap at its starting place must both
        // find nothing, even if bounds held in the tree were to reach further than the shape.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 0f, 5f), 0.1f));
    }
}
