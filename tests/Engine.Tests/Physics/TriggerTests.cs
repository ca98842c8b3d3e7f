using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

public class TriggerTests
{
    sealed class TriggerLog : Behaviour, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    // Reports of several objects in the order they were raised.
    sealed class SharedLog : Behaviour, ITriggerHandler
    {
        public List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add($"{name} enter {other.name}");
        public void OnTriggerExit(Collider other) => Events.Add($"{name} exit {other.name}");
    }

    static GameObject Ball(string name, Vector3 position)
    {
        var ball = Sphere(name, position, 0.3f, body: true);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        return ball;
    }

    [Fact]
    public void A_walking_controller_enters_and_leaves_a_trigger_once_each()
    {
        using var scene = new PhysicsScene();
        Floor();
        var zone = Box("Zone", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var go = new GameObject("Walker");
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        var walkerLog = go.AddComponent<TriggerLog>();

        for (int i = 0; i < 120; i++)
        {
            cc.Move(new Vector3(0f, -0.05f, 5f / 60f));
            scene.Host.Frame();
        }

        Assert.Equal(["enter Walker", "exit Walker"], zoneLog.Events);
        Assert.Equal(["enter Zone", "exit Zone"], walkerLog.Events);
        Assert.True(cc.transform.position.Z > 9f, "a trigger does not block");
    }

    [Fact]
    public void Enabling_a_trigger_around_a_body_enters_disabling_raises_no_exit_and_destroying_does()
    {
        using var scene = new PhysicsScene();
        var body = Sphere("Body", new Vector3(0f, 5f, 0f), 0.5f, body: true);
        body.GetComponent<Rigidbody>()!.useGravity = false;
        var bodyLog = body.AddComponent<TriggerLog>();
        var zone = Box("Zone", new Vector3(0f, 5f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
        var trigger = zone.GetComponent<Collider>()!;
        trigger.enabled = false;
        scene.Steps(2);
        Assert.Empty(bodyLog.Events);

        trigger.enabled = true;
        scene.Steps(2);
        Assert.Equal(["enter Zone"], bodyLog.Events);

        trigger.enabled = false;
        scene.Steps(2);
        Assert.Equal(["enter Zone"], bodyLog.Events);

        trigger.enabled = true;
        scene.Steps(2);
        Assert.Equal(["enter Zone", "enter Zone"], bodyLog.Events);

        EngineObject.Destroy(zone);
        scene.Steps(2);
        Assert.Equal(["enter Zone", "enter Zone", "exit Zone"], bodyLog.Events);
    }

    [Fact]
    public void Static_colliders_and_ignored_pairs_raise_nothing()
    {
        using var scene = new PhysicsScene();
        var zoneLog = Box("Zone", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true).AddComponent<TriggerLog>();
        Box("Crate", Vector3.Zero, Vector3.One);
        var ghost = Sphere("Ghost", Vector3.Zero, 0.5f, body: true);
        ghost.GetComponent<Rigidbody>()!.useGravity = false;
        Engine.Physics.IgnoreCollision(ghost.GetComponent<Collider>()!, zoneLog.GetComponent<Collider>()!);

        scene.Steps(3);

        Assert.Empty(zoneLog.Events);
    }

    // A trigger and a collider that both keep still are carried over from one pass to the next without a shape
    // test; what decides whether they count at all may still change while they lie there.
    [Theory]
    [InlineData("layer")]
    [InlineData("layer pair")]
    [InlineData("ignored pair")]
    public void Still_colliders_in_a_trigger_enter_once_they_are_let_meet(string change)
    {
        using var scene = new PhysicsScene();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), layer: 3, trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var crate = Box("Crate", Vector3.Zero, Vector3.One);
        var body = crate.AddComponent<Rigidbody>();
        body.isKinematic = true;
        crate.layer = change == "layer" ? 6 : 5;
        Engine.Physics.IgnoreLayerCollision(3, 6, true);
        Engine.Physics.IgnoreLayerCollision(3, 5, change == "layer pair");
        if (change == "ignored pair") Engine.Physics.IgnoreCollision(crate.GetComponent<Collider>()!, zone.GetComponent<Collider>()!);
        scene.Steps(3);
        Assert.Empty(zoneLog.Events);

        switch (change)
        {
            case "layer": crate.layer = 5; break;
            case "layer pair": Engine.Physics.IgnoreLayerCollision(3, 5, false); break;
            default: Engine.Physics.IgnoreCollision(crate.GetComponent<Collider>()!, zone.GetComponent<Collider>()!, false); break;
        }
        scene.Steps(2);

        Assert.Equal(["enter Crate"], zoneLog.Events);
    }

    // A ball (0.5 m) held still near a trigger 4 m across (a box, upright or turned about the vertical, or a
    // sphere): its bounds lying inside the trigger's bounds is enough only for an upright box.
    [Theory]
    [InlineData("box", 0f, 0f, 0f, false, true)]      // in the middle
    [InlineData("box", 0f, 2.4f, 2.4f, false, false)] // past a corner: bounds touch, shapes do not
    [InlineData("box", 45f, 0f, 0f, false, true)]
    [InlineData("box", 45f, 2f, 2f, false, false)]    // inside the turned box's bounds, outside the box
    [InlineData("box", 0f, 0f, 0f, true, false)]      // the ball's layer does not meet the box's
    [InlineData("sphere", 0f, 0.8f, 0.8f, false, true)]  // wholly inside
    [InlineData("sphere", 0f, 1.2f, 1.2f, false, true)]  // partly inside
    [InlineData("sphere", 0f, 1.9f, 1.9f, false, false)] // inside the sphere's bounds, outside the sphere
    public void A_body_near_a_trigger_enters_only_when_its_shape_is_in_it(string zoneShape, float turnDegrees, float x, float z, bool layerIgnored, bool enters)
    {
        using var scene = new PhysicsScene();
        GameObject zone;
        if (zoneShape == "box")
            zone = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f), layer: 3, trigger: true);
        else
        {
            zone = new GameObject("Zone") { layer = 3 };
            var sphere = zone.AddComponent<SphereCollider>();
            sphere.radius = 2f;
            sphere.isTrigger = true;
        }
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = Sphere("Ball", new Vector3(x, 0f, z), 0.5f, body: true);
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        ball.layer = 5;
        Engine.Physics.IgnoreLayerCollision(3, 5, layerIgnored);

        scene.Steps(3);

        Assert.Equal(enters ? ["enter Ball"] : [], zoneLog.Events);
    }

