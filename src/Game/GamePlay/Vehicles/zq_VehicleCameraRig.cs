using System.Numerics;
using Engine;

namespace TARQ.Runtime.Vehicles;

/// <summary>Where the vehicle camera sits on one vehicle, what it looks at and orbits, and the vehicle's own camera values.</summary>
public sealed class zq_VehicleCameraRig : Behaviour
{
    public Transform? LookAtTarget;
    /// <summary>The camera's anchor; the camera writes its poses back into it.</summary>
    public Transform? CameraPosition;
    public zq_VehicleCameraSettings? customCameraSettings;

    public float GetDistanceBetweenCameraAndTarget() =>
        LookAtTarget is { } target && CameraPosition is { } anchor ? Vector3.Distance(target.position, anchor.position) : 0f;

    public Vector3 TargetPosition() => CameraPosition is { } anchor ? anchor.position : transform.position;

    public Quaternion TargetRotation() => CameraPosition is { } anchor ? anchor.rotation : transform.rotation;

    /// <summary>Turns the anchor to face the look-at target (an authoring aid).</summary>
    public void SetCameraLookAtTarget()
    {
        if (LookAtTarget is not { } target || CameraPosition is not { } anchor) return;
        var toward = target.position - anchor.position;
        if (toward.LengthSquared() > 1e-8f) anchor.rotation = Quaternion.LookRotation(Vector3.Normalize(toward));
    }
}

/// <summary>While enabled, the vehicle camera takes this object's values and mode.</summary>
public sealed class zq_VehicleCameraHolder : TARQ.Internal.zq_Behaviour
{
    public zq_VehicleCameraSettings? cameraSettings;
    public VehicleCameraFollowType cameraFollowType = VehicleCameraFollowType.Orbit;
    public bool moveToPosition;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (zq_VehicleCamera.Instance is not { } camera) return;
        camera.overrideCameraSettings = cameraSettings;
        camera.CameraFollowType = cameraFollowType;
        if (moveToPosition && camera.cameraTransform is { } t) t.position = transform.position;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (zq_VehicleCamera.Instance is not { } camera) return;
        camera.overrideCameraSettings = null;
        camera.CameraFollowType = zq_VehicleSettings.Instance.cameraFollowType;
    }
}
