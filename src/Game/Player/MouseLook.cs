using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Turns the body (yaw) and the head camera (pitch) from the mouse or the touch pad, with smoothing, limits,
/// a roll tilt and a vertical offset that the recoil and the slide drive. Owned and driven by the controller.
/// </summary>
[Serializable]
public sealed class MouseLook : MouseLookBase
{
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public bool InvertVertical;
    public bool InvertHorizontal;
    public float verticalRotation;
    public float horizontalRotation;
    public float sensitivity = 3f;
    public float aimSensitivity = 3f;
    public Quaternion extraRotation = Quaternion.Identity;
    public Transform? m_CameraTransform;
    public Transform? m_CharacterBody;
    public List<float> rotArrayX = new();
    public List<float> rotArrayY = new();
    public float rotAverageX;
    public float rotAverageY;
    public bool ClampHorizontal;
    public Vector2 horizontalClamp = new(-360f, 360f);
    /// <summary>The owner's hub; its player camera's zoom scales the aim sensitivity (none skips that scaling).</summary>
    public zq_PlayerReferences? playerReferences;
    public MouseLookSettings lookSettings = new();
    public float tiltValue;
    public float tiltTarget;
    public float verticalOffset;
    public float CurrentSensitivity = 3f;
    public bool onlyCameraTransform;

    /// <summary>
    /// The touch pad's look input for a sensitivity (pixels dragged this frame, scaled like the mouse's); plugged in
    /// by the touch controls on phones.
    /// </summary>
    public static Func<float, Vector2>? TouchPadInput { get; set; }

    bool isAiming;

    public override Vector2 HorizontalLimits { get => horizontalClamp; set => horizontalClamp = value; }
    public override Vector2 VerticalLimits { get => new(MinimumX, MaximumX); set { MinimumX = value.X; MaximumX = value.Y; } }

    /// <summary>The camera's local pitch, 0 to 360 (read by the drop move).</summary>
    public float VerticalAngle => m_CameraTransform is { } cam ? cam.localEulerAngles.X : 0f;

    public override void Init(Transform character, Transform camera)
    {
        m_CharacterBody = character;
        m_CameraTransform = camera;
        m_CharacterTargetRot = character.localRotation;
        m_CameraTargetRot = camera.localRotation;
        FetchSettings();
        CurrentSensitivity = sensitivity;
        playerReferences = character.gameObject.GetComponent<zq_PlayerReferences>();
        lookSettings = MouseLookSettings.Load();
    }

    /// <summary>Reads sensitivity and inversion from the player's settings; aiming drops back to the plain sensitivity.</summary>
    public void FetchSettings()
    {
        var settings = zq_TARQ.Settings;
        sensitivity = settings.GetSettingOf<float>("Sensitivity");
        aimSensitivity = settings.GetSettingOf<float>("Aim Sensitivity");
        InvertHorizontal = settings.GetSettingOf<bool>("MouseH Invert");
        InvertVertical = settings.GetSettingOf<bool>("MouseV Invert");
        CurrentSensitivity = sensitivity;
    }

    /// <summary>The per-frame tilt step: the roll eases toward its target and the offset rotation follows.</summary>
    public void Update()
    {
        tiltValue += (tiltTarget - tiltValue) * Mathf.Clamp01(4f * Time.deltaTime);
        extraRotation = Quaternion.Euler(verticalOffset, 0f, tiltValue);
    }

    public override void UpdateLook(Transform? character, Transform? camera, zq_FirstPersonControllerBase.ILadder? ladder)
    {
        Vector2 input;
        // The pad answers pixels already turned into look input; the sensitivity is applied once, in Move, as for the mouse.
        if (zq_UtilityHelper.isMobile) input = TouchPadInput?.Invoke(1f) ?? Vector2.Zero;
        else if (zq_InputFocus.isCursorLocked) input = new Vector2(zq_GameInput.MouseX, zq_GameInput.MouseY);
        else return;
        Move(input.X, input.Y, character, camera, ladder);
    }

    /// <summary>One look step from this frame's input.</summary>
    public void Move(float inputX, float inputY, Transform? character, Transform? camera, zq_FirstPersonControllerBase.ILadder? ladder)
    {
        bool smoothing = lookSettings.useSmoothing;
        if (ladder is null)
        {
            float h = CurrentSensitivity * inputX;
            if (InvertHorizontal) h = -h;
            horizontalRotation = h;
            if (smoothing) h = Smooth(rotArrayX, h);
            rotAverageX = h;
            m_CharacterTargetRot *= Quaternion.Euler(0f, h, 0f);
        }
        else
        {
            var look = ladder.GetLookDirection();
            look.Y = 0f;
            if (look.LengthSquared() > 1e-8f)
                m_CharacterTargetRot = Quaternion.Slerp(m_CharacterTargetRot, Quaternion.LookRotation(look), Mathf.Clamp01(5f * Time.deltaTime));
        }

        float v = CurrentSensitivity * inputY;
        if (InvertVertical) v = -v;
        verticalRotation = v;
        if (smoothing) v = Smooth(rotArrayY, v);
        rotAverageY = v;

        // In camera-only mode the camera takes the raw yaw step itself.
        m_CameraTargetRot *= Quaternion.Euler(-v, onlyCameraTransform ? horizontalRotation : 0f, 0f);
        if (clampVerticalRotation) ClampPitch();
        if (ClampHorizontal) ClampYaw();
        Apply(character, camera);
    }

