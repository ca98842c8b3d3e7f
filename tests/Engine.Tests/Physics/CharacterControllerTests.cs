/*
 * Drives a CharacterController through small scenes of boxes and checks where it ends up and which
 * contacts it reports. The tests open a PhysicsScene, lay a floor, place obstacles whose faces
 * give the expected numbers, and make a capsule with Player. They then move it either with Walk,
 * which adds gravity and runs a host frame after each move, or with single Move calls. Contacts
 * arrive during Move through handler components on the character's own object, so HitLog and
 * Listener can be read as soon as Move returns.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

public class CharacterControllerTests
{
    /// <summary>
    /// Keeps contacts in the order they are reported and does not clear them between moves, so
    /// Hits[^1] is the latest one.
    /// </summary>
    sealed class HitLog : Behaviour, IControllerColliderHitHandler
    {
        public readonly List<ControllerColliderHit> Hits = new();
        public void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    /// <summary>
    /// The centre sits at half the height (0.9 of 1.8), so the transform's position is the point
    /// under the feet and a character on the floor has Y near 0. Tests that need the capsule's
    /// middle add cc.center, and side contacts are expected 0.4 m, the radius, from the centre
    /// line.
    /// </summary>
    static CharacterController Player(Vector3 feet, float slopeLimit = 45f, float stepOffset = 0.3f)
    {
        var go = new GameObject("Player");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.4f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        cc.slopeLimit = slopeLimit;
        cc.stepOffset = stepOffset;
        return cc;
    }

    /// <summary>Walks with gravity for a number of 1/60 s frames, the way a player script does.</summary>
    static void Walk(PhysicsScene scene, CharacterController cc, Vector3 horizontalSpeed, int frames)
    {
        // The fall speed lives only within one call, so every Walk starts with no downward speed,
        // even for a character still in the air.
        float fall = 0f;
        for (int i = 0; i < frames; i++)
        {
            // On the ground a steady 1 m/s downwards keeps each move pressing on the floor, which
            // lets the next isGrounded be found again. In the air the speed grows by 9.81 / 60,
            // about 0.16 m/s a frame.
            fall = cc.isGrounded ? -1f : fall - 9.81f / 60f;
            cc.Move((horizontalSpeed + new Vector3(0f, fall, 0f)) / 60f);
            scene.Host.Frame();
        }
    }

    /// <summary>
    /// The step offset is 0.4 m, so the two ledges lie 0.1 m to either side of it: 0.3 is climbed,
    /// 0.5 acts as a wall.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    public void Steps_up_onto_a_ledge_no_higher_than_the_step_offset(float ledge, bool climbs)
    {
        using var scene = new PhysicsScene();
        Floor();
        Box("Ledge", new Vector3(0f, ledge / 2f, 3f), new Vector3(4f, ledge, 2f));
        var cc = Player(Vector3.Zero, stepOffset: 0.4f);

        Walk(scene, cc, new Vector3(0f, 0f, 3f), 60); // 3 m: onto the middle of the ledge

        var feet = cc.transform.position;
        if (climbs)
        {
            Assert.True(feet.Z > 2.5f, $"got onto the ledge: {feet}");
            Assert.True(MathF.Abs(feet.Y - ledge) < 0.05f, $"{feet}");
        }
        else
        {
            // The ledge is 2 m deep around Z = 3, so its front face is at Z = 2 and a blocked
            // capsule of radius 0.4 has its centre near 1.6. The limit of 1.61 leaves a centimetre
            // of tolerance.
            Assert.True(feet.Z < 2f - 0.39f, $"stopped at the ledge: {feet}");
            Assert.True(MathF.Abs(feet.Y) < 0.05f, $"{feet}");
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0 || cc.velocity.Z < 0.01f);
        }
        Assert.True(cc.isGrounded);
    }

    /// <summary>
    /// The default slope limit of 45 degrees lies between the two ramps, so one counts as ground
    /// and the other does not.
    /// </summary>
    [Fact]
    public void Stands_on_a_thirty_degree_ramp_and_slides_off_a_sixty_degree_one()
    {
        using var scene = new PhysicsScene();
        Floor();
        // Two ramps, their slopes rising towards +Z.
        Box("Gentle", new Vector3(-10f, 0f, 0f), new Vector3(4f, 0.2f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -30f * MathF.PI / 180f));
        Box("Steep", new Vector3(10f, 0f, 0f), new Vector3(4f, 0.2f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -60f * MathF.PI / 180f));
        // At Z = 2 the gentle ramp's surface is about 1.27 m up and the steep one's about 3.66 m,
        // so both characters start above their ramp and drop onto it.
        var gentle = Player(new Vector3(-10f, 3f, 2f));
        var steep = Player(new Vector3(10f, 4.2f, 2f));
        var log = gentle.gameObject.AddComponent<HitLog>();

        // The first walks let both land, and the second ones measure: the gentle one must have
        // come to rest, while the steep one must still be on the move. The steep walks are shorter
        // so that it is still on the ramp when measured.
        Walk(scene, gentle, Vector3.Zero, 60);
        Walk(scene, steep, Vector3.Zero, 30);
        var gentleRest = gentle.transform.position;
        var steepBefore = steep.transform.position;
        Walk(scene, gentle, Vector3.Zero, 60);
        Walk(scene, steep, Vector3.Zero, 30);

        Assert.True(gentle.isGrounded);
        Assert.True(Vector3.Distance(gentleRest, gentle.transform.position) < 0.01f, $"{gentleRest} -> {gentle.transform.position}");
        Assert.Equal(30f, Vector3.Angle(gentle.groundNormal, Vector3.UnitY), 1);
        // The reported contact must carry the same slope as groundNormal: a surface tilted by 30
        // degrees has a normal 30 degrees from straight up.
        Assert.Equal(30f, Vector3.Angle(log.Hits[^1].normal, Vector3.UnitY), 1);

        Assert.False(steep.isGrounded);
        Assert.True(steep.transform.position.Y < steepBefore.Y - 0.3f, $"{steepBefore} -> {steep.transform.position}");
        Assert.True(steep.transform.position.Z < steepBefore.Z, "slides down the slope");
        // Touching something underneath and being grounded are separate: the steep ramp sets Below
        // although isGrounded stays false.
        Assert.True((steep.collisionFlags & CollisionFlags.Below) != 0);
    }

    /// <summary>
    /// The angle is measured from the wall's normal: 0 runs straight at it, 80 almost along it, so
    /// blocking and sliding are both covered.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(80f)]
    public void Never_ends_a_move_inside_a_wall_at_twenty_metres_a_second(float approachDegrees)
    {
        using var scene = new PhysicsScene();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(20f, 3f, 0.1f));
        var cc = Player(Vector3.Zero);
        float a = approachDegrees * MathF.PI / 180f;
        var velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 20f;

        for (int i = 0; i < 40; i++)
        {
            cc.Move((velocity + new Vector3(0f, -2f, 0f)) * Time.fixedDeltaTime);
            var centre = cc.transform.position + cc.center;
            // The wall's near face is at 5 - 0.05 = 4.95, so the centre may not pass 4.55. This is
            // checked after every move, since a later move could push the capsule out again and
            // hide an overlap.
            Assert.True(centre.Z <= 5f - 0.05f - cc.radius + 1e-3f, $"move {i} ended at {centre}");
            // Half a metre below the centre is 0.4 m above the feet, the middle of the capsule's
            // lower round end. The radius is 5 mm short so that merely touching the floor or the
            // wall does not count, and the character's own transform is left out of the query.
            Assert.False(Engine.Physics.CheckSphere(centre - new Vector3(0f, 0.5f, 0f), cc.radius - 0.005f, LayerMask.Everything, QueryTriggerInteraction.Ignore, cc.transform));
        }
        // At 80 degrees only 20 * cos 80, about 3.5 m/s, goes towards the wall, and the 4.55 m to
        // it would take some 1.3 s, so a side contact is not demanded there.
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0 || approachDegrees > 45f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_that_starts_and_ends_clear_of_a_thin_wall_is_still_stopped_by_it(bool meshWall)
    {
        // Each end of the move is well clear of the wall's plane; only the path between crosses it.
        using var scene = new PhysicsScene();
        Floor();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        if (meshWall)
        {
            var wall = new GameObject("Wall");
            wall.transform.SetPositionAndRotation(new Vector3(0f, 0f, 2f), turn);
            Vector3[] corners = [new(-5f, 0f, 0f), new(5f, 0f, 0f), new(5f, 3f, 0f), new(-5f, 3f, 0f)];
            // Two triangles make one flat sheet with no thickness, so there is no inside for an
            // overlap test at the end of the move to find.
            wall.AddComponent<MeshCollider>().SetMesh(corners, [0, 1, 2, 0, 2, 3]);
        }
        else Box("Wall", new Vector3(0f, 1.5f, 2f), new Vector3(10f, 3f, 0.02f), turn);
        var cc = Player(Vector3.Zero);
        Walk(scene, cc, Vector3.Zero, 10);

        cc.Move(new Vector3(0f, 0f, 4f));

        var normal = Vector3.Transform(Vector3.UnitZ, turn);
        // Signed distance of the capsule's centre from the wall's plane, negative on the starting
        // side. It starts at -2 * cos 0.3, about -1.91, and an unhindered 4 m move would end at
        // about +1.91; a stopped one must stay at least a radius short of zero.
        float side = Vector3.Dot(cc.transform.position + cc.center - new Vector3(0f, 0f, 2f), normal);
        Assert.True(side < -cc.radius + 1e-3f, $"ended {side} from the wall's plane");
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Reports_velocity_as_actual_displacement_over_time_and_contacts_with_point_and_normal()
    {
        using var scene = new PhysicsScene();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 1f), new Vector3(4f, 3f, 0.2f));
        var cc = Player(Vector3.Zero);
        var log = cc.gameObject.AddComponent<HitLog>();
        scene.Host.Frame();

        var before = cc.transform.position;
        cc.Move(new Vector3(0f, 0f, 2f));
        var moved = cc.transform.position - before;

        // The wall's near face is at Z = 0.9 and the capsule reaches 0.4 ahead of its centre, so
        // there is 0.5 m of room. Of the 2 m asked for, only that much may show up in the
        // displacement and in the velocity.
        Assert.True(moved.Z < 0.5f && moved.Z > 0.4f, $"{moved}");
        Assert.True(Vector3.Distance(moved / Time.deltaTime, cc.velocity) < 1e-3f);
        var wallHit = Assert.Single(log.Hits, h => h.collider.name == "Wall");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, wallHit.normal) < 1e-3f);
        Assert.Equal(0.9f, wallHit.point.Z, 2);
        // The whole value is compared, not one bit: a purely horizontal move must not report
        // Below, even with the floor right under the feet.
        Assert.Equal(CollisionFlags.Sides, cc.collisionFlags);
    }

    /// <summary>
    /// Takes a place in the component list without being a contact handler.
    /// </summary>
    sealed class Bystander : Behaviour { }

    /// <summary>
    /// Writes its tag to a list shared with other listeners, so the list shows the order in which
    /// handlers were called. Heard must be set before the first contact arrives.
    /// </summary>
    sealed class Listener : Behaviour, IControllerColliderHitHandler
    {
        public List<string> Heard = null!;
        public string Tag = "";
        public Action? OnFirstHit;

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            Heard.Add(Tag);
            var once = OnFirstHit;
            // Cleared before the call, so the action runs once even if it leads to another contact
            // being reported.
            OnFirstHit = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void Contacts_reach_the_enabled_handlers_in_component_order_including_one_added_while_a_contact_is_reported()
    {
        using var scene = new PhysicsScene();
        Floor();
        Box("Wall", new Vector3(0f, 1.5f, 1f), new Vector3(4f, 3f, 0.2f));
        var cc = Player(Vector3.Zero);
        var heard = new List<string>();
        var first = cc.gameObject.AddComponent<Listener>();
        cc.gameObject.AddComponent<Bystander>(); // not a handler
        var off = cc.gameObject.AddComponent<Listener>();
        off.enabled = false;
        first.Heard = off.Heard = heard;
        first.Tag = "first";
        off.Tag = "off";
        // Adds a third listener from inside the first one's callback, while the handlers are still
        // being gone through. Its list and tag are set before the callback returns, ahead of its
        // own turn.
        first.OnFirstHit = () =>
        {
            var late = cc.gameObject.AddComponent<Listener>();
            late.Heard = heard;
            late.Tag = "late";
        };
        scene.Host.Frame();

        cc.Move(new Vector3(0f, -0.01f, 2f));
        Assert.True(heard.Count >= 4, string.Join(",", heard));
        // Strict alternation from the start means the late listener already hears the contact
        // during which it was added, and the disabled one hears none. Four entries make at least
        // two contacts.
        for (int i = 0; i < heard.Count; i++) Assert.Equal(i % 2 == 0 ? "first" : "late", heard[i]);

        heard.Clear();
        off.enabled = true;
        cc.Move(new Vector3(0f, -0.01f, 0.5f));
        Assert.True(heard.Count >= 3, string.Join(",", heard));
        // Once enabled, the middle listener is called in its place by component order, between the
        // first and the late one, which was added after it.
        for (int i = 0; i < heard.Count; i++) Assert.Equal((i % 3) switch { 0 => "first", 1 => "off", _ => "late" }, heard[i]);
    }

    [Fact]
    public void A_copy_of_a_controller_finds_its_own_handlers_after_its_original_changed_its_components()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        Floor();
        // The wall is 40 m wide so that it still stands in front of the character after the move
        // to X = 5.
        Box("Wall", new Vector3(0f, 1.5f, 1f), new Vector3(40f, 3f, 0.2f));
        var cc = Player(Vector3.Zero);
        var heard = new List<string>();
        var gone = cc.gameObject.AddComponent<Listener>();
        gone.Heard = heard;
        gone.Tag = "gone";
        scene.Host.Frame();
        cc.Move(new Vector3(0f, -0.01f, 2f));
        Assert.Contains("gone", heard);

        // The original's list now has a plain behaviour where its handler was, and a copy's list counts the same.
        EngineObject.Destroy(gone);
        // Lets the destroyed listener leave the object before the Bystander is added, so that the
        // new component takes its place in the list.
        scene.Host.Frame();
        cc.gameObject.AddComponent<Bystander>();
        cc.transform.position = new Vector3(5f, 0f, 0f);
        var copy = EngineObject.Instantiate(cc.gameObject).GetComponent<CharacterController>()!;
        scene.Host.Frame();
        heard.Clear();

        copy.Move(new Vector3(0f, -0.01f, 2f));
        Assert.True(copy.collisionFlags.HasFlag(CollisionFlags.Sides));
        // The copy has no Listener, so its contact with the wall must reach nobody, and looking
        // for handlers must not log an error either.
        Assert.Empty(heard);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_character_spawned_into_several_bodies_is_pushed_out_to_one_place_whatever_the_shape_of_the_tree()
    {
        Vector3? reference = null;
        for (int shape = 0; shape <= 8; shape++)
        {
            using var scene = new PhysicsScene();
            Floor();
            // Three bodies the capsule stands in, each pushing it a different way (a corpse's limbs at a spawn point).
            Box("Arm", new Vector3(0.45f, 1.2f, 0.1f), new Vector3(0.5f, 0.3f, 0.3f));
            Box("Chest", new Vector3(0.1f, 0.9f, 0.45f), new Vector3(0.5f, 0.4f, 0.4f));
            Box("Leg", new Vector3(-0.3f, 0.5f, -0.3f), new Vector3(0.3f, 0.6f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
            var cc = Player(Vector3.Zero);
            scene.Host.Frame();
            // Shape 0 keeps the tree as the scene built it and gives the reference; the other
            // eight rearrange it before the same move.
            if (shape > 0) ReshapeTree(shape);

            cc.Move(new Vector3(0f, -0.01f, 0f));

            var feet = cc.transform.position;
            Assert.True(new Vector2(feet.X, feet.Z).Length() > 0.1f, $"pushed out: {feet}");
            reference ??= feet;
            // Compared exactly, without a tolerance: the order in which the tree yields the three
            // bodies may not change even the last bit of the result.
            Assert.Equal(reference.Value, feet);
        }
    }

    // A short move gathers what lies around it once; being pushed out of a crate takes the capsule well past that,
    // and what it then meets (a wall behind the crate) must still stop it and be reported.
    [Fact]
    public void A_character_pushed_far_out_of_a_body_still_meets_the_wall_behind_it()
    {
        using var scene = new PhysicsScene();
        Floor();
        Box("Crate", new Vector3(0.5f, 1f, 0f), new Vector3(3f, 2f, 4f));
        Box("Wall", new Vector3(-1.9f, 1.5f, 0f), new Vector3(0.1f, 3f, 6f));
        var cc = Player(Vector3.Zero);
        var log = cc.gameObject.AddComponent<HitLog>();
        scene.Host.Frame();

        cc.Move(new Vector3(-0.1f, -0.01f, 0f));

        float centre = cc.transform.position.X + cc.center.X;
        // The crate's left face is at X = -1 and the wall's near face at -1.85, a gap of 0.85 m
        // for a capsule 0.8 m wide, so the centre must lie between -1.45 and -1.4. Pushed out to
        // -1.4, the asked 0.1 m would lead to -1.5, which the wall has to stop.
        Assert.InRange(centre, -1.85f + cc.radius, -1f - cc.radius);
        Assert.Contains(log.Hits, h => h.collider.name == "Wall");
    }

    [Fact]
    public void Its_own_hit_boxes_never_stand_in_a_characters_way()
    {
        using var scene = new PhysicsScene();
        Floor();
        var cc = Player(Vector3.Zero);
        // A body part overlapping the capsule, as a mannequin's bones do.
        var chest = Box("Chest", new Vector3(0f, 1.2f, 0.2f), new Vector3(0.5f, 0.5f, 0.5f));
        // Keeps the box where it is in the world, so it overlaps the capsule and sticks out 0.05 m
        // in front of it.
        chest.transform.SetParent(cc.transform, true);
        Walk(scene, cc, Vector3.Zero, 60);
        var rest = cc.transform.position;
        Walk(scene, cc, new Vector3(0f, 0f, 3f), 60);
        // 60 frames at 3 m/s make 3 m; a character held up by its own box would fall short of
        // that.
        Assert.InRange(cc.transform.position.Z - rest.Z, 2.8f, 3.2f);
        Assert.InRange(cc.transform.position.Y, -0.01f, 0.05f);
    }

    [Fact]
    public void Height_and_radius_changes_take_effect_and_a_disabled_controller_does_not_move()
    {
        using var scene = new PhysicsScene();
        Floor();
        Box("Beam", new Vector3(0f, 1.5f, 3f), new Vector3(4f, 0.2f, 1f)); // underside at 1.4 m
        var cc = Player(Vector3.Zero);
        Walk(scene, cc, new Vector3(0f, 0f, 3f), 90);
        // The beam's front face is at Z = 2.5, so a standing capsule stops with its centre near
        // 2.1.
        Assert.True(cc.transform.position.Z < 2.5f - 0.39f, "too tall to pass under the beam");

        cc.height = 1.2f;
        // Half the new height, which keeps the feet at the transform's position; 1.2 m then passes
        // below the underside at 1.4 m.
        cc.center = new Vector3(0f, 0.6f, 0f);
        Walk(scene, cc, new Vector3(0f, 0f, 3f), 90);
        Assert.True(cc.transform.position.Z > 4f, $"crouched under the beam: {cc.transform.position}");

        cc.enabled = false;
        using var cap = Log.Capture();
        var at = cc.transform.position;
        cc.Move(new Vector3(1f, 0f, 0f));
        Assert.Equal(at, cc.transform.position);
        // No root is ignored here, so a controller still present in the physics would be found by
        // both queries: the sphere lies inside the lowered capsule, and the ray is aimed at its
        // middle from 3 m behind.
        Assert.False(Engine.Physics.CheckSphere(at + new Vector3(0f, 0.6f, 0f), 0.3f, LayerMask.Everything, QueryTriggerInteraction.Ignore, null) &&
                     Engine.Physics.Raycast(at + new Vector3(0f, 0.6f, -3f), Vector3.UnitZ, out var h) && h.collider == cc);
    }
}
