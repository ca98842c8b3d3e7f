/*
 * Turns jump and crouch input into state changes, slides and capsule height. OnUpdate runs
 * ActionInput first, then UpdateCrouchTransition, and calls StartCrouchTransition once it sees the
 * state change, so the height follows State and not the key. A jump takes two stages: jumpPressed
 * latches the request, m_Jump approves it, and Move calls DoJump in a physics step that finds the
 * capsule grounded. Crouch input sets Crounching before ApplyCrouch, which stands the player up,
 * holds the crouch through forcedCrouch, or tries a slide that SlideTimer or a jump ends.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

// Jump, crouch and slide: the action input read each frame and what it starts.
public sealed partial class zq_FirstPersonController
{
    /// <summary>A crouched player stands when the space above the head reaches this height.</summary>
    public const float StandingClearance = 2.05f;

    Coroutine? slideRoutine;

    static bool IsCrouchedState(PlayerState s) => s is PlayerState.Crouching or PlayerState.Sliding;

    void ActionInput()
    {
        if (zq_UtilityHelper.isMobile) { } // on phones the touch buttons call TouchJump and TouchCrouch
        else if (zq_GameInput.Jump(GameInputType.Down)) jumpPressed = true;

        if (State == PlayerState.Sliding)
        {
            slideForce -= Time.deltaTime * slideFriction;
            // With the defaults and weight 1 the speed falls from 9 by 10 per second and meets the
            // 1.75 floor after about 0.73 s.
            _speed = MathF.Max(slideForce - WeaponWeight, 1.75f);
            if (!jumpPressed) return;
            // Jumping out of a slide ends it as a jump.
            EndSlide(standUp: false);
            State = PlayerState.Jumping;
            Crounching = false;
            m_Jump = true;
            jumpPressed = false;
            return;
        }

        // A press refused here stays latched in jumpPressed and is tried again on later frames.
        if (!m_Jump && jumpPressed && State != PlayerState.Crouching && Time.time - lastJumpTime > JumpMinRate)
        {
            m_Jump = true;
            jumpPressed = false;
        }

        if (forcedCrouch)
        {
            // The head is checked every tenth frame, not every frame.
            if (Time.frameCount % 10 == 0 && !IsHeadBlocked())
            {
                forcedCrouch = false;
                Stand();
            }
            return;
        }
        if (State is PlayerState.Jumping or PlayerState.Climbing || zq_UtilityHelper.isMobile) return;
        if (KeepToCrouch)
        {
            bool held = zq_GameInput.Crouch(GameInputType.Hold);
            if (held != Crounching)
            {
                Crounching = held;
                ApplyCrouch();
            }
        }
        else if (zq_GameInput.Crouch(GameInputType.Down))
        {
            Crounching = !Crounching;
            ApplyCrouch();
        }
    }

    /// <summary>The touch jump button.</summary>
    public void TouchJump()
    {
        if (m_Jump || State == PlayerState.Crouching) return;
        jumpPressed = true;
    }

    /// <summary>The touch crouch button toggles the crouch.</summary>
    public void TouchCrouch()
    {
        Crounching = !Crounching;
        ApplyCrouch();
    }

    void ApplyCrouch()
    {
        if (Crounching)
        {
            State = PlayerState.Crouching;
            StanceIcon = CrouchIcon;
            // DoSlide replaces Crouching with Sliding; if it refuses, the player simply stays
            // crouched.
            if (canSlide && velocityMagnitude > WalkSpeed && GetLocalVelocity().Z > 0.1f) DoSlide();
            return;
        }
        if (IsHeadBlocked())
        {
            forcedCrouch = true;
            return;
        }
        Stand();
    }

    void Stand()
    {
        State = PlayerState.Idle;
        StanceIcon = StandIcon;
    }

    /// <summary>Something is over the head closer than the standing clearance.</summary>
    public bool IsHeadBlocked()
    {
        if (m_CharacterController is not { } cc) return false;
        var top = transform.position + cc.center + Vector3.UnitY * (cc.height * 0.5f);
        // At the default crouch height of 1.4 the ray covers 0.65 above the capsule's top.
        float reach = StandingClearance - cc.height;
        return reach > 0f && Physics.Raycast(top, Vector3.UnitY, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore, transform.root);
    }

    void StartCrouchTransition()
    {
        if (m_CharacterController is not { } cc) return;
        // Starting from the current height, not the old target, keeps a reversal halfway from
        // snapping.
        crouchFrom = cc.height;
        crouchTo = IsCrouchedState(State) ? crouchHeight : defaultHeight;
        crouchStart = Time.time;
    }

    /// <summary>Height, centre and camera height move linearly to the target over the transition time.</summary>
    void UpdateCrouchTransition()
    {
        if (m_CharacterController is not { } cc || cc.height == crouchTo) return;
        // crouchTransitionSpeed is a duration in seconds: 0.125 s into 0.25 s, going from 2 to
        // 1.4, the height is 1.7 and the camera sits 0.3 lower.
        float t = crouchTransitionSpeed > 0f ? Mathf.Clamp01((Time.time - crouchStart) / crouchTransitionSpeed) : 1f;
        float height = Mathf.Lerp(crouchFrom, crouchTo, t);
        cc.height = height;
        // Half the height as centre keeps the capsule's bottom in place while its top moves.
        cc.center = new Vector3(cc.center.X, height * 0.5f, cc.center.Z);
        if (CameraRoot != null)
            CameraRoot.localPosition = defaultCameraRootPosition - new Vector3(0f, defaultHeight - height, 0f);
    }

    public override void DoJump()
    {
        if (m_CharacterController is not { } cc) return;
        momentum = desiredMove * jumpMomentumBooster;
        float up = hasPlatformJump ? PlatformJumpForce : jumpSpeed;
        // Replaces the stick-to-ground speed Move has just set; FrameMove copies
        // targetDirection.Y, so both vectors need the jump speed.
        targetDirection.Y = moveDirection.Y = up;
        PlayClip(jumpSound, 1f);
        m_Jump = false;
        // Stops GroundDetection from treating the take-off as a walked-off ledge, and makes
        // MeasureFall use the jump's peak.
        m_Jumping = true;
        hasPlatformJump = false;
        mouseLook.SetTiltAngle(0f);
        Crounching = false;
        State = PlayerState.Jumping;
        lastJumpTime = Time.time;
        fallingTime = Time.time;
        HigherPointOnJump = transform.position.Y;
        // Landing restores the step offset.
        cc.stepOffset = 0f;
        MoverMove(cc, moveDirection * Time.deltaTime);
    }

    public override void DoSlide()
    {
        if (m_CharacterController is not { } cc) return;
        // The cool-down counts from the slide's start: 0.75 s × 1.2 gives 0.9 s, or 0.15 s after a
        // full slide.
        if (Time.time - lastSlideTime < slideTime * slideCoolDown || m_Jumping) return;
        var forward = transform.forward;
        var feet = transform.position + cc.center - feetPositionOffset + forward * cc.radius;
        if (Physics.Linecast(feet, feet + forward, Physics.AllLayers, QueryTriggerInteraction.Ignore, transform.root)) return;

        slideForce = slideSpeed;
        _speed = MathF.Max(slideSpeed - WeaponWeight, 1.75f);
        State = PlayerState.Sliding;
        lastSlideTime = Time.time;
        mouseLook.SetTiltAngle(slideCameraTiltAngle);
        PlayClip(slideSound, 0.7f);
        mouseLook.UseOnlyCameraRotation();
        // A timer left from an earlier slide would cut this one short.
        if (slideRoutine != null) StopCoroutine(slideRoutine);
        slideRoutine = StartCoroutine(SlideTimer());
    }

    IEnumerator SlideTimer()
    {
        yield return new WaitForSeconds(slideTime);
        // Cleared first so that EndSlide does not stop the routine it is being called from.
        slideRoutine = null;
        if (State == PlayerState.Sliding) EndSlide(standUp: true);
    }

    /// <summary>Rolls the camera back and gives the body its yaw again; then crouched or standing per the crouch flag.</summary>
    void EndSlide(bool standUp)
    {
        if (slideRoutine != null) StopCoroutine(slideRoutine);
        slideRoutine = null;
        mouseLook.SetTiltAngle(0f);
        mouseLook.PortBodyOrientationToCamera();
        // The jump path sets its own state.
        if (!standUp) return;
        if (Crounching) State = PlayerState.Crouching;
        else ApplyCrouch();
    }
}
