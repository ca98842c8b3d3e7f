using System.Numerics;
using Engine;
using Game.Tests.Match;
using TARQ.Internal.Vehicles;
using TARQ.Runtime;
using TARQ.Runtime.Vehicles;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The arena's cars in its offline match, driven with the keys.</summary>
public sealed class ArenaDrivingTests : IDisposable
{
    readonly OfflineMatch match = new("arena");
    readonly ScriptedInputDevice keys = new();

    public void Dispose() => match.Dispose();

    void Tap(KeyCode key)
    {
        keys.Press(key);
        match.Host.Frame();
        keys.Release(key);
        match.Host.Frame();
    }

    [Fact]
    public void A_player_gets_in_drives_east_along_the_south_wall_brakes_and_gets_out()
    {
        match.RunUntilSpawned();
        InputSystem.Install(keys);
        Cursor.lockState = CursorLockMode.Locked;
        var player = OfflineMatch.LocalPlayer!;
        var car = EngineObject.FindObjectsOfType<zq_VehicleManager>().Single(v => v.name == "Car South Car");
        Assert.Equal(2, EngineObject.FindObjectsOfType<zq_VehicleManager>().Length);
        match.Host.RunSeconds(1);
        var start = car.transform.position;

        // Beside the driver's door, which faces the spawn when the car points east.
        player.GetComponent<CharacterController>()!.Warp(car.transform.TransformPoint(new Vector3(-1.6f, 0f, -0.1f)) with { Y = 0.1f });
        match.Host.RunSeconds(0.3);
        Assert.Equal(LocalVehicleState.PlayerInTrigger, car.localVehicleState);
        Tap(KeyCode.E);
        Assert.Equal(LocalVehicleState.PlayerIn, car.localVehicleState);
        Assert.True(player.transform.IsChildOf(car.transform));
        Assert.Equal(PlayerState.InVehicle, player.GetComponent<zq_PlayerReferences>()!.firstPersonController!.State);

        keys.Press(KeyCode.W);
        match.Host.RunSeconds(3);
        keys.Release(KeyCode.W);
        var moved = car.transform.position - start;
        Assert.True(moved.X > 12f, $"only moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 1.5f, $"drifted {moved}");
        // The player rides along in the seat, eyes at the driver's place.
        Assert.True(Vector3.Distance(player.transform.position, car.transform.TransformPoint(car.driverSeat.Position)) < 0.05f);

        keys.Press(KeyCode.Space);
        match.Host.RunSeconds(3);
        keys.Release(KeyCode.Space);
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Length() < 0.5f);

        Tap(KeyCode.E);
        match.Host.RunSeconds(0.5);
        // Out beside the door, so the way back in is offered at once.
        Assert.False(car.IsLocalPlayerInside());
        Assert.Equal(VehicleState.Idle, car.vehicleState);
        Assert.False(player.transform.IsChildOf(car.transform));
        Assert.NotEqual(PlayerState.InVehicle, player.GetComponent<zq_PlayerReferences>()!.firstPersonController!.State);
        Assert.True(player.GetComponent<CharacterController>()!.enabled);
        Assert.True(Vector3.Distance(player.transform.position, car.transform.TransformPoint(car.driverSeat.ExitPoint)) < 1f);
    }

    [Fact]
    public void Looking_at_a_car_from_close_by_offers_the_wheel_and_walking_away_puts_its_triggers_out()
    {
        match.RunUntilSpawned();
        InputSystem.Install(keys);
        Cursor.lockState = CursorLockMode.Locked;
        var player = OfflineMatch.LocalPlayer!;
        var look = player.GetComponent<zq_FirstPersonController>()!.mouseLook;
        var ray = player.GetComponentInChildren<zq_CameraRay>()!;
        var car = EngineObject.FindObjectsOfType<zq_VehicleManager>().Single(v => v.name == "Car South Car");
        var driverTrigger = car.GetComponentsInChildren<zq_VehicleSeatTrigger>(true).Single(t => t.seatTarget == TriggerTarget.Driver);
        match.Host.RunSeconds(1);

        // In front of the bonnet, in no seat's volume, facing away from the car.
        var forward = car.transform.forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        void Stand(float turn, float pitch)
        {
            player.GetComponent<CharacterController>()!.Warp(car.transform.TransformPoint(new Vector3(0f, 0f, 3.3f)) with { Y = 0.1f });
            player.transform.rotation = look.m_CharacterTargetRot = Quaternion.Euler(0f, yaw + turn, 0f);
            look.m_CameraTargetRot = Quaternion.Euler(pitch, 0f, 0f);
        }
        Stand(0f, 0f);
        match.Host.RunSeconds(0.5);
        Assert.Equal(LocalVehicleState.Idle, car.localVehicleState);
        Assert.Equal(car.name, driverTrigger.name);
        Assert.Contains(car.name, ray.triggers.Keys);

        // Turned to the car and looking down at its bonnet: the wheel is offered, and taken with the interact key.
        Stand(180f, 35f);
        match.Host.RunSeconds(0.5);
        Assert.True(driverTrigger.isCameraOver, "the ray never named the car");
        Assert.Equal(LocalVehicleState.PlayerInTrigger, car.localVehicleState);
        // Looking down at the ground beside it instead is looking away, though the ray still hits something.
        Stand(90f, 75f);
        match.Host.RunSeconds(0.5);
        Assert.True(ray.hasDectected, "the ray hit nothing");
        Assert.False(driverTrigger.isCameraOver);
        Assert.Equal(LocalVehicleState.Idle, car.localVehicleState);
        Stand(180f, 35f);
        match.Host.RunSeconds(0.5);
        Tap(KeyCode.E);
        Assert.Equal(LocalVehicleState.PlayerIn, car.localVehicleState);
        Assert.DoesNotContain(car.name, ray.triggers.Keys); // seated, the seat triggers are off
        Tap(KeyCode.E);
        match.Host.RunSeconds(0.5);
        Assert.False(car.IsLocalPlayerInside());

        // Far from the car its triggers go out and the ray stops looking for it.
        player.GetComponent<CharacterController>()!.Warp(car.transform.TransformPoint(new Vector3(0f, 0f, 12f)) with { Y = 0.1f });
        match.Host.RunSeconds(0.5);
        Assert.False(driverTrigger.gameObject.activeSelf);
        Assert.DoesNotContain(car.name, ray.triggers.Keys);
    }
}
