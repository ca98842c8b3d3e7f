/*
 * Drives one arena session in which a car is entered, damaged, left, blown up and respawned, with
 * a screenshot at four of those moments. WreckProbe counts frames from the player's spawn and runs
 * each step when its frame number comes up, so the steps depend on their order and spacing. It
 * calls the car's hit box directly and records what it sees in fields. The test plays the probe
 * through ArenaInWindow, then checks those fields and that the four shots exist.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.Vehicles;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The arena in a window: the player gets into the south car and it is shot to a quarter of its health (smoke,
/// the vehicle panel, seen through the vehicle camera); the player gets out, steps back and the last shot blows
/// it up. Shots are kept in the run's shot folder (TestShots): vehicle-*.png to be looked at.
/// </summary>
public sealed class VehicleDamageScreenshotTests(ITestOutputHelper output) : IDisposable
{
    public static string Shot(string moment) => TestShots.In($"vehicle-{moment}.png");

    public void Dispose() => ArenaInWindow.Clear();

    sealed class WreckProbe : Behaviour, IArenaProbe
    {
        /// <summary>
        /// Frames between placing the player by the car and pressing the key; the later steps are
        /// offsets from it, so changing it shifts the whole script.
        /// </summary>
        public const int Settle = 30;
        public ScriptedInputDevice Input { get; } = new();
        public int SpawnFrame = -1;
        public bool WasSeated, CameraWasOn, PanelWasOn, Wrecked, Respawned;
        public string? HealthShown;
        public int SmokeParticles;
        public string? Failure;
        zq_VehicleManager? car;

        protected override void Update()
        {
            // Until a player is there the probe does nothing; the call may set Failure, which the
            // test checks first.
            if (ArenaInWindow.SpawnedPlayer(ref Failure) is not { } player) return;
            if (SpawnFrame < 0)
            {
                SpawnFrame = Time.frameCount;
                car = ArenaInWindow.SouthCar(ref Failure);
                if (car is null) return;
                // The offset is in the car's own space, so it lands at the same side whichever way
                // the car faces. The height is then replaced by 0.1 in world space.
                player.GetComponent<CharacterController>()!.Warp(car.transform.TransformPoint(new Vector3(-1.6f, 0f, -0.1f)) with { Y = 0.1f });
            }
            var health = car!.GetComponent<zq_VehicleHealth>()!;
            var hitBox = car.GetComponentInChildren<zq_VehicleHitBox>()!;
            int f = Time.frameCount - SpawnFrame;
            if (f == Settle) Input.Press(KeyCode.E);
            if (f == Settle + 1) Input.Release(KeyCode.E);
            if (f == Settle + 4)
            {
                WasSeated = car.localVehicleState == LocalVehicleState.PlayerIn;
                // After these three hits the panel is expected to read 25, and the single hit at
                // Settle + 110 is expected to finish the car.
                for (int i = 0; i < 3; i++) hitBox.ReceiveDamage(Grenade(car));
            }
            if (f == Settle + 90)
            {
                CameraWasOn = zq_VehicleCamera.Instance is { IsActive: true };
                var ui = zq_VehicleUI.Instance;
                PanelWasOn = ui?.vehicleStatsUI is { activeSelf: true };
                HealthShown = ui?.vehicleHealth?.text;
                // Read 86 frames after the hits, which gives the smoke time to build up; a car
                // without a damage particle counts as 0 and fails the test.
                SmokeParticles = health.damageParticle?.particleCount ?? 0;
                Screenshot("damaged");
            }
            // The same key gets the player out, two frames after the screenshot was asked for, so
            // the picture still shows the seated view.
            if (f == Settle + 92) Input.Press(KeyCode.E);
            if (f == Settle + 93) Input.Release(KeyCode.E);
            if (f == Settle + 100)
            {
                // Back from the car, facing it.
                var away = car.transform.position + car.transform.TransformDirection(new Vector3(-9f, 0f, 3f));
                player.GetComponent<CharacterController>()!.Warp(away with { Y = 0.1f });
                // The height difference is dropped before normalizing, which keeps the view level.
                var look = Quaternion.LookRotation(Vector3.Normalize((car.transform.position - away) with { Y = 0f }));
                player.transform.rotation = look;
                // The controller holds a target rotation of its own, so it is set to agree with
                // the rotation just given to the player.
                if (player.GetComponent<zq_FirstPersonController>() is { } fp) fp.mouseLook.m_CharacterTargetRot = look;
            }
            if (f == Settle + 110) hitBox.ReceiveDamage(Grenade(car));
            if (f == Settle + 116)
            {
                Wrecked = !car.Utilizable;
                Screenshot("explosion");
            }
            if (f == Settle + 150) Screenshot("wreck");
            // respawnTime is taken as seconds at 60 frames each, with 20 frames to spare after the
            // last hit. A time of 10 would give 30 + 110 + 600 + 20 = frame 760; the sum must stay
            // within the frames given to Play.
            if (f == Settle + 110 + (int)(health.respawnTime * 60f) + 20)
            {
                Respawned = car.Utilizable && health.CurrentHealth == health.vehicleHealth;
                Screenshot("respawned");
                Application.Quit();
            }
        }

        /// <summary>
        /// Direction is filled with a world position near the car, not with a unit vector.
        /// </summary>
        static DamageData Grenade(zq_VehicleManager car) => new()
        {
            Damage = 100, Cause = DamageCause.Explosion, From = "Bot", GunID = 0,
            Direction = car.transform.position + new Vector3(0f, 0.5f, 3f),
        };

        static void Screenshot(string moment) => ArenaInWindow.Screenshot(Shot(moment));
    }

    static readonly string[] Moments = ["damaged", "explosion", "wreck", "respawned"];

    [WindowFact]
    public void A_car_shot_to_smoking_and_then_blown_up_in_the_arena()
    {
        // Shot names repeat from run to run when the folder is the same, and the last check asks
        // only whether the files exist.
        ArenaInWindow.FreshShots(Moments.Select(Shot));
        var p = ArenaInWindow.Play<WreckProbe>(2400);
        output.WriteLine($"seated {p.WasSeated}, camera {p.CameraWasOn}, panel {p.PanelWasOn} showing {p.HealthShown}, smoke {p.SmokeParticles}, wrecked {p.Wrecked}, respawned {p.Respawned}");
        Assert.Null(p.Failure);
        Assert.True(p.WasSeated);
        Assert.True(p.CameraWasOn, "the vehicle camera was not on while driving");
        Assert.True(p.PanelWasOn);
        Assert.Equal("25", p.HealthShown);
        Assert.True(p.SmokeParticles > 10, $"only {p.SmokeParticles} smoke particles");
        Assert.True(p.Wrecked);
        Assert.True(p.Respawned);
        foreach (var moment in Moments) Assert.True(File.Exists(Shot(moment)), $"no {moment} screenshot");
    }
}