    /// <summary>Appends the step and answers the mean of the window (which keeps framesOfSmoothing - 1 steps).</summary>
    float Smooth(List<float> window, float step)
    {
        window.Add(step);
        if (window.Count >= lookSettings.framesOfSmoothing) window.RemoveAt(0);
        float sum = 0f;
        for (int i = 0; i < window.Count; i++) sum += window[i];
        return window.Count > 0 ? sum / window.Count : step;
    }

    void ClampPitch() => m_CameraTargetRot = zq_MathUtility.ClampRotationAroundAxis(m_CameraTargetRot, MinimumX, MaximumX, 1);

    void ClampYaw()
    {
        var e = m_CharacterTargetRot.eulerAngles;
        e.Y = zq_MathUtility.Clamp360Angle(e.Y, horizontalClamp.X, horizontalClamp.Y);
        m_CharacterTargetRot = Quaternion.Euler(e);
    }

    void Apply(Transform? character, Transform? camera)
    {
        if (!lookSettings.lerpMovement)
        {
            if (character != null && !onlyCameraTransform) character.localRotation = m_CharacterTargetRot;
            if (camera != null) camera.localRotation = m_CameraTargetRot * extraRotation;
            return;
        }
        float t = Mathf.Clamp01(lookSettings.smoothTime * Time.deltaTime);
        if (character != null && !onlyCameraTransform) character.localRotation = Quaternion.Slerp(character.localRotation, m_CharacterTargetRot, t);
        if (camera != null) camera.localRotation = Quaternion.Slerp(camera.localRotation, m_CameraTargetRot * extraRotation, t);
    }

    public override void SetTiltAngle(float angle) => tiltTarget = angle;

    public override void SetVerticalOffset(float value)
    {
        verticalOffset = value;
        extraRotation = Quaternion.Euler(value, 0f, tiltValue);
    }

    /// <summary>Folds the offset into the aim (a recoil kick becomes where the player looks), then clamps again.</summary>
    public override void CombineVerticalOffset()
    {
        m_CameraTargetRot *= extraRotation;
        verticalOffset = 0f;
        extraRotation = Quaternion.Euler(0f, 0f, tiltValue);
        if (clampVerticalRotation) ClampPitch();
    }

    public override void ClampHorizontalRotation(float min, float max)
    {
        horizontalClamp = new Vector2(min, max);
        ClampHorizontal = true;
    }

    public override void UnClampHorizontal() => ClampHorizontal = false;

    public void UseOnlyCameraRotation() => onlyCameraTransform = true;

    /// <summary>Ends camera-only mode: the body takes the camera's yaw and the camera keeps only its pitch.</summary>
    public void PortBodyOrientationToCamera()
    {
        onlyCameraTransform = false;
        if (m_CharacterBody is not { } body || m_CameraTransform is not { } cam) return;
        float yaw = cam.rotation.eulerAngles.Y;
        float pitch = cam.localEulerAngles.X;
        body.rotation = Quaternion.Euler(0f, yaw, 0f);
        cam.localRotation = Quaternion.Euler(pitch, 0f, 0f);
        m_CharacterTargetRot = body.localRotation;
        m_CameraTargetRot = cam.localRotation;
        cam.localRotation *= extraRotation;
    }

    public void OnAimChange(bool aiming)
    {
        isAiming = aiming;
        if (!aiming)
        {
            CurrentSensitivity = sensitivity;
            return;
        }
        CurrentSensitivity = sensitivity * aimSensitivity;
        if (lookSettings.aimSensitivityAdjust == AimSensitivityAdjust.Relative && playerReferences is { playerCamera: { } cam } hub && hub.DefaultCameraFOV > 0f)
            CurrentSensitivity *= cam.fieldOfView / hub.DefaultCameraFOV;
    }

    public bool IsAiming => isAiming;

    public override void LookAt(Transform reference, bool extrapolate)
    {
        var e = reference.rotation.eulerAngles;
        m_CharacterTargetRot = Quaternion.Euler(0f, e.Y, 0f);
        m_CameraTargetRot = Quaternion.Euler(e.X, 0f, 0f);
        if (extrapolate) Snap();
    }

    /// <summary>Turns toward a world direction, by <paramref name="influence"/> (0 stays, 1 looks straight along it).</summary>
    public void LookAt(Vector3 direction, bool extrapolate, float influence)
    {
        if (m_CameraTransform is not { } cam || direction.LengthSquared() < 1e-10f) return;
        var r = Quaternion.Slerp(cam.rotation, Quaternion.LookRotation(direction), Mathf.Clamp01(influence)).eulerAngles;
        m_CharacterTargetRot = Quaternion.Euler(0f, r.Y, 0f);
        m_CameraTargetRot = Quaternion.Euler(r.X, 0f, 0f);
        if (extrapolate) Snap();
    }

    void Snap()
    {
        if (m_CharacterBody != null) m_CharacterBody.localRotation = m_CharacterTargetRot;
        if (m_CameraTransform != null) m_CameraTransform.localRotation = m_CameraTargetRot;
    }
}
