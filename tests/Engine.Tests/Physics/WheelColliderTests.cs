/*
 * Drives a four-wheeled test car through the physics scene and checks the suspension, tyre slip,
 * braking and sleeping of WheelCollider. Each test opens its own PhysicsScene first, lays a floor
 * when the wheels need ground, builds a TestCar and lets it settle for some steps before it sets
 * torque, brake or velocity. After more steps it reads the result from the body's transform and
 * velocity and from the ground hit of each wheel. The expected bands come from simple mechanics
 * with the car's mass and the wheels' default settings, so a change to those defaults moves the
 * numbers here too.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsLayer.PhysicsScene;

namespace Engine.Tests.PhysicsLayer;

public class WheelColliderTests
{
    /// <summary>A 1200 kg box on four wheels, its suspension mounts 0.2 m under the body's centre.</summary>
    sealed class TestCar
    {
        public readonly Rigidbody Body;
        /// <summary>
        /// Front left, front right, rear left, rear right, with +X to the right and +Z ahead; tests
        /// that look at one wheel rely on this order.
        /// </summary>
        public readonly WheelCollider[] Wheels = new WheelCollider[4];

        public TestCar(Vector3 position)
        {
            var go = new GameObject("Car");
            go.transform.position = position;
            // The box reaches 0.3 m below the body's centre. With the body settled near 0.82 m its
            // underside stays about 0.5 m above the floor, so the wheels alone carry the car.
            go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
            Body = go.AddComponent<Rigidbody>();
            Body.mass = 1200f;
            Vector3[] mounts = [new(-0.8f, -0.2f, 1.4f), new(0.8f, -0.2f, 1.4f), new(-0.8f, -0.2f, -1.4f), new(0.8f, -0.2f, -1.4f)];
            for (int i = 0; i < 4; i++)
            {
                var w = new GameObject($"Wheel{i}");
                // Passing false keeps the local pose, so the mount set next is relative to the
                // body wherever the car was placed.
                w.transform.SetParent(go.transform, false);
                w.transform.localPosition = mounts[i];
                Wheels[i] = w.AddComponent<WheelCollider>();
            }
        }

        public void Torque(float each) { foreach (var w in Wheels) w.motorTorque = each; }
    }

    [Fact]
    public void A_car_at_rest_settles_on_its_springs_without_drifting()
    {
        using var scene = new PhysicsScene();
        Floor();
        // At 0.8 m the mounts are 0.6 m up and the springs start 0.1 m compressed, close to the
        // 0.084 m of rest, so the car neither drops nor jumps far before it settles.
        var car = new TestCar(new Vector3(0f, 0.8f, 0f));

        scene.Steps(300);

        // Each spring carries a quarter of the weight: 1200 * 9.81 / 4 / 35000 = 0.084 m of compression.
        var pos = car.Body.transform.position;
        foreach (var w in car.Wheels)
        {
            Assert.True(w.isGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            // A quarter of the weight is 1200 * 9.81 / 4 = 2943 N; the band allows for small
            // differences between the front and rear axles and for what remains of the settling.
            Assert.InRange(hit.force, 2600f, 3300f);
            Assert.True(hit.normal.Y > 0.99f);
        }
        // Mount at body - 0.2, wheel centre 0.3 - 0.084 below it, radius 0.4 above the floor.
        Assert.InRange(pos.Y, 0.2f + 0.3f - 0.084f + 0.4f - 0.03f, 0.2f + 0.3f - 0.084f + 0.4f + 0.03f);
        Assert.True(MathF.Abs(pos.X) < 0.01f && MathF.Abs(pos.Z) < 0.01f, $"drifted to {pos}");
        Assert.True(car.Body.velocity.Length() < 0.02f);
    }

    [Fact]
    public void A_parked_car_falls_asleep_on_its_wheels_and_a_motor_wakes_it_to_drive()
    {
        // The wheels pushed the car up every step, and each push kept it awake: parked cars cost their wheel
        // rays and the solver every step of a match.
        using var scene = new PhysicsScene();
        Floor();
        var car = new TestCar(new Vector3(0f, 0.8f, 0f));

        scene.Steps(300);

        Assert.True(car.Body.IsSleeping(), $"still awake at {car.Body.velocity.Length()} m/s");
        var rest = car.Body.transform.position;
        scene.Steps(50);
        // Compared exactly, without a tolerance: a sleeping body must not be moved at all, not
        // even by a tiny spring correction.
        Assert.Equal(rest, car.Body.transform.position);
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit), "a sleeping car's wheels still stand on the ground");
            Assert.InRange(hit.force, 2600f, 3300f);
        }

        // Setting the torque is the only thing done to the sleeping car, so this alone has to wake
        // it. Four wheels at 400 with a radius of 0.4 m push with about 4000 N, some 3.3 m/s² for
        // 1200 kg.
        car.Torque(400f);
        scene.Steps(60);
        Assert.False(car.Body.IsSleeping());
        Assert.True(car.Body.transform.position.Z - rest.Z > 0.5f, $"moved only to {car.Body.transform.position}");
        // Waking must take up the spring forces where they were; a car that lost them would sag or
        // hop out of this band.
        Assert.InRange(car.Body.transform.position.Y, rest.Y - 0.05f, rest.Y + 0.05f);
    }

    [Fact]
    public void Equal_torque_on_every_wheel_drives_straight_ahead()
    {
        using var scene = new PhysicsScene();
        // A larger floor, so that the car does not run out of ground while it gathers speed.
        Floor(400f);
        var car = new TestCar(new Vector3(0f, 0.8f, 0f));
        scene.Steps(100);
        car.Torque(300f);

        scene.Steps(200);

        var pos = car.Body.transform.position;
        Assert.True(pos.Z > 10f, $"only reached {pos}");
        Assert.True(MathF.Abs(pos.X) < 0.05f, $"drifted sideways to {pos}");
        // A dot product of 0.9999 allows a turn of about 0.8 degrees, which catches a slow yaw
        // that the sideways limit alone could miss.
        Assert.True(Vector3.Dot(car.Body.transform.forward, Vector3.UnitZ) > 0.9999f);
        foreach (var w in car.Wheels)
        {
            w.GetGroundHit(out var hit);
            Assert.True(MathF.Abs(hit.forwardSlip) < 1f, $"grip lost: {hit.forwardSlip}");
        }
    }

    [Fact]
    public void Sideways_slip_grows_with_the_speed_across_the_tyre()
    {
        float SlipAt(float lateral)
        {
            // Every call gets a scene of its own, disposed on return, so the second measurement
            // does not start from the first car's motion.
            using var scene = new PhysicsScene();
            Floor();
            var car = new TestCar(new Vector3(0f, 0.8f, 0f));
            scene.Steps(100);
            car.Body.velocity = new Vector3(lateral, 0f, 0f);
            // One step only: the slip is read before friction has had time to slow the slide, so
            // it still reflects the speed given.
            scene.Steps(1);
            car.Wheels[0].GetGroundHit(out var hit);
            return hit.sidewaysSlip;
        }

        float slow = SlipAt(1f), fast = SlipAt(6f);
        Assert.True(slow > 0.2f, $"slow {slow}");
        // Six times the speed must give more than three times the slip. The margin leaves room for
        // what friction takes off during the step, but fails if slip levels off early.
        Assert.True(fast > slow * 3f, $"slow {slow}, fast {fast}");
    }

    [Fact]
    public void An_infinite_brake_locks_the_wheels_and_friction_stops_the_car_with_finite_forces()
    {
        using var scene = new PhysicsScene();
        Floor(400f);
        var car = new TestCar(new Vector3(0f, 0.8f, 0f));
        scene.Steps(100);
        car.Body.velocity = new Vector3(0f, 0f, 20f);
        scene.Steps(2);
        // Infinity is a legal brake torque here and must not turn into NaN through arithmetic such
        // as infinity minus infinity; the finite checks below watch the velocity for that.
        foreach (var w in car.Wheels) w.brakeTorque = float.PositiveInfinity;
        scene.Steps(1);
        car.Wheels[0].GetGroundHit(out var skid);
        // The slip is negative when the tyre's surface is slower than the ground passing under it.
        // A wheel stopped at nearly 20 m/s gives close to -20, while one still rolling along would
        // stay near zero.
        Assert.True(skid.forwardSlip < -15f, $"a locked wheel slides: {skid.forwardSlip}");

        scene.Steps(300);

        // At rest and staying there: the tyres once rocked the car across its wheels at ~0.1 m/s forever.
        float fastest = 0f;
        for (int i = 0; i < 100; i++)
        {
            scene.Steps(1);
            var v = car.Body.velocity;
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
            // The fastest of 100 steps is kept rather than the last, because a rocking car passes
            // through zero speed on each swing and a single sample could miss it.
            fastest = MathF.Max(fastest, v.Length());
        }
        Assert.True(fastest < 0.005f, $"still moving at {fastest} m/s at {car.Body.transform.position} facing {car.Body.transform.forward}");
        // About mu g deceleration: 20 m/s stops in some 20 m, not at once.
        Assert.InRange(car.Body.transform.position.Z, 15f, 35f);
        // Exactly zero: a locked wheel does not creep.
        Assert.Equal(0f, car.Wheels[0].rpm);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    public void A_car_shoved_sideways_slides_to_rest(float brake)
    {
        using var scene = new PhysicsScene();
        Floor(400f);
        var car = new TestCar(new Vector3(0f, 0.8f, 0f));
        scene.Steps(100);
        // Run with free and with locked wheels, since the sideways grip has to stop the car in
        // both cases.
        foreach (var w in car.Wheels) w.brakeTorque = brake;
        car.Body.velocity = new Vector3(4f, 0f, 0f);

        scene.Steps(300);

        float fastest = 0f;
        for (int i = 0; i < 100; i++)
        {
            scene.Steps(1);
            // Turning is added to the speed, so a car that stands still but keeps spinning or
            // rocking fails as well.
            fastest = MathF.Max(fastest, car.Body.velocity.Length() + car.Body.angularVelocity.Length());
        }
        Assert.True(fastest < 0.005f, $"still moving at {fastest} at {car.Body.transform.position}");
        // Side friction of the whole load: 4 m/s stops in about 0.8 m, not at once and not never.
        Assert.InRange(car.Body.transform.position.X, 0.3f, 3f);
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_length_and_reports_no_ground()
    {
        using var scene = new PhysicsScene();
        var car = new TestCar(new Vector3(0f, 50f, 0f));
        // Without gravity or a floor the car stays where it was put and upright, which lets the
        // wheel's drop be measured along the world's vertical below.
        car.Body.useGravity = false;
        scene.Steps(2);

        var w = car.Wheels[2];
        Assert.False(w.isGrounded);
        Assert.False(w.GetGroundHit(out _));
        w.steerAngle = 30f;
        // No step runs after the steering angle is set, so the pose has to follow the angle at
        // once.
        w.GetWorldPose(out var p, out var r);
        Assert.True(Vector3.Distance(p, w.transform.position - Vector3.UnitY * w.suspensionDistance) < 1e-3f);
        var heading = Vector3.Transform(Vector3.UnitZ, r);
        // The sine of 30 degrees is 0.5, so the wheel's forward direction should have about that
        // much X; a wrong sign would make it negative.
        Assert.True(heading.X > 0.45f, $"steering right points right: {heading}");
    }
}
