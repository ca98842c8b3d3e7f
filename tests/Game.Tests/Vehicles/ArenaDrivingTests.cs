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
}