    [Fact]
    public void A_trigger_and_a_part_of_its_own_body_stay_paired_until_the_part_moves_out_of_it()
    {
        // A car's seat trigger holds a part of the car: entered once, then kept while both ride the body. The
        // seat is turned, so the part can leave it while still inside its bounds.
        using var scene = new PhysicsScene();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 1f, 0f);
        car.AddComponent<Rigidbody>().useGravity = false;
        var seat = Box("Seat", new Vector3(0f, 1f, 0f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), trigger: true);
        seat.transform.SetParent(car.transform, true);
        var seatLog = seat.AddComponent<TriggerLog>();
        var panel = Box("Panel", new Vector3(0f, 1f, 0f), new Vector3(0.1f, 0.1f, 0.1f));
        panel.transform.SetParent(car.transform, true);

        scene.Steps(60);
        Assert.Equal(["enter Panel"], seatLog.Events);

        panel.transform.localPosition = new Vector3(0.6f, 0f, 0.6f);
        scene.Steps(2);
        Assert.Equal(["enter Panel", "exit Panel"], seatLog.Events);
    }

    // A trigger that keeps still looks only at what moved since the last pass; what it reports, and in which order,
    // is what testing everything near it gives.
    [Fact]
    public void Bodies_meeting_a_still_trigger_in_one_step_report_in_the_bodies_order_and_one_lying_in_it_stays()
    {
        using var scene = new PhysicsScene();
        var zoneLog = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<TriggerLog>();
        Ball("Resting", Vector3.Zero);
        var first = Ball("First", new Vector3(-8f, 0f, 0f));
        var second = Ball("Second", new Vector3(8f, 0f, 0f));
        scene.Steps(3);
        Assert.Equal(["enter Resting"], zoneLog.Events);

        // Moved in the other order: the reports still follow the bodies'.
        second.transform.position = new Vector3(1f, 0f, 0f);
        first.transform.position = new Vector3(-1f, 0f, 0f);
        scene.Steps(2);
        second.transform.position = new Vector3(8f, 0f, 0f);
        first.transform.position = new Vector3(-8f, 0f, 0f);
        scene.Steps(2);

        Assert.Equal(["enter Resting", "enter First", "enter Second", "exit First", "exit Second"], zoneLog.Events);
    }

    // A still trigger whose bodies moved holds as many as before: only the same ones mean nothing to report.
    [Fact]
    public void Bodies_moving_about_in_a_still_trigger_raise_nothing_and_one_swapped_for_another_in_one_step_do()
    {
        using var scene = new PhysicsScene();
        var zoneLog = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<TriggerLog>();
        var inside = Ball("Inside", new Vector3(-1f, 0f, 0f));
        var outside = Ball("Outside", new Vector3(8f, 0f, 0f));
        scene.Steps(3);
        inside.transform.position = new Vector3(1f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(["enter Inside"], zoneLog.Events);

        inside.transform.position = new Vector3(-8f, 0f, 0f);
        outside.transform.position = new Vector3(1f, 0f, 0f);
        scene.Steps(2);

        Assert.Equal(["enter Inside", "enter Outside", "exit Inside"], zoneLog.Events);
    }

    // A collider that leaves the simulation gives up its place in the physics' table, and the next one to join takes it:
    // the pairs the pass kept must not mistake the newcomer for the one that left.
    [Fact]
    public void A_body_gone_from_a_still_trigger_and_one_made_in_its_place_are_told_apart()
    {
        using var scene = new PhysicsScene();
        var zoneLog = Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<TriggerLog>();
        var first = Ball("First", Vector3.Zero);
        scene.Steps(3);
        Assert.Equal(["enter First"], zoneLog.Events);

        // Disabled: its pair ends without an exit, and the ball made at once where it was enters.
        first.GetComponent<Collider>()!.enabled = false;
        var second = Ball("Second", Vector3.Zero);
        scene.Steps(2);
        Assert.Equal(["enter First", "enter Second"], zoneLog.Events);

        // Destroyed: it exits, and the ball made after it enters.
        EngineObject.Destroy(second);
        scene.Steps(1);
        Ball("Third", Vector3.Zero);
        scene.Steps(2);
        Assert.Equal(["enter First", "enter Second", "exit Second", "enter Third"], zoneLog.Events);
    }

    [Fact]
    public void A_trigger_on_a_sleeping_body_meets_static_colliders_and_hit_boxes_moved_into_it_in_registration_order()
    {
        using var scene = new PhysicsScene();
        var car = new GameObject("Car");
        var carBody = car.AddComponent<Rigidbody>();
        carBody.useGravity = false;
        var seat = Box("Seat", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        seat.transform.SetParent(car.transform, true);
        var seatLog = seat.AddComponent<TriggerLog>();
        var crate = Box("Crate", new Vector3(10f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // A body's hit boxes move as one group, out of the tree while nothing moving is near them.
        var player = new GameObject("Player");
        player.transform.position = new Vector3(-10f, 0f, 0f);
        player.AddComponent<ColliderGroup>();
        var arm = Box("Arm", new Vector3(-10f, 0f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        arm.transform.SetParent(player.transform, true);
        var post = Box("Post", new Vector3(0f, 0f, 10f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Steps(120);
        Assert.True(carBody.IsSleeping());
        Assert.Empty(seatLog.Events);

        post.transform.position = new Vector3(0f, 0f, 0.8f);
        player.transform.position = new Vector3(-0.8f, 0f, 0f);
        crate.transform.position = new Vector3(0.8f, 0f, 0f);
        scene.Steps(1);
        // The arm registered again, after the post, when it moved under the player.
        Assert.Equal(["enter Crate", "enter Post", "enter Arm"], seatLog.Events);

        player.transform.position = new Vector3(-10f, 0f, 0f);
        scene.Steps(2);
        Assert.Equal(["enter Crate", "enter Post", "enter Arm", "exit Arm"], seatLog.Events);
        Assert.True(carBody.IsSleeping());
    }

    [Fact]
    public void Two_triggers_in_each_other_keep_their_reports_in_order_when_the_trigger_list_is_reordered()
    {
        // A pair of two triggers counts once, in the run of whichever is tested first; removing a trigger moves the
        // last one into its place, so the other of the two may now come first.
        using var scene = new PhysicsScene();
        var events = new List<string>();
        var extra = Box("Extra", new Vector3(30f, 0f, 0f), Vector3.One, trigger: true);
        var zone = Box("Zone", Vector3.Zero, new Vector3(6f, 6f, 6f), trigger: true);
        zone.AddComponent<SharedLog>().Events = events;
        var walker = Ball("Walker", Vector3.Zero);
        walker.AddComponent<SharedLog>().Events = events;
        var pickUp = Ball("PickUp", new Vector3(1.5f, 0f, 0f));
        var volume = Sphere("Volume", new Vector3(1.5f, 0f, 0f), 1f);
        volume.GetComponent<Collider>()!.isTrigger = true;
        volume.transform.SetParent(pickUp.transform, true);
        volume.AddComponent<SharedLog>().Events = events;
        scene.Steps(120);
        events.Clear();

        EngineObject.Destroy(extra);
        scene.Steps(3);
        Assert.Empty(events);

        pickUp.transform.position = new Vector3(20f, 0f, 0f);
        walker.transform.position = new Vector3(-20f, 0f, 0f);
        scene.Steps(2);

        // The volume now comes first, and so does its pair with the zone; then the zone's other pairs, in the
        // bodies' order (the pick-up's own ball has no log).
        Assert.Equal(["Volume exit Zone", "Zone exit Volume", "Zone exit Walker", "Walker exit Zone", "Zone exit PickUp"], events);
    }
}
