using System.Numerics;
using Engine;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The arena in a window: the player stands at the south car's bonnet, away from every door, and looks down at it;
/// the interact hint offers the wheel and the interact key (E) seats the player. The shot is kept in
/// the run's shot folder (TestShots): drive-look.png to be looked at.
/// </summary>
public sealed class CarLookWindowTests(ITestOutputHelper output) : IDisposable
{
    public static string Shot => DrivingEndToEndTests.Shot("look");

    public void Dispose() => ArenaInWindow.Clear();

    sealed class LookProbe : Behaviour, IArenaProbe
    {
        public ScriptedInputDevice Input { get; } = new();
        public int SpawnFrame = -1;
        public bool Offered, HintShown, Seated;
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
            }
            int f = Time.frameCount - SpawnFrame;
            // Held in place each frame until the shot: at the bonnet, turned to the car, looking down at it.
            if (f <= 60 && player.GetComponent<zq_FirstPersonController>() is { } fp)
            {
                player.GetComponent<CharacterController>()!.Warp(car!.transform.TransformPoint(new Vector3(0f, 0f, 3.3f)) with { Y = 0.1f });
                var back = -car.transform.forward;
                player.transform.rotation = fp.mouseLook.m_CharacterTargetRot = Quaternion.Euler(0f, MathF.Atan2(back.X, back.Z) * 180f / MathF.PI, 0f);
                fp.mouseLook.m_CameraTargetRot = Quaternion.Euler(35f, 0f, 0f);
            }
            if (f == 60)
            {
                Offered = car!.localVehicleState == LocalVehicleState.PlayerInTrigger;
                HintShown = FindObjectOfType<zq_InputInteractionIndicator>(includeInactive: true)?.content?.activeSelf == true;
                ArenaInWindow.Screenshot(Shot);
            }
            if (f == 62) Input.Press(KeyCode.E);
            if (f == 63) Input.Release(KeyCode.E);
            if (f == 70)
            {
                Seated = car!.localVehicleState == LocalVehicleState.PlayerIn;
                Application.Quit();
            }
        }
    }

    [WindowFact]
    public void Looking_at_the_car_from_its_bonnet_offers_the_wheel_and_the_interact_key_takes_it()
    {
        ArenaInWindow.FreshShots([Shot]);
        var p = ArenaInWindow.Play<LookProbe>(1600);
        output.WriteLine($"spawned at frame {p.SpawnFrame}, offered {p.Offered}, hint {p.HintShown}, seated {p.Seated}");
        Assert.Null(p.Failure);
        Assert.True(p.Offered, "looking at the car offered nothing");
        Assert.True(p.HintShown, "no interact hint");
        Assert.True(p.Seated, "the interact key did not seat the player");
        Assert.True(File.Exists(Shot), "no screenshot");
    }
}
