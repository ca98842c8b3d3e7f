using System.Numerics;
using Engine;

namespace TARQ.Runtime;

// Movement input, the state it chooses, and the surface, air, drop and glide moves of the physics step.
public sealed partial class zq_FirstPersonController
{
    /// <summary>Steepest slope, in degrees, that still pushes the player down; steeper faces count as walls.</summary>
    public const float SlopePushLimit = 75f;

    /// <summary>Reads the axes into <see cref="m_Input"/>, chooses the state, and answers the speed it wants.</summary>
    float ReadMovementInput()
    {
        if (!isControlable)
        {
            m_Input = Vector2.Zero;
            return 0f;
        }
        bool touch = zq_UtilityHelper.isMobile;
        var input = touch ? TouchJoystick?.Invoke() ?? Vector2.Zero : new Vector2(zq_GameInput.Horizontal, zq_GameInput.Vertical);
        if (touch) input.Y *= 1.25f;
        if (State == PlayerState.Sliding) input = new Vector2(0f, 1f);
        m_Input = input;

        ChooseState(input, touch);

        float speed;
        if (State is PlayerState.Dropping or PlayerState.Gliding) speed = 0f;
        else if (!Crounching)
            speed = State == PlayerState.Running && isGrounded ? runSpeed : State == PlayerState.Stealth ? stealthSpeed : WalkSpeed;
        else speed = State == PlayerState.Crouching ? crouchSpeed : runSpeed + (State == PlayerState.Sliding ? 1f : 0f);

        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);
        return speed;
    }

    void ChooseState(Vector2 input, bool touch)
    {
        // Climbing and sliding end on their own; drop and glide end on landing; a jump lasts until it lands.
        if (State is PlayerState.Climbing or PlayerState.Sliding or PlayerState.Dropping or PlayerState.Gliding or PlayerState.Jumping) return;
        if (input == Vector2.Zero || State == PlayerState.Crouching)
        {
            if (isGrounded && State != PlayerState.Crouching) State = PlayerState.Idle;
            return;
        }
        float horizontal = new Vector2(velocity.X, velocity.Z).Length();
        if (horizontal <= 0f)
        {
            State = PlayerState.Idle;
            return;
        }
        float forward = GetLocalVelocity().Z;
        if (touch)
        {
            if (input.Y > 1f && forward > 0.1f) State = PlayerState.Running;
            else if (input.Y is > 0.05f and < 0.15f && canStealthMode) State = PlayerState.Stealth;
            else State = PlayerState.Walking;
            return;
        }
        if (forward > 0.1f && zq_GameInput.Run(GameInputType.Hold))
        {
            // With BlockAim running wins and the gun keeps the aim blocked meanwhile.
            State = runToAimBehave == PlayerRunToAimBehave.StopRunning && isAiming ? PlayerState.Walking : PlayerState.Running;
            return;
        }
        State = canStealthMode && zq_GameInput.Stealth(GameInputType.Hold) && horizontal > 0.1f ? PlayerState.Stealth : PlayerState.Walking;
    }

    void Move(float dt)
    {
        var cc = m_CharacterController!;
        if (cc.isGrounded)
        {
            SurfaceMove(cc, dt);
            targetDirection.Y = -m_StickToGroundForce;
            hasTouchGround = true;
            if (m_Jump || hasPlatformJump) DoJump();
            return;
        }
        switch (State)
        {
            case PlayerState.Dropping: DropMove(cc, dt); break;
            case PlayerState.Gliding: GlideMove(dt); break;
            default: AirMove(dt); break;
        }
    }

    void SurfaceMove(CharacterController cc, float dt)
    {
        desiredMove = transform.forward * m_Input.Y + transform.right * m_Input.X;
        var origin = transform.position + cc.center;
        if (Physics.SphereCast(origin, cc.radius * 0.5f, -Vector3.UnitY, out var ground, cc.height * 0.5f, Physics.AllLayers,
                QueryTriggerInteraction.Ignore, transform.root) && ground.normal != Vector3.Zero)
            desiredMove = Vector3.ProjectOnPlane(desiredMove, ground.normal);
        targetDirection.X = desiredMove.X * _speed;
        targetDirection.Z = desiredMove.Z * _speed;
        var push = SlopePush(surfaceNormal, cc.slopeLimit, dt);
        targetDirection.X -= push.X;
        targetDirection.Z -= push.Z;
    }

    /// <summary>
    /// The push down a face steeper than the mover can stand on: the up direction along the face, scaled by the
    /// slide force. Faces of 75° and more are walls and push nothing.
    /// </summary>
    public Vector3 SlopePush(Vector3 contactNormal, float slopeLimit, float dt)
    {
        float angle = Vector3.Angle(Vector3.UnitY, contactNormal);
        if (angle <= slopeLimit || angle >= SlopePushLimit) return Vector3.Zero;
        return (slideSpeed + 1f + dt) * Vector3.ProjectOnPlane(Vector3.UnitY, contactNormal);
    }

    void AirMove(float dt)
    {
        // Only forward and sideways input steer in the air: pulling back never brakes a jump.
        desiredMove = transform.forward * Mathf.Clamp01(m_Input.Y) + transform.right * m_Input.X + momentum;
        targetDirection.Y += Physics.gravity.Y * m_GravityMultiplier * dt;
        targetDirection.X = desiredMove.X * _speed * AirControlMultiplier;
        targetDirection.Z = desiredMove.Z * _speed * AirControlMultiplier;
        momentum = Vector3.Lerp(momentum, Vector3.Zero, Mathf.Clamp01(dt * momentunDecaySpeed));
    }

    void DropMove(CharacterController cc, float dt)
    {
        float pitch = mouseLook.VerticalAngle;
        float p = pitch > 180f ? 0f : Mathf.Clamp01(pitch / 90f);
        var head = headRoot ?? transform;
        var steer = head.forward * Mathf.Clamp01(m_Input.Y);
        if (steer.Y > 0f) steer.Y = 0f;
        float factor = Mathf.Lerp(m_GravityMultiplier * dropTiltSpeedRange.X, m_GravityMultiplier * dropTiltSpeedRange.Y, p);
        targetDirection = Physics.gravity * factor * dt + steer * dropControlSpeed;
        moveDirection = targetDirection;
        MoverMove(cc, targetDirection * dt);
    }

    void GlideMove(float dt)
    {
        var steer = (transform.forward * m_Input.Y + transform.right * m_Input.X) * _speed * AirControlMultiplier * 5f;
        targetDirection.X = steer.X;
        targetDirection.Z = steer.Z;
        targetDirection.Y = Physics.gravity.Y * m_GravityMultiplier * 15f * dt;
    }
}
