using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// Moves the local player: reads the movement input, keeps the body state, drives the capsule mover, and handles
/// jump, crouch, slide, stealth, run, drop, glide, ladders, jump pads and fall damage. Only the owner's copy runs
/// it; other copies get their state from the player's stream.
/// </summary>
public sealed partial class zq_FirstPersonController : zq_FirstPersonControllerBase, IControllerColliderHitHandler, ITriggerHandler
{
    // Speeds, metres per second.
    public float WalkSpeed = 4.5f;
    public float runSpeed = 8f;
    public float stealthSpeed = 1f;
    public float crouchSpeed = 2f;
    /// <summary>Slide start force.</summary>
    public float slideSpeed = 10f;
    /// <summary>Ladder speed.</summary>
    public float climbSpeed = 1f;
    /// <summary>Vertical velocity of a jump (see <see cref="zq_FirstPersonControllerSettings"/>).</summary>
    public float jumpSpeed = zq_FirstPersonControllerSettings.Defaults.jumpSpeed;
    /// <summary>How fast the move direction follows the input, per second.</summary>
    public float acceleration = 9f;
    public float crouchTransitionSpeed = 0.25f;
    public float crouchHeight = 1.4f;
    public bool canSlide = true;
    public float slideTime = 0.75f;
    public float slideFriction = 10f;
    /// <summary>The cool-down between slides, as a factor of the slide time.</summary>
    public float slideCoolDown = 1.2f;
    public float slideCameraTiltAngle = -22f;
    /// <summary>Shortest time between two jumps, seconds.</summary>
    public float JumpMinRate = 0.82f;
    public float jumpMomentumBooster = 2f;
    public float momentunDecaySpeed = 5f;
    public float AirControlMultiplier = 0.8f;
    /// <summary>Downward speed kept on the ground, so that the capsule follows slopes and steps down.</summary>
    public float m_StickToGroundForce = zq_FirstPersonControllerSettings.Defaults.stickToGroundForce;
    /// <summary>Gravity scale in the air.</summary>
    public float m_GravityMultiplier = zq_FirstPersonControllerSettings.Defaults.gravityMultiplier;
    public bool RunFovEffect = true;
    public float runFOVAmount = 8f;
    /// <summary>Crouch while held; off, the key toggles.</summary>
    public bool KeepToCrouch = true;
    public bool canStealthMode = true;
    public bool FallDamage = true;
    public float SafeFallDistance = 3f;
    public float DeathFallDistance = 15f;
    public PlayerRunToAimBehave runToAimBehave = PlayerRunToAimBehave.StopRunning;
    public float dropControlSpeed = 25f;
    public Vector2 dropTiltSpeedRange = new(20f, 60f);
    public float headBobMagnitude = 0.9f;
    public float headVerticalBobMagnitude = 0.4f;
    public MouseLook mouseLook = new();
    /// <summary>The head whose forward steers the drop; the camera root when not set.</summary>
    public Transform? headRoot;
    /// <summary>The camera rig under the body: pitched by the look, lowered by the crouch.</summary>
    public Transform? CameraRoot;
    public zq_Footstep? footstep;
    public AudioClip? jumpSound;
    public AudioClip? landSound;
    public AudioClip? slideSound;
    public Sprite? StandIcon;
    public Sprite? CrouchIcon;

