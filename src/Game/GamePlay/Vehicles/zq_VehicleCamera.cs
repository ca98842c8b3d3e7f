using System.Collections;
using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.Vehicles;

/// <summary>A change of the vehicle camera's field of view over time.</summary>
public readonly record struct ZoomTransition(float TargetZoom, float TransitionDuration, AnimationCurve Curve);

/// <summary>
/// The one camera of the scene that replaces the player's view while driving (or riding where the player cannot
/// shoot): it glides from the player's camera to the vehicle's anchor, then follows the anchor, orbits the vehicle
/// or looks around, as its follow type says. The modes live in zq_VehicleCamera.Modes.cs.
/// </summary>
public sealed partial class zq_VehicleCamera : zq_Behaviour
{
    public AnimationCurve TransitionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float TransitionDuration = 0.5f;
    /// <summary>Follow mode's catch-up rate; also scales the look mode's pitch.</summary>
    public float smoothing = 6f;
    public LayerMask collisionMask = LayerMask.GetMask("Default", "Environment", "Door");
    public Transform? cameraTransform;
    /// <summary>Where a visible seated player's head looks.</summary>
    public Transform? headLook;
    public Camera? cameraRef;
    public zq_VehicleCameraSettings defaultCameraSettings = new();
    public Quaternion _pitch = Quaternion.Identity, _yaw = Quaternion.Identity, _targetRotation = Quaternion.Identity;
    /// <summary>Every movement suspended (the entry glide, or <see cref="BlockMovement"/>).</summary>
    public bool Hold;
    /// <summary>Follow mode: blocked by geometry near the target, the camera has stopped following.</summary>
    public bool Interrup;
    public float CameraTargetDistance = 1f;
    public zq_VehicleCameraSettings? overrideCameraSettings;
    public float defaultFov = 50f;
    public VehicleCameraFollowType CameraFollowType = VehicleCameraFollowType.Orbit;
    public zq_VehicleCameraRig? CurrentRigTarget;

    [NonCloned] Camera? m_currentCamera;
    [NonCloned] Coroutine? glide, zoom;
    [NonCloned] Action? onDeath;

    static zq_VehicleCamera? instance;

