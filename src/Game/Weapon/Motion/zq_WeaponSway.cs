/*
 * Offsets and turns the weapon around the rest pose stored in Awake, following mouse and movement
 * input, and adds a short dip on landing. OnUpdate builds a fresh target each frame and eases
 * towards it, so whatever else turned the weapon fades out again. The landing event starts a
 * coroutine that writes the same local rotation while it runs. The multiplier methods share
 * amplitudeMultiplier, where the last call wins, while the aim event only sets isAiming, which
 * weakens the forward push.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The weapon lags behind the mouse, pushes back on forward movement, tilts when strafing and dips after a
/// landing. Aiming nearly stills it.
/// </summary>
public sealed class zq_WeaponSway : zq_WeaponSwayBase
{
    public float maxAmount = 0.05f;
    public float delayAmplitude = 2f;
    public float pushAmplutide = 0.2f;
    public float sideAngleAmplitude = 4f;
    public float Smoothness = 3f;
    public float aimMultiplier = 0.05f;
    public float m_time = 0.2f;
    public float m_ReturnSpeed = 5f;
    public float SliderAmount = 12f;
    public float DownAmount = 13f;
    public AnimationCurve downCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float amplitudeMultiplier = 1f;

    public float Amount;
    public Vector3 defaultPosition;
    public Vector3 defaultEuler;
    public Quaternion defaultRotation = Quaternion.Identity;
    public Quaternion delayRotation = Quaternion.Identity;
    public Vector3 targetVector;
    public float factorX, factorY, factorZ;
    public bool isAiming;

    [NonCloned] Action<float>? landHandler;
    [NonCloned] Action<bool>? aimHandler;
    [NonCloned] EventChangeWeapon? weaponHandler;

    protected override void Awake()
    {
        base.Awake();
        Amount = delayAmplitude;
        var t = transform;
        defaultPosition = t.localPosition;
        defaultRotation = t.localRotation;
        defaultEuler = t.localRotation.eulerAngles;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        landHandler ??= OnLand;
        aimHandler ??= aiming => isAiming = aiming;
        // A weapon change counts as no longer aiming, which restores the full push.
        weaponHandler ??= _ => isAiming = false;
        zq_EventHandler.onPlayerLand += landHandler;
        zq_EventHandler.onLocalAimChanged += aimHandler;
        zq_EventHandler.onChangeWeapon += weaponHandler;
    }

    protected override void OnDisable()
    {
        zq_EventHandler.onPlayerLand -= landHandler;
        zq_EventHandler.onLocalAimChanged -= aimHandler;
        zq_EventHandler.onChangeWeapon -= weaponHandler;
        base.OnDisable();
    }

    public override void OnUpdate()
    {
        float dt = Time.smoothDeltaTime;
        var t = transform;
        // The minus sign makes the weapon trail the mouse, and the clamp limits the shift to
        // maxAmount however fast the mouse moves.
        factorX = Mathf.Clamp(-zq_GameInput.MouseX * dt * Amount * amplitudeMultiplier, -maxAmount, maxAmount);
        factorY = Mathf.Clamp(-zq_GameInput.MouseY * dt * Amount * amplitudeMultiplier, -maxAmount, maxAmount);
        // Aiming cuts the push to a tenth, 0.2 to 0.02, on top of whatever amplitudeMultiplier
        // does.
        float push = isAiming ? pushAmplutide * 0.1f : pushAmplutide;
        factorZ = amplitudeMultiplier * push * -zq_GameInput.Vertical;
        targetVector = defaultPosition + new Vector3(factorX, factorY, factorZ);
        // Reuses the clamped shifts as degrees: the default limit of 0.05 turns the weapon by at
        // most 5 degrees per axis.
        delayRotation = Quaternion.Euler(100f * factorY, -100f * factorX, 0f);
        t.localPosition = Vector3.Lerp(t.localPosition, targetVector, Mathf.Clamp01(dt * Smoothness));

        float tilt = -zq_GameInput.Horizontal * sideAngleAmplitude * amplitudeMultiplier;
        // Starts from the stored angles each frame, so the tilt does not build up. At 0.016
        // seconds and Smoothness 3 the blend takes off only about 5 percent.
        defaultRotation = Quaternion.Slerp(Quaternion.Euler(defaultEuler.X, defaultEuler.Y, tilt), Quaternion.Identity, Mathf.Clamp01(dt * Smoothness));
        t.localRotation = Quaternion.Slerp(t.localRotation, defaultRotation * delayRotation, Mathf.Clamp01(dt * m_ReturnSpeed));
    }

    public override void SetMotionMultiplier(float multiplier) => amplitudeMultiplier = multiplier;

    public override void UseAimSettings() => amplitudeMultiplier = aimMultiplier;

    public override void ResetSettings()
    {
        amplitudeMultiplier = 1f;
        Amount = delayAmplitude;
    }

    void OnLand(float amount)
    {
        // A coroutine needs an active object, so a landing while the weapon is off is skipped.
        if (isActiveAndEnabled) StartCoroutine(LandDip(amount));
    }

    /// <summary>A hard landing dips the weapon by up to <see cref="DownAmount"/> degrees; the sway brings it back.</summary>
    IEnumerator LandDip(float amount)
    {
        // The dip grows with the landing up to 3.3: an amount of 1.65 gives 0.5, hence 6.5 degrees
        // down and up to 6 to either side. Zero or less gives no dip.
        float f = Mathf.Clamp01(amount / 3.3f);
        if (f <= 0f) yield break;
        var start = transform.localRotation;
        var target = start * Quaternion.Euler(f * DownAmount, GameRandom.Range(-f * SliderAmount, f * SliderAmount), start.Z);
        float time = 0f;
        while (time < 1f)
        {
            // Read before time advances, so the dip begins at the curve's start; the loop ends
            // once time reaches 1, after about m_time seconds.
            float e = downCurve.Evaluate(time);
            time += Time.deltaTime / m_time;
            // Written from start rather than from the current rotation, so the turning done by
            // OnUpdate does not add up during the dip.
            transform.localRotation = Quaternion.Slerp(start, target, e);
            yield return null;
        }
    }
}
