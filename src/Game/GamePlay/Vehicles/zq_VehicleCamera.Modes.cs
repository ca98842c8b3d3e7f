/*
 * Moves the vehicle camera in follow, orbit or look mode, as CameraFollowType says. Each mode
 * first asks CanMove, which refuses while Hold is set, so the entry glide has the camera to
 * itself. Follow chases the rig's anchor, while orbit and look steer by player input and write
 * their result back to that anchor. Orbit builds on _yaw and _pitch, which SetCarTarget seeds;
 * look accumulates in _targetRotation.
 */
using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.InputManager;

namespace TARQ.Runtime.Vehicles;

// Follow (each physics step), orbit and look (each frame). Custom leaves the camera to whoever set it.
public sealed partial class zq_VehicleCamera
{
    public const float CollisionRadius = 0.5f;

    /// <summary>
    /// The out values may be null despite their types; use them only when this returns true.
    /// </summary>
    bool CanMove(out zq_VehicleCameraRig rig, out Transform target, out Transform camera)
    {
        rig = CurrentRigTarget!;
        target = rig?.LookAtTarget!;
        camera = cameraTransform!;
        return !Hold && rig && target && camera && IsActive;
    }

    public override void OnFixedUpdate()
    {
        if (CameraFollowType != VehicleCameraFollowType.Follow || !CanMove(out var rig, out var target, out var camera)) return;
        // The anchor is where the camera wants to be: it is not moved, or the camera would drag it back and fall behind.
        if (!Interrup && rig.CameraPosition is { } anchor)
            camera.position = Vector3.Lerp(camera.position, anchor.position, Mathf.Clamp01(Time.fixedDeltaTime * smoothing));
        LookAt(camera, target.position);

        if (Physics.CheckSphere(camera.position, CollisionRadius, collisionMask, QueryTriggerInteraction.Ignore))
        {
            // Too near the car behind a wall: wait there, watching it, until it pulls away.
            LookAt(camera, target.position);
            // Blocked but at least CameraTargetDistance away, the camera keeps following, so it
            // can catch up past the obstacle.
            Interrup = Vector3.Distance(camera.position, target.position) < CameraTargetDistance;
        }
        else Interrup = false;
    }

    public override void OnUpdate()
    {
        switch (CameraFollowType)
        {
            case VehicleCameraFollowType.Orbit: Orbit(); break;
            case VehicleCameraFollowType.Look: Look(); break;
        }
    }

    static void LookAt(Transform camera, Vector3 point)
    {
        // On top of the target there is no direction to normalize, so the old rotation stays.
        var toward = point - camera.position;
        if (toward.LengthSquared() > 1e-8f) camera.rotation = Quaternion.LookRotation(Vector3.Normalize(toward));
    }

    void Orbit()
    {
        if (!CanMove(out var rig, out var target, out var camera)) return;
        var input = zq_UtilityHelper.isMobile && zq_TouchPad.Instance is { } pad
            ? new Vector2(pad.Horizontal, pad.Vertical)
            : new Vector2(zq_GameInput.MouseX, zq_GameInput.MouseY);
        Move(input.X, -input.Y);

        var heading = target.eulerAngles;
        _yaw = HoldToLimit(_yaw, Quaternion.AngleAxis(heading.Y, Vector3.UnitY), YawLimit);
        _pitch = HoldToLimit(_pitch, Quaternion.AngleAxis(heading.X, Vector3.UnitX), PitchLimit);
        // Pitch turns first, then yaw about the world's vertical, so the two add no roll.
        _targetRotation = _yaw * _pitch;

        var values = GetCameraSettings();
        var rotation = Quaternion.Lerp(camera.rotation, _targetRotation, Mathf.Clamp01(Time.smoothDeltaTime * values.Damping));
        camera.rotation = rotation;
        // Placed from the smoothed rotation, the camera stays exactly Distance from the target
        // even while it still turns.
        camera.position = target.position + Vector3.Transform(new Vector3(0f, 0f, -values.Distance), rotation);
        if (rig.CameraPosition is { } anchor) anchor.SetPositionAndRotation(camera.position, camera.rotation);
    }

    /// <summary>Turns the orbit by the input, scaled by the active values' sensitivity.</summary>
    public void Move(float yawInput, float pitchInput)
    {
        float sensitivity = GetCameraSettings().GetSensitivity();
        _yaw *= Quaternion.AngleAxis(sensitivity * yawInput, Vector3.UnitY);
        _pitch *= Quaternion.AngleAxis(sensitivity * pitchInput, Vector3.UnitX);
    }

    /// <summary>The angle between two rotations in degrees; nearly equal ones count as none.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value.
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * Mathf.Rad2Deg;
    }

    static Quaternion HoldToLimit(Quaternion value, Quaternion reference, float limit)
    {
        float angle = AngleBetween(value, reference);
        // Slerps back just the excess: at 100 degrees with a limit of 80 it goes 0.2 of the way,
        // leaving 80.
        return angle > limit ? Quaternion.Slerp(value, reference, (angle - limit) / angle) : value;
    }

    void Look()
    {
        if (!CanMove(out _, out _, out var camera)) return;
        float sensitivity = GetCameraSettings().GetSensitivity();
        // X and Y of _targetRotation serve here as plain running pitch and yaw numbers, not as
        // parts of a unit quaternion.
        float pitch = Math.Clamp(_targetRotation.X - zq_GameInput.MouseY * sensitivity, -PitchLimit, PitchLimit);
        float yaw = Math.Clamp(_targetRotation.Y + zq_GameInput.MouseX * sensitivity, -YawLimit, YawLimit);
        _targetRotation = new Quaternion(pitch, yaw, _targetRotation.Z, _targetRotation.W);
        // The limit applies before the scaling: with smoothing 6, a stored pitch of 5 tilts the
        // camera 30 degrees.
        camera.rotation = Quaternion.Euler(pitch * smoothing, yaw, 0f);
        if (CurrentRigTarget?.CameraPosition is { } anchor) anchor.rotation = camera.rotation;
    }
}
