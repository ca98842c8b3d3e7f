/*
 * Each frame OnUpdate eases rotationMotion toward a target built from breathing and input roll,
 * then lays extraRotation, supplied by callers, over it and writes the product to the transform.
 * Breathing is only a term of that target, so switching it on or off never snaps the camera. A
 * landing event starts a coroutine that composes the same two rotations with a temporary pitch,
 * which is stored in neither and so leaves nothing behind.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// A small procedural rotation on the camera's motion pivot: breathing sway (the scope), a roll that follows
/// look and strafe input, and a dip when the player lands. Local player only.
/// </summary>
public sealed class zq_CameraMotion : zq_CameraMotionBase
{
    public zq_CameraMotionSettings motionSettings = new();
    public bool wiggleMotion = true;
    public bool breathingMotion;
    public float m_breatingAmplitude;
    public float m_startBreathingTime;
    public Vector3 breathRotation;
    public float sideTilt;
    public Quaternion rotationMotion = Quaternion.Identity;
    public Quaternion extraRotation = Quaternion.Identity;

    readonly Action<float> onLand;

    public zq_CameraMotion() => onLand = OnSmallImpact;

    protected override void Awake()
    {
        base.Awake();
        m_breatingAmplitude = motionSettings.breatheAmplitude;
        // Seeds the ease with the pivot's own pose, so the first frames start from there rather
        // than from identity.
        rotationMotion = transform.localRotation;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onPlayerLand += onLand;
        // Read again at each enable; without game data the field keeps its value.
        if (zq_GameData.Instance is { } data) wiggleMotion = data.playerCameraWiggle;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onPlayerLand -= onLand;
    }

    public override void OnUpdate()
    {
        if (!zq_InputFocus.isCursorLocked) return;
        var s = motionSettings;
        if (breathingMotion)
        {
            // Pitch runs at half the yaw's rate: with breathePeriod 1 the yaw repeats about every
            // 6.3 seconds and the pitch about every 12.6.
            float t = (Time.time - m_startBreathingTime) / s.breathePeriod;
            breathRotation = new Vector3(m_breatingAmplitude * MathF.Cos(t / 2f), m_breatingAmplitude * MathF.Sin(t), 0f);
        }
        if (wiggleMotion)
        {
            float roll = Mathf.Clamp(-zq_GameInput.MouseX * s.tiltAngle, -s.tiltAngle, s.tiltAngle);
            if (s.sideMoveEffector > 0f)
            {
                // Strafe roll is added after the clamp, so the total can pass tiltAngle. With the
                // default settings, MouseX 0.5 gives -3 degrees; Horizontal 1 aims sideTilt at -3,
                // and a 0.02 s frame covers 0.16 of the way, -0.48. The sum, -3.48, becomes -1.74
                // while aiming.
                sideTilt += (-zq_GameInput.Horizontal * s.sideMoveEffector - sideTilt) * Mathf.Clamp01(Time.deltaTime * 2f * s.smooth);
                roll += sideTilt;
            }
            if (zq_GameInput.Aim(GameInputType.Hold)) roll *= s.aimMultiplier;
            breathRotation.Z = roll;
            // The sway only reaches the camera through here: with the wiggle off, breathing stays still too.
            rotationMotion = Quaternion.Slerp(rotationMotion, Quaternion.Euler(breathRotation), Mathf.Clamp01(Time.smoothDeltaTime * s.smooth));
        }
        transform.localRotation = rotationMotion * extraRotation;
    }

    public override void AddCameraRotation(Quaternion rotation) => extraRotation = rotation;

    public override void SetActiveBreathing(bool active, float amplitude)
    {
        breathingMotion = active;
        if (active)
        {
            m_breatingAmplitude = amplitude;
            m_startBreathingTime = Time.time;
        }
        else
        {
            m_breatingAmplitude = motionSettings.breatheAmplitude;
            breathRotation = Vector3.Zero;
        }
    }

    /// <summary>The landing dip; the fall amount it is raised with does not change it.</summary>
    public void OnSmallImpact(float amount)
    {
        if (isActiveAndEnabled) StartCoroutine(DownMotion());
    }

    IEnumerator DownMotion()
    {
        float d = 0f;
        while (d <= 1f)
        {
            // With the default curve and duration, half a second gives d = 0.5, the peak, and so 8
            // degrees of pitch.
            d += Time.deltaTime / motionSettings.downMotionDuration;
            float pitch = motionSettings.downPitchMovement.Evaluate(d) * motionSettings.DownAmount;
            transform.localRotation = rotationMotion * extraRotation * Quaternion.Euler(pitch, 0f, 0f);
            yield return null;
        }
    }
}