    public static zq_VehicleCamera? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_VehicleCamera>(includeInactive: true);
            return instance;
        }
    }

    /// <summary>The camera whose field of view the zoom changes; none selects <see cref="cameraRef"/>.</summary>
    public Camera? CurrentVehicleCamera
    {
        get => m_currentCamera ?? cameraRef;
        set => m_currentCamera = value ?? cameraRef;
    }

    public zq_VehicleCameraSettings GetCameraSettings() => overrideCameraSettings ?? defaultCameraSettings;
    public float YawLimit => GetCameraSettings().YawLimit;
    public float PitchLimit => GetCameraSettings().PitchLimit;

    public float Yaw
    {
        get => Wrap(_yaw.eulerAngles.Y);
        set => _yaw = Quaternion.AngleAxis(value, Vector3.UnitY);
    }

    public float Pitch
    {
        get => Wrap(_pitch.eulerAngles.X);
        set => _pitch = Quaternion.AngleAxis(value, Vector3.UnitX);
    }

    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>On while a vehicle has it.</summary>
    public bool IsActive => cameraTransform is { } t && t && t.gameObject.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        if (!IsLive(instance)) instance = this;
        cameraRef ??= GetComponentInChildren<Camera>(true);
        cameraTransform ??= cameraRef ? cameraRef!.transform : null;
        CameraFollowType = zq_VehicleSettings.Instance.cameraFollowType;
        if (cameraRef) defaultFov = cameraRef!.fieldOfView;
        CurrentVehicleCamera = cameraRef;
        Disable();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onLocalPlayerDeath.Add(onDeath ??= Disable);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerDeath.Remove(onDeath);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    bool FindRig(Component car)
    {
        var rig = car.GetComponentInChildren<zq_VehicleCameraRig>(true);
        if (rig is null)
        {
            Log.Warning("Can't found camera rig references on child's.");
            return false;
        }
        CurrentRigTarget = rig;
        if (rig.customCameraSettings is { } own) overrideCameraSettings = own;
        return true;
    }

    /// <summary>Takes over with a glide from <paramref name="from"/> (the player's camera) to the vehicle's anchor.</summary>
    public void SetCarTarget(Component car, Transform from)
    {
        StopRoutines();
        Hold = true;
        bool rig = FindRig(car);
        var angles = rig && CurrentRigTarget!.CameraPosition is { } anchor ? anchor.eulerAngles
            : cameraTransform is { } t ? t.eulerAngles : Vector3.Zero;
        if (rig) CameraTargetDistance = CurrentRigTarget!.GetDistanceBetweenCameraAndTarget();
        _pitch = Quaternion.AngleAxis(angles.X, Vector3.UnitX);
        _yaw = Quaternion.AngleAxis(angles.Y, Vector3.UnitY);
        ApplyFieldOfView();
        SetActive(true);
        Interrup = false;
        if (rig && CurrentRigTarget!.CameraPosition != null) glide = StartCoroutine(Glide(from));
        else Hold = false;
    }

    /// <summary>Takes over at once, without a glide.</summary>
    public void SetCarTarget(Component car)
    {
        FindRig(car);
        SetActive(true);
        var angles = cameraTransform is { } t ? t.eulerAngles : Vector3.Zero;
        _pitch = Quaternion.AngleAxis(angles.X, Vector3.UnitX);
        _yaw = Quaternion.AngleAxis(angles.Y, Vector3.UnitY);
        ApplyFieldOfView();
    }

    void ApplyFieldOfView()
    {
        defaultFov = GetCameraSettings().FieldOfView;
        if (cameraRef) cameraRef!.fieldOfView = defaultFov;
        CurrentVehicleCamera = cameraRef;
    }

    IEnumerator Glide(Transform from)
    {
        var t = cameraTransform!;
        var startPosition = from.position;
        var startRotation = from.rotation;
        t.SetPositionAndRotation(startPosition, startRotation);
        float elapsed = 0f;
        // A glide of no length lands at once.
        float duration = TransitionDuration;
        while (elapsed < 1f)
        {
            elapsed = duration > 0f ? elapsed + Time.deltaTime / duration : 1f;
            if (CurrentRigTarget is not { CameraPosition: { } anchor }) break;
            float a = TransitionCurve.Evaluate(elapsed);
            t.position = startPosition + Mathf.Clamp01(a) * (anchor.position - startPosition);
            t.rotation = Quaternion.Slerp(startRotation, anchor.rotation, a);
            yield return null;
        }
        Hold = false;
        glide = null;
    }

    /// <summary>Gives the view back to the player.</summary>
    public void Disable()
    {
        StopRoutines();
        if (CurrentRigTarget is { CameraPosition: { } anchor } && anchor && cameraTransform is { } t && t && CameraFollowType != VehicleCameraFollowType.Follow)
            anchor.SetPositionAndRotation(t.position, t.rotation);
        CurrentRigTarget = null;
        overrideCameraSettings = null;
        SetActive(false);
        Hold = false;
        Interrup = false;
    }

    void StopRoutines()
    {
        if (glide != null) StopCoroutine(glide);
        if (zoom != null) StopCoroutine(zoom);
        glide = zoom = null;
    }

    public void SetCameraSettings(zq_VehicleCameraSettings? settings) => overrideCameraSettings = settings;

    public void SetActive(bool active)
    {
        if (cameraTransform is { } t && t) t.gameObject.SetActive(active);
    }

    public void BlockMovement() => Hold = true;

    public void ReleaseMovement() => Hold = false;

    // ---- zoom ----

    public void SetZoom(ZoomTransition transition)
    {
        if (zoom != null) StopCoroutine(zoom);
        zoom = null;
        if (CurrentVehicleCamera is not { } camera) return;
        // No time to take: the new field of view at once, never a division by nothing.
        if (!(transition.TransitionDuration > 0f))
        {
            camera.fieldOfView = transition.TargetZoom;
            return;
        }
        zoom = StartCoroutine(DoZoomTransition(camera, transition));
    }

    public void ResetZoom(float duration) => SetZoom(new ZoomTransition(defaultFov, duration, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f)));

    IEnumerator DoZoomTransition(Camera camera, ZoomTransition transition)
    {
        float origin = camera.fieldOfView;
        float t = 0f;
        while (t <= 1f)
        {
            t += Time.deltaTime / transition.TransitionDuration;
            camera.fieldOfView = origin + Mathf.Clamp01(transition.Curve.Evaluate(t)) * (transition.TargetZoom - origin);
            yield return null;
        }
        zoom = null;
    }
}
