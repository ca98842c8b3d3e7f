/*
 * Moves one scene camera according to currentCameraMode. Awake records the local pose and field of
 * view as home, and OnEnable hands the camera to the game manager. Each frame OnUpdate calls Fly
 * and Turn, which return at once unless their own mode is current. SetCameraMode seeds the yaw and
 * pitch that Fly accumulates, and ResetCamera goes back to the preview, where the reset handle
 * keeps Turn idle until ResetRoutine has finished.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The room camera: turns slowly over the map while it previews it, flies freely while spectating (mouse to
/// look, movement keys to fly, Shift fast, Control slow, Q up, E down), and glides back home on reset.
/// </summary>
public sealed class zq_RoomCamera : zq_RoomCameraBase
{
    public enum RotationAxis { None = 0, X = 1, Y = 2, Z = 3 }

    public bool autoRotation = true;
    public RotationAxis rotationDirection = RotationAxis.X;
    /// <summary>Degrees per second of the preview turn.</summary>
    public float rotationSpeed = 4f;
    /// <summary>Degrees per second per unit of look input while flying.</summary>
    public float cameraSensitivity = 90f;
    public float climbSpeed = 4f;
    public float normalMoveSpeed = 10f;
    public float slowMoveFactor = 0.25f;
    public float fastMoveFactor = 3f;
    public float rotationX;
    public float rotationY;
    public Transform? m_Transform;
    public Quaternion origiRotation;
    public Vector3 originPosition;
    public CameraMode currentCameraMode = CameraMode.MapPreview;
    public Camera? cameraComponent;
    public float defaultFov = 60f;

    /// <summary>
    /// The running glide home, or null when there is none; Turn waits on it so that the two don't
    /// both write the rotation.
    /// </summary>
    Coroutine? reset;

    protected override void Awake()
    {
        base.Awake();
        // Home is whatever local pose the object has here, so it has to be read before anything
        // moves the camera.
        m_Transform = transform;
        origiRotation = transform.localRotation;
        originPosition = transform.localPosition;
        cameraComponent = GetCamera();
        if (cameraComponent != null) defaultFov = cameraComponent.fieldOfView;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (cameraComponent != null && zq_GameManager.Instance is { } manager) manager.CameraRendered = cameraComponent;
    }

    public override CameraMode GetCameraMode() => currentCameraMode;

    public override void SetCameraMode(CameraMode cameraMode)
    {
        currentCameraMode = cameraMode;
        if (cameraMode != CameraMode.Spectator) return;
        // Flight starts from where the camera looks now.
        var e = transform.localEulerAngles;
        rotationX = e.Y;
        // Euler pitch comes as 0 to 360 with up near 360, while rotationY is signed with up
        // positive: 350 becomes -10 and is stored as 10. Without this the clamp in Fly would snap
        // the view.
        rotationY = -(e.X > 180f ? e.X - 360f : e.X);
    }

    public override void SetActive(bool active) => gameObject.SetActive(active);

    public override void OnUpdate()
    {
        if (BlockSelfMovement) return;
        Fly();
        Turn();
    }

    void Turn()
    {
        if (currentCameraMode != CameraMode.MapPreview || !autoRotation || rotationDirection == RotationAxis.None || reset != null) return;
        // None has already returned above, so the default arm stands for Z.
        var axis = rotationDirection switch { RotationAxis.X => Vector3.UnitX, RotationAxis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        transform.Rotate(axis, rotationSpeed * Time.deltaTime, Space.Self);
    }

    void Fly()
    {
        if (currentCameraMode != CameraMode.Spectator) return;
        float dt = Time.deltaTime;
        rotationX += zq_GameInput.MouseX * cameraSensitivity * dt;
        rotationY = Mathf.Clamp(rotationY + zq_GameInput.MouseY * cameraSensitivity * dt, -90f, 90f);
        // Pitch is applied first and yaw after it, which keeps the horizon level; the negated X
        // axis makes a positive rotationY look up.
        transform.localRotation = Quaternion.AngleAxis(rotationX, Vector3.UnitY) * Quaternion.AngleAxis(rotationY, -Vector3.UnitX);

        float speed = normalMoveSpeed;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)) speed *= fastMoveFactor;
        else if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)) speed *= slowMoveFactor;
        // Uses the rotation set just above, so looking up while moving forward also climbs. With
        // the defaults the speed is 10, 30 with Shift or 2.5 with Control, and Shift wins when
        // both are held.
        transform.position += transform.forward * speed * zq_GameInput.Vertical * dt;
        transform.position += transform.right * speed * zq_GameInput.Horizontal * dt;
        if (Input.GetKey(KeyCode.Q)) transform.position += Vector3.UnitY * climbSpeed * dt;
        if (Input.GetKey(KeyCode.E)) transform.position -= Vector3.UnitY * climbSpeed * dt;

        if (zq_GameInput.Jump(GameInputType.Down))
        {
            // Read once before the write below, because both calls need the state from before the
            // toggle.
            bool locked = Cursor.lockState == CursorLockMode.Locked;
            Cursor.lockState = locked ? CursorLockMode.None : CursorLockMode.Locked;
            zq_UtilityHelper.LockCursor(!locked);
        }
    }

    /// <summary>Back to the map preview; an active camera glides home in half a second, an inactive one jumps there.</summary>
    public override void ResetCamera()
    {
        currentCameraMode = CameraMode.MapPreview;
        if (reset != null) StopCoroutine(reset);
        reset = null;
        if (gameObject.activeInHierarchy) reset = StartCoroutine(ResetRoutine());
        else SetHome();
    }

    IEnumerator ResetRoutine()
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime * 2f * Time.timeScale;
            // Starts from the current pose each frame, not from a stored one, so the glide closes
            // in faster than a linear blend.
            transform.localPosition = Vector3.Lerp(transform.localPosition, originPosition, Mathf.Clamp01(t));
            transform.localRotation = Quaternion.Slerp(transform.localRotation, origiRotation, Mathf.Clamp01(t));
            if (cameraComponent != null) cameraComponent.fieldOfView = Mathf.Lerp(cameraComponent.fieldOfView, defaultFov, t);
            // The pass that reaches 1 doesn't yield, so SetHome sets the exact pose in that same
            // frame.
            if (t < 1f) yield return null;
        }
        SetHome();
        reset = null;
    }

    void SetHome()
    {
        transform.localPosition = originPosition;
        transform.localRotation = origiRotation;
        if (cameraComponent != null) cameraComponent.fieldOfView = defaultFov;
    }
}