    // Run-time values.
    public Vector2 m_Input;
    public Vector3 targetDirection;
    public Vector3 moveDirection;
    public Vector3 desiredMove;
    public Vector3 momentum;
    public float desiredSpeed = 4f;
    public float _speed;
    public float slideForce;
    public float lastSlideTime = float.NegativeInfinity;
    public float lastJumpTime;
    /// <summary>The current gun's weight, taken off the walk, run and crouch speeds.</summary>
    public float WeaponWeight = 1f;
    public bool Crounching;
    public bool forcedCrouch;
    public bool m_Jump;
    public bool jumpPressed;
    public bool m_Jumping;
    public bool m_PreviouslyGrounded = true;
    public bool isFalling;
    public float fallingTime;
    public float PostGroundVerticalPos;
    public float HigherPointOnJump;
    /// <summary>−1 falling, 0 on the ground, 1 rising.</summary>
    public int JumpDirection;
    public bool hasTouchGround;
    public bool haslanding;
    public bool JumpInmune;
    public bool hasPlatformJump;
    public float PlatformJumpForce;
    public bool overrideNextLandEvent;
    public bool isClimbing;
    public ILadder? m_Ladder;
    public bool MoveToStarted;
    public bool Finish;
    public bool isAiming;
    public Vector3 surfaceNormal = Vector3.UnitY;
    public Vector3 surfacePoint;
    public Vector3 feetPositionOffset = new(0f, 0.8f, 0f);
    public float defaultStepOffset = 0.4f;
    public float defaultHeight = 2f;
    public float RunFov;

    /// <summary>Where fall damage goes: the health manager's fall-damage entry (found on the player at creation).</summary>
    public Action<int>? FallDamageReceiver;

    /// <summary>The on-screen joystick's value on phones (plugged in by the touch controls).</summary>
    public static Func<Vector2>? TouchJoystick { get; set; }

    CharacterController? m_CharacterController;
    AudioSource? m_AudioSource;
    Vector3 defaultCameraRootPosition;
    PlayerState lastState;
    bool controllable = true;
    Vector3 velocity;
    float velocityMagnitude;

    // Crouch-height transition.
    float crouchFrom = 2f, crouchTo = 2f, crouchStart = float.NegativeInfinity;

    readonly Action onRoundEnd, onMatchStart, onSettingsChange, onTouchJump, onTouchCrouch;
    readonly EventChangeWeapon onChangeWeapon;
    readonly Action<bool> onAimChange;

    public zq_FirstPersonController()
    {
        onTouchJump = TouchJump;
        onTouchCrouch = TouchCrouch;
        onRoundEnd = OnRoundFinish;
        onMatchStart = OnMatchStart;
        onSettingsChange = OnGameSettingsChanged;
        onChangeWeapon = OnChangeWeapon;
        onAimChange = OnLocalAimChanged;
    }

    public CharacterController? Mover => m_CharacterController;

    public override Vector3 Velocity { get => velocity; set => velocity = value; }
    public override float VelocityMagnitude { get => velocityMagnitude; set => velocityMagnitude = value; }
    public override bool isControlable { get => controllable; set => controllable = value; }
    public override bool isGrounded => m_CharacterController is { } cc && cc.isGrounded;

    /// <summary>The velocity in the player's own axes (x right, z forward).</summary>
    public Vector3 GetLocalVelocity() => transform.InverseTransformDirection(velocity);

    /// <summary>The direction the mover is being driven in, metres per second.</summary>
    public Vector3 MovementDirection => moveDirection;

