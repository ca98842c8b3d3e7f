using TARQ.Runtime;
using System.Numerics;
using Engine;

namespace TARQ.Internal.Vehicles;

/// <summary>One place to sit in a vehicle, local to the vehicle; who sits there now.</summary>
public sealed class VehicleSeat
{
    public Vector3 Position;
    /// <summary>Local Euler angles.</summary>
    public Vector3 Rotation;
    /// <summary>Where the player is put when leaving, local to the vehicle.</summary>
    public Vector3 ExitPoint;
    public bool PlayerVisible = true;
    public bool PlayerCanShoot = true;
    public bool IsDriver;
    /// <summary>Horizontal look limits in first person.</summary>
    public Vector2 FPViewClamp = new(-60f, 80f);
    public bool isUtilized;
    public zq_PlayerVehicle? PlayerInSeat;
    public int PlayerInSeatActorNumber = -1;

    public void Empty()
    {
        isUtilized = false;
        PlayerInSeat = null;
        PlayerInSeatActorNumber = -1;
    }
}

/// <summary>The steering wheel model and how far it turns.</summary>
public sealed class VehicleSteerWheel
{
    public Transform? SteerWheel;
    public float SteeringHandSpace = 0.1f;
    public float SteeringWheelMaxAngle = 90f;
    public Quaternion rotation = Quaternion.Identity;
}

/// <summary>A component updated by the vehicle while the local player drives it.</summary>
public interface IVehicleUpdate
{
    void WhenInsideUpdateVehicle();
    void WhenInsideFixedUpdateVehicle();
}

/// <summary>The local player got into or out of a vehicle (driver or passenger).</summary>
public static class zq_VehicleEvents
{
    public static event Action<zq_VehicleManager>? onLocalEnterInVehicle;
    public static event Action<zq_VehicleManager>? onLocalExitInVehicle;

    internal static void RaiseEnter(zq_VehicleManager vehicle) => onLocalEnterInVehicle?.Invoke(vehicle);
    internal static void RaiseExit(zq_VehicleManager vehicle) => onLocalExitInVehicle?.Invoke(vehicle);
}
