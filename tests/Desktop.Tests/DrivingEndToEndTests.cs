/*
 * Plays the arena with a probe behaviour that is both the script and the recorder. Its Update
 * waits for a player, then counts frames from that moment, moves keys at fixed offsets and stores
 * what it sees in public fields. It quits the application after the last shot, and
 * ArenaInWindow.Play hands the probe back to the test, which judges those fields and the picture
 * files. A step that was not reached therefore shows up only as a field still at its starting
 * value.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The arena opened from the game's registry in a window: once the player stands in the match it is put beside
/// the south car, a scripted keyboard gets in (E), drives east along the south wall (W) for 3 s, pulls the hand
/// brake (Space) and gets out (E). Shots from the driver's seat are kept in the run's shot folder (TestShots): drive-*.png to be looked at.
/// </summary>
public sealed class DrivingEndToEndTests(ITestOutputHelper output) : IDisposable
{
    public static string Shot(string moment) => TestShots.In($"drive-{moment}.png");

    public void Dispose() => ArenaInWindow.Clear();

    sealed class DriveProbe : Behaviour, IArenaProbe
    {
        /// <summary>
        /// Counted in frames, not seconds. From the spawn frame, E goes down at 30, W at 33, the
        /// hand brake at 213 and E again at 363; the run quits at 393.
        /// </summary>
        public const int Settle = 30, Drive = 180, Brake = 150;
        public ScriptedInputDevice Input { get; } = new();
        public int SpawnFrame = -1;
        public Vector3 CarStart, CarEnd;
        /// <summary>
        /// NaN compares false with everything, so a run that ends before the braking step fails the
        /// "below 1 m/s" check instead of passing on a default of zero.
        /// </summary>
        public float TopSpeed, SpeedAfterBrake = float.NaN;
        public bool WasSeated, GotOut;
        public string? Failure;
        zq_VehicleManager? car;

        protected override void Update()
        {
            if (ArenaInWindow.SpawnedPlayer(ref Failure) is not { } player) return;
            if (SpawnFrame < 0)
            {
                SpawnFrame = Time.frameCount;
                car = ArenaInWindow.SouthCar(ref Failure);
                if (car is null) return;
                // The offset is in the car's own space, 1.6 along its negative X, so the spot
                // follows the car's heading; the height is then replaced by a world value near the
                // ground.
                var door = car.transform.TransformPoint(new Vector3(-1.6f, 0f, -0.1f)) with { Y = 0.1f };
                player.GetComponent<CharacterController>()!.Warp(door);
                // Facing the car's way, so the driver looks down the road once seated.
                player.transform.rotation = Quaternion.Euler(0f, car.transform.eulerAngles.Y, 0f);
                // The look controller keeps a target rotation of its own, so it must be given the
                // same heading as the transform.
                if (player.GetComponent<zq_FirstPersonController>() is { } fp) fp.mouseLook.m_CharacterTargetRot = player.transform.rotation;
            }
            var body = car!.GetComponent<Rigidbody>()!;
            int f = Time.frameCount - SpawnFrame;
            if (f == Settle) Input.Press(KeyCode.E);
            if (f == Settle + 1) Input.Release(KeyCode.E);
            if (f == Settle + 3)
            {
                // Read two frames after E is released and before W goes down, so the start
                // position is that of a car not yet driven.
                WasSeated = car.localVehicleState == LocalVehicleState.PlayerIn;
                CarStart = car.transform.position;
                Input.Press(KeyCode.W);
            }
            if (f > Settle + 3) TopSpeed = MathF.Max(TopSpeed, body.velocity.Length());
            if (f == Settle + 3 + 20) Screenshot("start");
            if (f == Settle + 3 + Drive / 2) Screenshot("mid");
            if (f == Settle + 3 + Drive)
            {
                Screenshot("fast");
                Input.Release(KeyCode.W);
                Input.Press(KeyCode.Space);
            }
            int stop = Settle + 3 + Drive + Brake;
            if (f == stop)
            {
                Input.Release(KeyCode.Space);
                // Speed and position are taken before E is pressed, while the player should still
                // be in the seat.
                SpeedAfterBrake = body.velocity.Length();
                CarEnd = car.transform.position;
                Screenshot("stopped");
                Input.Press(KeyCode.E);
            }
            if (f == stop + 1) Input.Release(KeyCode.E);
            if (f == stop + 30)
            {
                // Both must hold: the car no longer counts the player as inside, and the player's
                // transform has left the car's hierarchy.
                GotOut = !car.IsLocalPlayerInside() && !player.transform.IsChildOf(car.transform);
                Screenshot("out");
                Application.Quit();
            }
        }

        static void Screenshot(string moment) => ArenaInWindow.Screenshot(Shot(moment));
    }

    /// <summary>
    /// These must match the names Update passes to Screenshot, because the final file check goes by
    /// this list.
    /// </summary>
    static readonly string[] Moments = ["start", "mid", "fast", "stopped", "out"];

    [WindowFact]
    public void A_player_drives_the_south_car_across_the_arena_from_the_drivers_seat()
    {
        ArenaInWindow.FreshShots(Moments.Select(Shot));
        var p = ArenaInWindow.Play<DriveProbe>(2000);
        var moved = p.CarEnd - p.CarStart;
        output.WriteLine($"spawned at frame {p.SpawnFrame}, seated {p.WasSeated}, car moved {moved}, top speed {p.TopSpeed:0.0} m/s, after braking {p.SpeedAfterBrake:0.00} m/s, out {p.GotOut}");
        Assert.Null(p.Failure);
        Assert.True(p.WasSeated, "the interact key did not seat the player");
        Assert.True(moved.X > 15f, $"the car only moved {moved}");
        Assert.True(p.SpeedAfterBrake < 1f, $"still at {p.SpeedAfterBrake:0.00} m/s after the hand brake");
        Assert.True(p.GotOut, "the interact key did not let the player out");
        foreach (var moment in Moments) Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");
    }
}
