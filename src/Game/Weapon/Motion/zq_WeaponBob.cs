/*
 * Swings the weapon along two sine waves, passes part of that swing to the camera and triggers
 * footstep sounds. OnUpdate picks the phase step, amplitude, blend rate and tilt angles from the
 * controller's state; OnFixedUpdate advances the shared timer by that step, shapes the waves and
 * lets Apply pose the weapon. The walk and run steps are themselves computed in OnFixedUpdate, so
 * OnUpdate works with the speed of the last physics step. Aim events scale the swing through two
 * intensities. While useAnimation is set, the callback gets the state and Apply is skipped, yet
 * the timer and the footsteps carry on.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Sine bobbing of the weapon root while walking or running, a faint breath while standing, and the
/// footsteps timed to the wave: one at each crest of the side wave, alternating feet.
/// </summary>
public sealed class zq_WeaponBob : zq_WeaponBobBase
{
    public zq_WeaponBobSettings settings = new();

    public Vector3 midpoint;
    public Quaternion localRotation = Quaternion.Identity;
    /// <summary>
    /// Phase of both waves in radians, wrapped at a full turn.
    /// </summary>
    public float timer;
    public float lerp = 2f;
    public float bobbingSpeed;
    public float BobbingAmount;
    public float tempWalkSpeed, tempRunSpeed, tempIdleSpeed;
    public float waveslice, waveslice2;
    public float eulerZ, eulerX;
    public bool rightFoot;
    public Vector3 currentPosition;
    public Vector3 currentRotation;
    public Vector3 bobEuler;
    public Quaternion bobRotation = Quaternion.Identity;
    public float rotationIntensity = 1f;
    public bool useAnimation;
    public Action<PlayerState>? AnimateCallback;

    [NonCloned] IGunPlayer? player;
    [NonCloned] Action<bool>? aimHandler;

    /// <summary>
    /// The player is looked up on the first access that finds one and then kept; until then each
    /// access searches again, and callers return early on null.
    /// </summary>
    zq_FirstPersonControllerBase? Motor => (player ??= transform.root.GetComponent<IGunPlayer>())?.Controller;

    protected override void Awake()
    {
        base.Awake();
        // The pose at this moment becomes the centre of the swing, so the weapon must be at rest
        // when it awakes.
        midpoint = transform.localPosition;
        localRotation = transform.localRotation;
        Intensitity = 1f;
        rotationIntensity = 1f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // One delegate is kept for the object's life, so that OnDisable removes exactly what was
        // added here.
        aimHandler ??= OnAimChanged;
        zq_EventHandler.onLocalAimChanged += aimHandler;
    }

    protected override void OnDisable()
    {
        if (aimHandler != null) zq_EventHandler.onLocalAimChanged -= aimHandler;
        base.OnDisable();
    }

    void OnAimChanged(bool aiming)
    {
        // With the default 0.01, the walking amplitude of 0.04 shrinks to 0.0004 while aiming.
        Intensitity = aiming ? settings.AimIntensity : 1f;
        rotationIntensity = aiming ? settings.aimRotationIntensity : 1f;
    }

    public override void AnimatedThis(Action<PlayerState>? callback, bool animated)
    {
        AnimateCallback = callback;
        useAnimation = animated;
    }

    public override void Stop()
    {
        SetIdle();
        GoDefault(Time.smoothDeltaTime);
    }

    // Each frame: pick the wave's parameters from the controller's state.
    public override void OnUpdate()
    {
        if (Motor is not { } motor) return;
        if (useAnimation)
        {
            AnimateCallback?.Invoke(motor.State);
            GoDefault(Time.smoothDeltaTime);
            // GoDefault only eases the rotations, so the position is brought back here. There is
            // no return: the parameters below are still needed, because the footsteps follow the
            // wave in this mode too.
            transform.localPosition = Vector3.Lerp(transform.localPosition, midpoint, Mathf.Clamp01(Time.smoothDeltaTime * lerp));
        }

        var state = motor.State;
        // These states keep the last parameters; Apply rests the weapon in a vehicle or off the
        // ground.
        if (state is PlayerState.Jumping or PlayerState.InVehicle) return;
        // With the cursor free, the idle wave is used even if the player is still moving.
        if (zq_RoomMenu.Instance is { isCursorLocked: false }) SetIdle();
        else if (state == PlayerState.Running)
        {
            bobbingSpeed = tempRunSpeed;
            BobbingAmount = settings.RunOscillationAmount;
            lerp = settings.RunLerpSpeed;
            eulerZ = settings.RunEulerZAmount;
            eulerX = settings.RunEulerXAmount;
        }
        else if (motor.VelocityMagnitude > 0.1f)
        {
            bobbingSpeed = tempWalkSpeed;
            BobbingAmount = settings.WalkOscillationAmount;
            lerp = settings.WalkLerpSpeed;
            eulerZ = settings.EulerZAmount;
            eulerX = settings.EulerXAmount;
        }
        else SetIdle();
    }

    void SetIdle()
    {
        bobbingSpeed = tempIdleSpeed;
        BobbingAmount = settings.WalkOscillationAmount * 0.1f;
        lerp = settings.WalkLerpSpeed;
        eulerZ = settings.EulerZAmount;
        eulerX = settings.EulerXAmount;
    }

    // Each physics step: advance the wave, pose the weapon, time the footsteps.
    public override void OnFixedUpdate()
    {
        if (Motor is not { } motor) return;
        var s = settings;
        tempWalkSpeed = tempRunSpeed = 0f;
        // At 0 the walk and run steps stay 0. A timer that has never moved gives sine waves of 0,
        // which Apply treats as the rest pose as long as the pitch curve maps 0.5 to 0.5.
        if (s.idleBobbingSpeed != 0f)
        {
            float speed = motor.GetCurrentSpeed();
            // Radians per physics step: a speed of 4 gives 0.24, so a full side swing takes about
            // 26 steps.
            tempWalkSpeed = speed * 0.06f * s.WalkSpeedMultiplier;
            tempRunSpeed = speed * 0.03f * s.RunSpeedMultiplier;
            tempIdleSpeed = s.idleBobbingSpeed;
        }

        // At twice the phase, the weapon rises and falls twice for each swing from side to side
        // and back.
        waveslice = MathF.Sin(2f * timer);
        waveslice2 = MathF.Sin(timer);
        timer += bobbingSpeed;
        // Both sines repeat after a full turn, so the wrap causes no jump. A single subtraction is
        // enough while the step is smaller than a full turn.
        if (timer > MathF.Tau) timer -= MathF.Tau;
        // The curve works on 0 to 1, so the wave is mapped there and back: 0.5 becomes 0.75, and
        // if the curve answers 0.8 the result is 0.6. The clamp keeps the wave within -1 and 1
        // whatever the curve returns.
        waveslice = 2f * Mathf.Clamp01(s.pitchCurve.Evaluate((waveslice + 1f) / 2f)) - 1f;
        waveslice2 = 2f * Mathf.Clamp01(s.rollCurve.Evaluate((waveslice2 + 1f) / 2f)) - 1f;

        bool inVehicle = motor.State == PlayerState.InVehicle;
        float velocity = motor.VelocityMagnitude;
        if (!useAnimation) Apply(motor, velocity, inVehicle);

        if (!motor.isGrounded || inVehicle || velocity <= 0.1f) return;
        // The wave stays above the threshold for several steps; rightFoot lets only the first of
        // them sound and then waits for the opposite crest. An unshaped sine is above 0.97 for
        // about 0.49 radians, so a larger phase step could jump over a crest and lose its
        // footstep.
        if (waveslice2 >= 0.97f && !rightFoot)
        {
            motor.PlayFootStepSound();
            rightFoot = true;
        }
        else if (waveslice2 <= -0.97f && rightFoot)
        {
            motor.PlayFootStepSound();
            rightFoot = false;
        }
    }

    void Apply(zq_FirstPersonControllerBase motor, float velocity, bool inVehicle)
    {
        float dt = Time.smoothDeltaTime;
        float offset = waveslice * BobbingAmount * Intensitity;
        // Flips only the vertical shift; the pitch angle below keeps its sign.
        if (!settings.pitchTowardUp) offset = -offset;
        var t = transform;

        if (waveslice == 0f || !motor.isGrounded || inVehicle) GoDefault(dt);
        else if (velocity > 0.1f && motor.State != PlayerState.Idle)
        {
            currentPosition = midpoint + new Vector3(Intensitity * BobbingAmount * waveslice2, offset, 0f);
            float pitch = rotationIntensity * waveslice * eulerX;
            float roll = rotationIntensity * waveslice2 * eulerZ;
            currentRotation = localRotation.eulerAngles + new Vector3(pitch, 0f, roll);
            // The camera gets a third of the weapon's pitch and the full roll, each scaled by the
            // controller's head bob magnitude.
            bobEuler = new Vector3(0.33f * pitch * motor.GetHeadBobMagnitudes(true), 0f, roll * motor.GetHeadBobMagnitudes(false));
            t.localRotation = Quaternion.Slerp(t.localRotation, Quaternion.Euler(currentRotation), Mathf.Clamp01(dt * lerp));
            bobRotation = Quaternion.Slerp(bobRotation, Quaternion.Euler(bobEuler), Mathf.Clamp01(dt * lerp));
        }
        else
        {
            // Standing still leaves only the vertical breath, without side shift or tilt.
            currentPosition = midpoint + new Vector3(0f, offset, 0f);
            t.localRotation = Quaternion.Slerp(t.localRotation, Quaternion.Identity, Mathf.Clamp01(dt * 10f));
            bobRotation = Quaternion.Slerp(bobRotation, Quaternion.Identity, Mathf.Clamp01(dt * lerp));
        }

        t.localPosition = Vector3.Lerp(t.localPosition, currentPosition, Mathf.Clamp01(dt * lerp));
        // Sent in the resting branches as well, so the camera eases back to level instead of
        // stopping at an angle.
        player?.CameraMotion?.AddCameraRotation(bobRotation);
    }

    void GoDefault(float dt)
    {
        // Only sets the target; the position itself is moved by the caller, as at the end of
        // Apply.
        currentPosition = midpoint;
        var t = transform;
        t.localRotation = Quaternion.Slerp(t.localRotation, Quaternion.Identity, Mathf.Clamp01(dt * 12f));
        bobRotation = Quaternion.Slerp(bobRotation, Quaternion.Identity, Mathf.Clamp01(dt * lerp));
    }
}