    /// <summary>The HUD's stance icon for the current stance.</summary>
    public Sprite? StanceIcon { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        m_CharacterController = GetComponent<CharacterController>();
        m_AudioSource = GetComponent<AudioSource>();
        CameraRoot ??= transform.childCount > 0 ? transform.GetChild(0) : null;
        headRoot ??= CameraRoot;
        if (CameraRoot != null) defaultCameraRootPosition = CameraRoot.localPosition;
        if (m_CharacterController is { } cc)
        {
            defaultStepOffset = cc.stepOffset;
            defaultHeight = cc.height;
            crouchFrom = crouchTo = defaultHeight;
        }
        if (FallDamageReceiver is null && GetComponent<zq_PlayerHealthManagerBase>() is { } health) FallDamageReceiver = health.DoFallDamage;
        lastJumpTime = Time.time;
        if (CameraRoot != null) mouseLook.Init(transform, CameraRoot);
        StanceIcon = StandIcon;
        lastState = State;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onRoundEnd += onRoundEnd;
        zq_EventHandler.onMatchStart += onMatchStart;
        zq_EventHandler.onChangeWeapon += onChangeWeapon;
        zq_EventHandler.onGameSettingsChange += onSettingsChange;
        zq_EventHandler.onLocalAimChanged += onAimChange;
        if (zq_UtilityHelper.isMobile)
        {
            TARQ.InputManager.zq_TouchHelper.OnJump += onTouchJump;
            TARQ.InputManager.zq_TouchHelper.OnCrouch += onTouchCrouch;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onRoundEnd -= onRoundEnd;
        zq_EventHandler.onMatchStart -= onMatchStart;
        zq_EventHandler.onChangeWeapon -= onChangeWeapon;
        zq_EventHandler.onGameSettingsChange -= onSettingsChange;
        zq_EventHandler.onLocalAimChanged -= onAimChange;
        TARQ.InputManager.zq_TouchHelper.OnJump -= onTouchJump;
        TARQ.InputManager.zq_TouchHelper.OnCrouch -= onTouchCrouch;
    }

    void OnRoundFinish()
    {
        Finish = true;
        isControlable = false;
        Stop();
    }

    void OnMatchStart() => isControlable = true;

    void OnGameSettingsChanged() => mouseLook.FetchSettings();

    void OnLocalAimChanged(bool aiming)
    {
        isAiming = aiming;
        mouseLook.OnAimChange(aiming);
    }

    void OnChangeWeapon(int gunId)
    {
        if (zq_GameData.Instance is { AllWeapons.Count: > 0 } data) WeaponWeight = data.GetWeapon(gunId).Weight;
    }

    // Frame ---------------------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        if (m_CharacterController is not { } cc) return;
        velocity = cc.velocity;
        velocityMagnitude = velocity.Length();
        if (!Finish) ActionInput();
        UpdateCrouchTransition();
        UpdateRunFov();
        FrameMove();
        if (Finish) return;
        // The ground is judged right after the move, so that a landing is seen before the next step can jump.
        if (!MoveToStarted) GroundDetection();
        if (State != lastState)
        {
            var from = lastState;
            lastState = State;
            if (IsCrouchedState(from) != IsCrouchedState(State) || IsCrouchedState(State)) StartCrouchTransition();
            zq_EventHandler.DispatchLocalPlayerStateChange(from, State);
        }
    }

    public override void OnFixedUpdate()
    {
        if (Finish || MoveToStarted || m_CharacterController is not { isActiveAndEnabled: true }) return;
        float dt = Time.deltaTime;
        if (zq_InputFocus.isCursorLocked && !zq_InputFocus.isChatting)
        {
            float speed = ReadMovementInput();
            desiredSpeed = Mathf.Lerp(desiredSpeed, speed, Mathf.Clamp01(8f * dt));
            // A slide sets its own decaying speed.
            if (State != PlayerState.Sliding) _speed = MathF.Max(desiredSpeed - WeaponWeight, State == PlayerState.Stealth ? 1f : 1.75f);
        }
        else if (State != PlayerState.Sliding) m_Input = Vector2.Zero;

        if (isClimbing) Climb(dt);
        else Move(dt);
    }

    /// <summary>The look first, then the move direction eases toward its target and the mover follows it.</summary>
    void FrameMove()
    {
        UpdateMouseLook();
        if (m_CharacterController is not { isActiveAndEnabled: true } cc || MoveToStarted || isClimbing || Finish) return;
        float dt = Time.deltaTime;
        float t = Mathf.Clamp01(acceleration * dt);
        moveDirection.X = Mathf.LerpUnclamped(moveDirection.X, targetDirection.X, t);
        moveDirection.Z = Mathf.LerpUnclamped(moveDirection.Z, targetDirection.Z, t);
        // Vertical speed is not eased: jumps and falls follow gravity exactly. On the ground the capsule is
        // always pressed down, also in frames without a physics step, or it would count as airborne.
        moveDirection.Y = targetDirection.Y;
        if (cc.isGrounded && moveDirection.Y <= 0f) moveDirection.Y = -m_StickToGroundForce;
        if (State == PlayerState.Dropping && !cc.isGrounded) return; // the drop moves in the physics step
        MoverMove(cc, moveDirection * dt);
    }

