/*
 * Drives one car on a flat floor in a headless engine and checks its speed, gears, brakes, skid
 * effects and engine sound. A test makes its own Track, which builds the scene and lets the car
 * settle, then feeds inputs through Drive or calls the car directly and reads the car's public
 * state. Drive pairs one Move with one fixed-length frame, so step counts stand for simulated time
 * rather than real time. The Track must be disposed, because it owns the engine host in which the
 * scene lives.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

public class CarDrivingTests
{
    /// <summary>
    /// Host is set by a field initialiser, so the engine is already running when the constructor
    /// makes its first object.
    /// </summary>
    sealed class Track : IDisposable
    {
        public readonly EngineHost Host = EngineHost.ForTests();
        public readonly zq_CarController Car;

        /// <summary>
        /// The tune callback runs before the starting torque is worked out and before the first
        /// frame, so a changed torque or traction setting is already counted in both.
        /// </summary>
        public Track(Action<zq_CarController>? tune = null)
        {
            new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 high and centred at -0.5, so its top is at height 0. It reaches from
            // -2000 to 2000 along Z; a car starting at -1500 has about 3500 units ahead for the
            // long full-throttle runs.
            floor.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
            Car = zq_CarTemplate.Build(null, "Car", new Vector3(0f, 1f, -1500f), Quaternion.Identity);
            tune?.Invoke(Car);
            // The torque is the share that traction control leaves at the start: with a control of
            // 0.25, three quarters of the full torque.
            Car.m_CurrentTorque = Car.m_FullTorqueOverAllWheels * (1f - Car.m_TractionControl);
            // The car is built one unit up, so these frames let it drop and come to rest on its
            // wheels before a test touches it.
            Host.RunFrames(60, Time.fixedDeltaTime);
        }

        /// <summary>Drives with the given inputs for the given fixed steps, as the car's input would.</summary>
        public void Drive(int steps, float steer, float forward, float handBrake, Func<bool>? until = null)
        {
            for (int i = 0; i < steps; i++)
            {
                // The one forward value goes in as both throttle and foot brake, so a negative
                // value can brake or reverse the car.
                Car.Move(steer, forward, forward, handBrake, false);
                Host.RunFrames(1, Time.fixedDeltaTime);
                // Checking after each step makes a bad velocity fail on the step where it first
                // appears, not thousands of steps later.
                AssertFinite(Car.Body!.velocity);
                // The condition is read after a step, so at least one step runs. Running out of
                // steps is not a failure here; callers assert the condition again themselves.
                if (until?.Invoke() == true) return;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    static void AssertFinite(Vector3 v) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");

    /// <summary>
    /// Gears count from zero, so a gear number of 2 is the third gear and NoOfGears - 1 is the
    /// highest. The first drive stops at half speed, and the second goes on from there long enough
    /// to reach the top gear while staying within half a unit of the cap.
    /// </summary>
    [Fact]
    public void Full_throttle_from_rest_is_in_the_third_gear_at_half_the_top_speed()
    {
        using var track = new Track();
        var car = track.Car;

        track.Drive(3000, 0f, 1f, 0f, until: () => car.CurrentSpeed >= car.m_Topspeed * 0.5f);

        Assert.True(car.CurrentSpeed >= car.m_Topspeed * 0.5f, $"only {car.CurrentSpeed}");
        Assert.Equal(2, car.m_GearNum);
        Assert.InRange(car.Revs, 0f, 1.01f);

        track.Drive(3000, 0f, 1f, 0f);
        Assert.Equal(zq_CarController.NoOfGears - 1, car.m_GearNum);
        Assert.True(car.CurrentSpeed <= car.m_Topspeed + 0.5f, $"past the cap: {car.CurrentSpeed}");
        Assert.True(car.m_CurrentTorque >= 0f);
    }

    /// <summary>
    /// The start speed is divided by the unit's factor to get metres per second: 130 KPH is about
    /// 36.1, and the cap of 120 is about 33.3. No frame runs after Move, so the slowing must come
    /// from Move itself and not from drag or friction.
    /// </summary>
    [Theory]
    [InlineData(SpeedType.MPH, 201f, 200f)]
    [InlineData(SpeedType.KPH, 130f, 120f)]
    public void The_speed_cap_slows_the_car_to_the_top_speed_in_its_own_unit(SpeedType unit, float over, float top)
    {
        using var track = new Track(c => { c.m_SpeedType = unit; c.m_Topspeed = top; });
        var car = track.Car;
        float factor = unit == SpeedType.MPH ? 2.2369363f : 3.6f;
        car.Body!.velocity = new Vector3(0f, 0f, over / factor);

        car.Move(0f, 0f, 0f, 0f, false);

        Assert.Equal(top, car.Body.velocity.Length() * factor, 2);
        Assert.Equal(top, car.CurrentSpeed, 2);
    }

    /// <summary>
    /// The first drive ends early once the car is within one unit of top speed, and the assertion
    /// after it tells a car that never got there from one that failed to brake. Wheel speeds are
    /// checked too, since a bad value there need not show in the body's velocity.
    /// </summary>
    [Fact]
    public void A_full_hand_brake_at_top_speed_stops_the_car_with_nothing_infinite()
    {
        using var track = new Track();
        var car = track.Car;
        track.Drive(4000, 0f, 1f, 0f, until: () => car.CurrentSpeed >= car.m_Topspeed - 1f);
        Assert.True(car.CurrentSpeed >= car.m_Topspeed - 1f);

        track.Drive(1500, 0f, 0f, 1f);

        Assert.True(car.Body!.velocity.Length() < 0.3f, $"still at {car.Body.velocity}");
        AssertFinite(car.transform.position);
        foreach (var w in car.carWheels) Assert.True(float.IsFinite(w!.rpm));
    }

    [Fact]
    public void Pulling_back_brakes_while_rolling_forward_and_reverses_once_slow()
    {
        using var track = new Track();
        var car = track.Car;
        // This is 10 miles an hour, about 4.47 metres a second: fast enough that pulling back must
        // brake first. The sign of the dot product with the car's forward later shows which way it
        // rolls.
        car.Body!.velocity = new Vector3(0f, 0f, 10f / 2.2369363f);

        track.Drive(1, 0f, -1f, 0f);
        Assert.All(car.carWheels, w => Assert.Equal(car.m_BrakeTorque, w!.brakeTorque));

        track.Drive(400, 0f, -1f, 0f);
        Assert.True(Vector3.Dot(car.Body.velocity, car.transform.forward) < -1f, $"not reversing: {car.Body.velocity}");
        Assert.All(car.carWheels, w => Assert.Equal(-car.m_ReverseTorque, w!.motorTorque));
    }

    [Fact]
    public void Leaving_the_car_pulls_the_hand_brake_and_it_rolls_to_a_stop()
    {
        using var track = new Track();
        var car = track.Car;
        track.Drive(300, 0f, 1f, 0f);
        Assert.True(car.CurrentSpeed > 20f);

        // Nothing calls Move after this, so the brake set on leaving has to hold through the
        // following frames by itself.
        car.OnExitVehicle();
        track.Host.RunFrames(600, Time.fixedDeltaTime);

        Assert.True(car.Body!.velocity.Length() < 0.3f, $"still at {car.Body.velocity}");
        Assert.Equal(float.MaxValue, car.carWheels[2]!.brakeTorque);
    }

    /// <summary>
    /// Brake torque stays on a wheel until it is written again, so releasing the lever must set it
    /// back to zero. Otherwise the throttle would push against a locked rear wheel.
    /// </summary>
    [Fact]
    public void Letting_the_hand_brake_go_frees_the_rear_wheels()
    {
        using var track = new Track();
        var car = track.Car;
        track.Drive(20, 0f, 0f, 1f);

        track.Drive(200, 0f, 1f, 0f);

        Assert.Equal(0f, car.carWheels[2]!.brakeTorque);
        Assert.True(car.CurrentSpeed > 10f, $"held at {car.CurrentSpeed}");
    }

    [Fact]
    public void Steering_turns_the_car_and_in_the_air_the_helper_leaves_the_velocity_alone()
    {
        using var track = new Track();
        var car = track.Car;
        track.Drive(200, 1f, 1f, 0f);
        // Headings wrap at 360, so a drift of 5 degrees to the left reads as 355. The range
        // rejects small drifts on both sides and accepts a real turn in either direction.
        Assert.True(car.transform.eulerAngles.Y is > 20f and < 340f, $"heading {car.transform.eulerAngles}");

        car.transform.position += Vector3.UnitY * 30f;
        car.Body!.velocity = new Vector3(0f, 0f, 10f);
        // One frame lets the wheels lose the ground. The velocity is read after it, so gravity and
        // drag from that frame are not blamed on Move.
        track.Host.RunFrames(1, Time.fixedDeltaTime);
        var before = car.Body.velocity;
        car.Move(1f, 0f, 0f, 0f, false);
        Assert.Equal(before.X, car.Body.velocity.X, 3);
        Assert.Equal(before.Z, car.Body.velocity.Z, 3);
    }

    [Fact]
    public void A_hand_brake_turn_at_speed_smokes_lays_trails_and_squeals_from_one_wheel_then_leaves_the_trails_behind()
    {
        using var track = new Track();
        var car = track.Car;
        track.Drive(300, 0f, 1f, 0f);
        Assert.All(car.wheelEffects, w => Assert.False(w!.skidding));

        // Effects come and go during the slide, so peaks are kept over 40 single steps instead of
        // reading the last state. A squeal peak of exactly 1 means that some wheel sounded and
        // that no two were found sounding together.
        int smoke = 0, mostPoints = 0, mostSqueals = 0;
        bool anySkid = false;
        for (int i = 0; i < 40; i++)
        {
            track.Drive(1, 1f, 0f, 1f);
            anySkid |= car.Skidding;
            smoke = Math.Max(smoke, car.wheelEffects.Sum(w => w!.skidParticles!.particleCount));
            mostPoints = Math.Max(mostPoints, car.wheelEffects.Max(w => w!.SkidTrail?.PointCount ?? 0));
            mostSqueals = Math.Max(mostSqueals, car.wheelEffects.Count(w => w!.PlayingAudio));
        }
        Assert.True(anySkid, "the car never skidded");
        Assert.True(smoke > 0, "no tyre smoke");
        Assert.True(mostPoints > 2, $"the trails got only {mostPoints} points");
        Assert.Equal(1, mostSqueals);

        track.Drive(600, 0f, 0f, 1f);
        Assert.All(car.wheelEffects, w =>
        {
            Assert.False(w!.skidding);
            Assert.False(w.PlayingAudio);
            // A wheel that holds no trail is passed over; a trail that is there must hang under
            // the shared parent, switched off, rather than follow the car.
            if (w.SkidTrail is { } trail)
            {
                Assert.Same(zq_CarWheel.DetachedParent, trail.transform.parent);
                Assert.False(trail.gameObject.activeSelf);
            }
        });
    }

    [Fact]
    public void The_engine_sound_climbs_with_the_revs_and_the_throttle_sources_take_over_from_the_idle_ones()
    {
        using var track = new Track();
        var car = track.Car;
        var audio = car.GetComponent<zq_CarAudio>()!;
        Assert.Equal(EngineAudioOptions.FourChannel, audio.engineSoundStyle);
        track.Drive(5, 0f, 0f, 0f);
        float idlePitch = audio.m_LowAccel!.pitch;
        Assert.True(audio.m_LowDecel!.volume > audio.m_LowAccel.volume, "idle: the decelerating source should lead");

        track.Drive(400, 0f, 1f, 0f);

        Assert.True(audio.m_LowAccel.pitch > idlePitch, $"pitch {audio.m_LowAccel.pitch} at speed, {idlePitch} at rest");
        // The low and high sources are added up on each side, because the split between them may
        // shift with the revs while the throttle decides between accelerating and decelerating.
        Assert.True(audio.m_LowAccel.volume + audio.m_HighAccel!.volume > audio.m_LowDecel.volume + audio.m_HighDecel!.volume);
        Assert.True(audio.m_LowAccel.isPlaying);
    }

    [Fact]
    public void A_car_out_of_earshot_of_the_camera_goes_quiet_and_plays_again_when_it_comes_back()
    {
        using var track = new Track();
        var car = track.Car;
        var audio = car.GetComponent<zq_CarAudio>()!;
        var listener = new GameObject("Camera") { tag = "MainCamera" };
        listener.AddComponent<Camera>();
        // Ten units beyond the rolloff distance puts the listener just out of range, so the
        // distance check is tested close to its edge.
        listener.transform.position = car.transform.position + new Vector3(0f, 0f, audio.maxRolloffDistance + 10f);
        track.Host.RunSeconds(2);
        Assert.False(audio.m_HighAccel!.isPlaying);

        listener.transform.position = car.transform.position + new Vector3(0f, 2f, -8f);
        track.Host.RunSeconds(2);
        Assert.True(audio.m_HighAccel.isPlaying);
    }
}
