using Engine;

namespace TARQ.Runtime.Vehicles;

public enum VehicleCameraFollowType { Follow = 0, Orbit = 1, Look = 2, Custom = 3 }

/// <summary>The game's vehicle rules (asset "VehicleSettings").</summary>
public sealed class zq_VehicleSettings
{
    public const string AssetName = "VehicleSettings";

    /// <summary>Destroyed vehicles come back.</summary>
    public bool vehicleRespawn = true;
    /// <summary>Passengers in third person are switched to first person while seated.</summary>
    public bool forceFPModeForPassengers;
    /// <summary>The vehicle camera's mode at start and after a holder lets go.</summary>
    public VehicleCameraFollowType cameraFollowType = VehicleCameraFollowType.Orbit;

    /// <summary>The shared asset (kept by the asset cache, so a test's override or a cleared cache is seen at once).</summary>
    public static zq_VehicleSettings Instance => DataAssets.Load<zq_VehicleSettings>(AssetName);

    public static bool IsThirdPerson() => zq_CameraViewSettings.IsThirdPerson();
}

/// <summary>One set of vehicle-camera values; a vehicle may bring its own.</summary>
public sealed class zq_VehicleCameraSettings
{
    /// <summary>Orbit distance behind the look-at target, metres.</summary>
    public float Distance = 5f;
    /// <summary>Orbit: greatest yaw away from the target's heading; look: the yaw range either side (degrees).</summary>
    public float YawLimit = 45f;
    public float PitchLimit = 15f;
    /// <summary>Orbit rotation catch-up rate, per second.</summary>
    public float Damping = 5f;
    public float FieldOfView = 60f;
    public float Sensitivity = 1f;
    public float MobileSensitivity = 0.5f;

    public float GetSensitivity() => zq_UtilityHelper.isMobile ? MobileSensitivity : Sensitivity;
}