    public override void UpdateMouseLook()
    {
        mouseLook.Update();
        if (zq_InputFocus.HasFocus) mouseLook.UpdateLook(transform, CameraRoot, isClimbing ? m_Ladder : null);
    }

    void UpdateRunFov()
    {
        if (!RunFovEffect) return;
        float target = State == PlayerState.Running && isGrounded ? runFOVAmount : 0f;
        RunFov = Mathf.Lerp(RunFov, target, Mathf.Clamp01(6f * Time.deltaTime));
    }

    // Contract ------------------------------------------------------------------------------------------

    public override void Stop()
    {
        m_Input = Vector2.Zero;
        targetDirection = moveDirection = desiredMove = momentum = Vector3.Zero;
    }

    public override void PlatformJump(float force)
    {
        PlatformJumpForce = force;
        hasPlatformJump = true;
        JumpInmune = true;
    }

    public override void DoDrop()
    {
        if (isGrounded) { Log.Info("Can't drop when player is in a surface"); return; }
        State = PlayerState.Dropping;
    }

    public override void DoGliding()
    {
        if (isGrounded) { Log.Info("Can't gliding when player is in a surface"); return; }
        State = PlayerState.Gliding;
    }

    /// <summary>
    /// One step of the owner (timed by the weapon bob): none while sliding or in the air, the plain step on a
    /// ladder, the surface's step on the ground, hushed while sneaking or crouching.
    /// </summary>
    public override void PlayFootStepSound()
    {
        if (!footstep || State == PlayerState.Sliding) return;
        if (State == PlayerState.Climbing)
        {
            footstep!.PlayStepForTag(zq_Footstep.GenericTag);
            return;
        }
        if (!isGrounded) return;
        footstep!.volumeMultiplier = State is PlayerState.Stealth or PlayerState.Crouching ? footstep.stealthModeVolumeMultiplier : 1f;
        footstep.DetectAndPlaySurface();
    }

    public override MouseLookBase GetMouseLook() => mouseLook;
    public override Behaviour? GetFootStep() => footstep;
    public override float GetCurrentSpeed() => _speed;
    public override PlayerRunToAimBehave GetRunToAimBehave() => runToAimBehave;
    public override float GetHeadBobMagnitudes(bool vertical) => vertical ? headVerticalBobMagnitude : headBobMagnitude;
    public override float GetSprintFov() => RunFov;

    public override float GetSpeedOnState(PlayerState state, bool includeModifiers)
    {
        float weight = includeModifiers ? WeaponWeight : 0f;
        return state switch
        {
            PlayerState.Running => runSpeed - weight,
            PlayerState.Crouching => crouchSpeed - weight,
            PlayerState.Dropping => dropTiltSpeedRange.Y,
            _ => WalkSpeed - weight,
        };
    }

    // Collisions ----------------------------------------------------------------------------------------

    bool steepContact;

    /// <summary>Moves the capsule; the contacts of this move decide the slope control's surface.</summary>
    void MoverMove(CharacterController cc, Vector3 motion)
    {
        steepContact = false;
        cc.Move(motion);
    }

    /// <summary>
    /// Keeps the surface pressed against in the last move for the slope control. The floor stood on is reported
    /// at the end of every move, so it must not hide a steeper face touched in the same move.
    /// </summary>
    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        bool floor = m_CharacterController is { } cc && Vector3.Angle(Vector3.UnitY, hit.normal) <= cc.slopeLimit;
        if (floor && steepContact) return;
        surfaceNormal = hit.normal;
        surfacePoint = hit.point;
        steepContact = !floor;
    }

    void PlayClip(AudioClip? clip, float volume)
    {
        if (clip != null && m_AudioSource != null) m_AudioSource.PlayOneShot(clip, volume);
    }
}
