/*
 * Checks how rigid bodies behave from the outside: landings, impulses and forces, ignore rules,
 * sleep and waking, explosions and the spin limit. A test opens its own PhysicsScene first, places
 * shapes with the static helpers, sets velocities or rules, and moves time on only through
 * scene.Steps. It then compares positions, velocities and collision reports with values worked out
 * by hand. What is read before a step shows what takes effect at once; what is read after it shows
 * what the simulation made of it. Tests about sleep first step until the bodies report it, with a
 * cap of 600 steps, and assert it before going on.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

/// <summary>
/// Many expected numbers lean on the default mass of 1 kg in the Sphere helper: an impulse in
/// newton seconds then reads directly as a change of velocity in m/s. Changing that default shifts
/// them.
/// </summary>
public class RigidbodyTests
{
    /// <summary>
    /// Put on either side of a contact, so that both views of one collision can be compared. It
    /// hears only the start of a contact, so a body that bounces clear and touches again adds a
    /// second report.
    /// </summary>
    sealed class CollisionLog : Behaviour, ICollisionHandler
    {
        /// <summary>
        /// Kept in the order the calls arrive, which the test of landing order relies on.
        /// </summary>
        public readonly List<Collision> Reports = new();
        public void OnCollisionEnter(Collision collision) => Reports.Add(collision);
    }

    /// <summary>A sphere on a rigid body that gravity leaves alone.</summary>
    static Rigidbody Floating(string name, Vector3 at, float radius)
    {
        // The body keeps the default mass of 1 kg. Without gravity it stays where it is put until
        // a test acts on it, so it can also fall asleep in mid-air.
        var rb = Sphere(name, at, radius, body: true).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void A_sphere_dropped_from_ten_metres_reports_one_landing_and_comes_to_rest()
    {
        using var scene = new PhysicsScene();
        var floor = Floor();
        var ball = Sphere("Ball", new Vector3(0f, 10f, 0f), 0.5f, body: true);
        var log = ball.AddComponent<CollisionLog>();
        var floorLog = floor.AddComponent<CollisionLog>();

        scene.Steps(400);

        // Single fails on a second report too, so a rebound that counted as a new landing would
        // show here.
        var report = Assert.Single(log.Reports);
        Assert.Same(floor.GetComponent<Collider>(), report.collider);
        Assert.True(MathF.Abs(report.point.Y) < 0.05f, $"contact at {report.point}");
        // Seen from the ball, the normal and the impulse both point up, away from the floor.
        Assert.True(report.normal.Y > 0.99f);
        // Landing at about sqrt(2 g h) = 13.3 m/s on 1 kg: the floor pushes up with about that much.
        Assert.InRange(report.impulse.Y, 10f, 16f);
        Assert.Single(floorLog.Reports);
        // The floor's top is at 0, so a ball of radius 0.5 rests with its centre at 0.5.
        Assert.True(MathF.Abs(ball.transform.position.Y - 0.5f) < 0.02f, $"rests at {ball.transform.position}");
        Assert.True(ball.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Landings_in_one_step_are_reported_in_the_order_the_bodies_were_made()
    {
        // The solver meets new contacts in the order of a table hashed with a per-process seed; the reports
        // must not follow it, or runs of one seed in two processes would play differently.
        using var scene = new PhysicsScene();
        var floor = Floor();
        var floorLog = floor.AddComponent<CollisionLog>();
        // Deliberately neither ascending nor descending: reports sorted by name or by place along
        // x would not match it.
        int[] made = [4, 1, 5, 0, 3, 2];
        // One height for all makes them land in the same step. Centres at least 2 m apart leave 1
        // m between the balls, so they touch the floor but not each other.
        foreach (int k in made) Sphere($"Ball{k}", new Vector3(k * 2f, 2f, 0f), 0.5f, body: true);

        scene.Steps(60);

        // Compares order and count together, so a ball reported twice fails as well.
        Assert.Equal(made.Select(k => $"Ball{k}"), floorLog.Reports.Select(r => r.collider.name));
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_a_force_over_one_step()
    {
        using var scene = new PhysicsScene();
        var rb = Sphere("Body", new Vector3(0f, 50f, 0f), 0.5f, body: true).GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        var v = new Vector3(3f, -1f, 2f);

        // On 1 kg the impulse equals the change of velocity, and it is read back before any step
        // has run.
        rb.AddForce(v, ForceMode.Impulse);
        Assert.Equal(v, rb.velocity);

        rb.velocity = Vector3.Zero;
        rb.mass = 2f;
        // The doubled force on the doubled mass gives an acceleration of v, so one step adds v
        // times the step's length.
        rb.AddForce(v * 2f); // 2 kg: a = v
        scene.Steps(1);
        Assert.True(Vector3.Distance(v * Time.fixedDeltaTime, rb.velocity) < 1e-5f, $"{rb.velocity}");
        scene.Steps(1);
        // With gravity off the velocity must stay as the first step left it; a force still acting
        // would have doubled it.
        Assert.True(Vector3.Distance(v * Time.fixedDeltaTime, rb.velocity) < 1e-5f, "the force lasts one step only");
    }

    [Fact]
    public void Bodies_that_ignore_each_other_pass_through()
    {
        using var scene = new PhysicsScene();
        var a = Sphere("A", new Vector3(-3f, 5f, 0f), 0.5f, body: true).GetComponent<Rigidbody>()!;
        var b = Sphere("B", new Vector3(3f, 5f, 0f), 0.5f, body: true).GetComponent<Rigidbody>()!;
        a.useGravity = b.useGravity = false;
        // The bodies are on one line and heading for each other, so without this rule they would
        // collide.
        Engine.Physics.IgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!);
        a.velocity = new Vector3(5f, 0f, 0f);
        b.velocity = new Vector3(-5f, 0f, 0f);

        scene.Steps(60);

        Assert.True(a.transform.position.X > 2.5f && b.transform.position.X < -2.5f, $"{a.transform.position} {b.transform.position}");
        // Asked with the two colliders swapped: the rule belongs to the pair, whichever is named
        // first.
        Assert.True(Engine.Physics.GetIgnoreCollision(b.GetComponent<Collider>()!, a.GetComponent<Collider>()!));
    }

    [Theory]
    [InlineData("collider pair")]
    [InlineData("layer pair")]
    public void Bodies_kept_apart_by_a_rule_made_after_they_met_pass_through_and_meet_again_once_it_is_lifted(string rule)
    {
        // The physics keeps pairs of nearby shapes from step to step and asks the rules of them again each step.
        using var scene = new PhysicsScene();
        var a = Floating("A", new Vector3(-0.6f, 5f, 0f), 0.5f);
        var b = Floating("B", new Vector3(0.6f, 5f, 0f), 0.5f);
        // Both cases set the layers, but only the layer rule uses them; 3 and 5 keep that rule off
        // the default layer.
        a.gameObject.layer = 3;
        b.gameObject.layer = 5;
        void Rule(bool on)
        {
            if (rule == "collider pair") Engine.Physics.IgnoreCollision(a.GetComponent<Collider>()!, b.GetComponent<Collider>()!, on);
            else Engine.Physics.IgnoreLayerCollision(3, 5, on);
        }
        // The centres are 1.2 m apart and the radii add up to 1 m, so the spheres are near without
        // touching. These steps let the physics meet the pair before the rule exists.
        scene.Steps(2);
        Rule(true);
        a.velocity = new Vector3(5f, 0f, 0f);
        b.velocity = new Vector3(-5f, 0f, 0f);
        scene.Steps(30);
        Assert.True(a.position.X > 2f && b.position.X < -2f, $"passed through: {a.position} {b.position}");

        // The bodies have changed sides by now, so the velocities are turned round to send them at
        // each other again.
        Rule(false);
        a.velocity = new Vector3(-5f, 0f, 0f);
        b.velocity = new Vector3(5f, 0f, 0f);
        scene.Steps(60);
        // Still on the right of B, so A was stopped. Touching centres are 1 m apart; 0.9 leaves
        // room for a little overlap.
        Assert.True(a.position.X > b.position.X + 0.9f, $"met: {a.position} {b.position}");
    }

    [Fact]
    public void A_body_asleep_is_knocked_away_by_an_awake_one_and_two_asleep_together_stay_put()
    {
        using var scene = new PhysicsScene();
        Rigidbody Body(string name, float x) => Floating(name, new Vector3(x, 5f, 0f), 0.5f);
        var struck = Body("Struck", 0f);
        var leftA = Body("LeftA", 20f);
        // 0.99 m from LeftA with radii adding up to 1 m: the two overlap by a centimetre, so there
        // is a contact that could push them apart if it were solved while they sleep.
        var leftB = Body("LeftB", 20.99f);
        var striker = Body("Striker", -4f);
        for (int i = 0; i < 600 && !(struck.IsSleeping() && leftA.IsSleeping() && leftB.IsSleeping()); i++)
        {
            // Woken before each step, or the motionless striker would fall asleep along with the
            // rest.
            striker.WakeUp();
            scene.Steps(1);
        }
        Assert.True(struck.IsSleeping() && leftA.IsSleeping() && leftB.IsSleeping());
        // Taken only once both sleep, since the overlap may shift them while they are still awake.
        var restA = leftA.position;
        var restB = leftB.position;

        striker.velocity = new Vector3(5f, 0f, 0f);
        scene.Steps(60);

        Assert.True(struck.position.X > 1f, $"struck body at {struck.position}");
        Assert.True(striker.position.X < struck.position.X - 0.9f);
        // Exact equality on purpose: a sleeping pair must not creep at all.
        Assert.Equal(restA, leftA.position);
        Assert.Equal(restB, leftB.position);
    }

    [Fact]
    public void A_tonne_hitting_a_wall_at_ten_metres_a_second_reports_ten_thousand_newton_seconds()
    {
        using var scene = new PhysicsScene();
        var wall = Box("Wall", new Vector3(10f, 1f, 0f), new Vector3(1f, 10f, 10f));
        var car = Box("Car", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 1f));
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.useGravity = false;
        rb.velocity = new Vector3(10f, 0f, 0f);
        var log = car.AddComponent<CollisionLog>();
        var wallLog = wall.AddComponent<CollisionLog>();

        scene.Steps(60);

        var report = Assert.Single(log.Reports);
        // Stopping 1000 kg from 10 m/s takes 10,000 N s; the band allows a fifth either way for
        // rebound and solver error.
        Assert.InRange(report.impulse.Length(), 8000f, 12000f);
        Assert.True(report.impulse.X < 0f, "the wall pushes the car back");
        // The same blow seen from the wall has the opposite sign: the car pushes it towards +X.
        Assert.InRange(Assert.Single(wallLog.Reports).impulse.X, 8000f, 12000f);
        Assert.Same(car, wallLog.Reports[0].gameObject);
    }

    [Fact]
    public void Child_colliders_move_with_their_body_and_the_transform_follows_the_body()
    {
        using var scene = new PhysicsScene();
        Floor();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        var rb = crate.AddComponent<Rigidbody>();
        // The crate object has no collider of its own, so landing, the ray hit and the list of
        // colliders all depend on this child being taken up by the parent's body.
        var child = Box("Part", new Vector3(0f, 3f, 0f), Vector3.One);
        child.transform.SetParent(crate.transform);

        scene.Steps(200);

        Assert.Same(rb, child.GetComponent<Collider>()!.attachedRigidbody);
        Assert.Equal([child.GetComponent<Collider>()!], rb.colliders);
        Assert.True(MathF.Abs(crate.transform.position.Y - 0.5f) < 0.05f, $"{crate.transform.position}");
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
        // From y = 5 down to the top of the resting unit box at y = 1, to one decimal.
        Assert.Equal(4f, hit.distance, 1);
    }

    [Fact]
    public void Explosions_push_away_and_fade_with_distance()
    {
        using var scene = new PhysicsScene();
        var near = Sphere("Near", new Vector3(2f, 10f, 0f), 0.5f, body: true).GetComponent<Rigidbody>()!;
        var far = Sphere("Far", new Vector3(-20f, 10f, 0f), 0.5f, body: true).GetComponent<Rigidbody>()!;
        near.useGravity = far.useGravity = false;

        // Near is 2 m from the centre of a blast reaching 10 m. A linear fade would leave about 80
        // of the 100 N s, so the check below asks for something between 50 and 100 without fixing
        // the curve. Far, at 20 m, is out of reach and must get exactly nothing.
        near.AddExplosionForce(100f, new Vector3(0f, 10f, 0f), 10f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(100f, new Vector3(0f, 10f, 0f), 10f, 0f, ForceMode.Impulse);

        Assert.True(near.velocity.X > 50f && near.velocity.X < 100f, $"{near.velocity}");
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void A_sleeping_body_woken_by_a_push_or_a_new_velocity_moves_as_an_awake_one_does()
    {
        // A sleeping body wakes only when the step begins, so the step that woke it went without drag and the
        // spin cap: the same blow sent a parked body further and spinning faster than one that was awake.
        using var scene = new PhysicsScene();
        Rigidbody Body(string name, float x)
        {
            var rb = Floating(name, new Vector3(x, 50f, 0f), 0.1f);
            rb.drag = 2f;
            rb.maxAngularVelocity = 5f;
            return rb;
        }
        // Twins by index: entry 0 is given velocities, entry 1 is pushed. Each sleeper lies 10 m
        // along x from its awake twin, which the position check adds back.
        var awake = new[] { Body("AwakeSet", 0f), Body("AwakePushed", 5f) };
        var asleep = new[] { Body("AsleepSet", 10f), Body("AsleepPushed", 15f) };
        // Left alone, a body at rest falls asleep; the others are kept awake.
        for (int i = 0; i < 600 && !asleep.All(rb => rb.IsSleeping()); i++)
        {
            foreach (var rb in awake) rb.WakeUp();
            scene.Steps(1);
        }
        Assert.All(asleep, rb => Assert.True(rb.IsSleeping()));
        Assert.All(awake, rb => Assert.False(rb.IsSleeping()));

        foreach (var rb in new[] { awake[0], asleep[0] })
        {
            rb.velocity = new Vector3(10f, 0f, 0f);
            // Ten times the limit of 5, so the step has to cut it down for the sleeper too.
            rb.angularVelocity = new Vector3(0f, 50f, 0f);
        }
        foreach (var rb in new[] { awake[1], asleep[1] })
            rb.AddForceAtPosition(new Vector3(150f, 0f, 0f), rb.position - new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        scene.Steps(1);

        for (int i = 0; i < 2; i++)
        {
            Assert.False(asleep[i].IsSleeping());
            Assert.Equal(awake[i].velocity, asleep[i].velocity);
            Assert.Equal(awake[i].angularVelocity, asleep[i].angularVelocity);
            Assert.Equal(awake[i].position.X + 10f, asleep[i].position.X, 4);
            Assert.True(asleep[i].angularVelocity.Length() <= 5.001f, $"spins at {asleep[i].angularVelocity.Length()}");
        }
    }

    [Theory]
    // A push over a step, a turn over a step and a move only wait for the next step: they wake nothing until then,
    // and the passes round the step must still come to the body (the first of many and ones far down the list).
    [InlineData("force")]
    [InlineData("torque")]
    [InlineData("move")]
    [InlineData("transform")]
    public void A_sleeping_body_among_many_given_a_force_or_a_move_takes_it_in_the_next_step(string given)
    {
        using var scene = new PhysicsScene();
        // Spheres 1 m wide, 2 m apart, do not touch, so waking one gives its neighbours no contact
        // to wake them.
        var bodies = Enumerable.Range(0, 140).Select(i => Floating($"Body{i}", new Vector3(i * 2f, 50f, 0f), 0.5f)).ToArray();
        for (int i = 0; i < 600 && !bodies.All(rb => rb.IsSleeping()); i++) scene.Steps(1);
        Assert.All(bodies, rb => Assert.True(rb.IsSleeping()));

        foreach (var rb in new[] { bodies[0], bodies[67], bodies[135] })
        {
            rb.angularDrag = 0f;
            var start = rb.position;
            switch (given)
            {
                case "force": rb.AddForce(new Vector3(0f, 0f, 100f)); break;
                case "torque": rb.AddTorque(new Vector3(0f, 5f, 0f)); break;
                case "move": rb.MovePosition(start + new Vector3(0f, 3f, 0f)); break;
                default: rb.transform.position = start + new Vector3(0f, 3f, 0f); break;
            }
            // Stepped inside the loop, so the later bodies are still asleep among the rest when
            // their turn comes.
            scene.Steps(1);

            Assert.False(rb.IsSleeping(), rb.name);
            switch (given)
            {
                case "force": Assert.Equal(100f * Time.fixedDeltaTime, rb.velocity.Z, 4); break;
                // The inertia is 0.4 · 1 · 0.25 = 0.1, so the spin is 50 times the step's length;
                // the angular drag was set to 0 to keep this exact.
                case "torque": Assert.Equal(5f * Time.fixedDeltaTime / (0.4f * 0.5f * 0.5f), rb.angularVelocity.Y, 3); break; // I = 2/5 m r²
                // Serves both kinds of move: one step must bring the body the full 3 m up.
                default: Assert.Equal(start.Y + 3f, rb.position.Y, 4); break;
            }
        }
        Assert.True(bodies[30].IsSleeping(), "the rest lie as they were");
    }

    [Theory]
    // The body's own object moved, its parent (no physics of its own) moved, and a body whose only collider is on
    // a child: the body itself moved, and the child moved on it (its place on the body changes).
    [InlineData("own object", false)]
    [InlineData("parent", false)]
    [InlineData("own object", true)]
    [InlineData("collider's object", true)]
    public void A_sleeping_body_moved_by_hand_is_found_where_it_was_put(string moved, bool colliderOnChild)
    {
        using var scene = new PhysicsScene();
        Floor();
        var holder = new GameObject("Holder");
        var crate = new GameObject("Crate");
        crate.transform.SetParent(holder.transform);
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        var part = colliderOnChild ? new GameObject("Part") : crate;
        // Keeps the local pose, so the part lies at the crate's own place and the box rests on the
        // floor as it does without a child.
        if (colliderOnChild) part.transform.SetParent(crate.transform, false);
        part.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        for (int i = 0; i < 600 && !rb.IsSleeping(); i++) scene.Steps(1);
        Assert.True(rb.IsSleeping());

        var shift = new Vector3(20f, 0f, 0f);
        var target = moved switch { "parent" => holder, "collider's object" => part, _ => crate };
        target.transform.position += shift;
        // The ray is cast only after a step, which is when the move made by hand has to have
        // reached the physics.
        scene.Steps(1);

        Assert.True(Engine.Physics.Raycast(new Vector3(20f, 5f, 0f), -Vector3.UnitY, out var hit), "the box is where it was put");
        Assert.Same(part.GetComponent<Collider>(), hit.collider);
        // The floor still lies under the old place, so this ray may well hit something; it just
        // must not be the box.
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var left) && left.collider == hit.collider, "and no longer where it was");
        // Left out when only the child was moved, because the body itself then stays where it was.
        if (moved != "collider's object") Assert.Equal(20f, rb.position.X, 3);
    }

    [Fact]
    public void A_push_far_from_the_centre_spins_a_body_no_faster_than_its_limit()
    {
        // A push at the feet of a thin limb turned it hundreds of times a second; the limit holds it, and leaves
        // the push's pace along its line alone.
        using var scene = new PhysicsScene();
        var free = Sphere("Free", new Vector3(0f, 50f, 0f), 0.1f, body: true).GetComponent<Rigidbody>()!;
        var held = Sphere("Held", new Vector3(5f, 50f, 0f), 0.1f, body: true).GetComponent<Rigidbody>()!;
        held.maxAngularVelocity = 20f;
        foreach (var rb in new[] { free, held })
        {
            rb.useGravity = false;
            // A force over one step, not an impulse: 150 N on a 1 m arm and an inertia of 0.004
            // give 37,500 rad/s² of spin, far past both thresholds below within a step of ordinary
            // length.
            rb.AddForceAtPosition(new Vector3(150f, 0f, 0f), rb.position - new Vector3(0f, 1f, 0f));
        }

        scene.Steps(1);

        Assert.True(free.angularVelocity.Length() > 100f, $"free body spins at {free.angularVelocity.Length()}");
        Assert.InRange(held.angularVelocity.Length(), 19.9f, 20.01f);
        // Both bodies got the same force on the same mass, so the limit on spin must not have cost
        // the held one any forward speed.
        Assert.Equal(free.velocity.X, held.velocity.X, 3);
    }
}
