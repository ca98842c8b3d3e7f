using Engine;

namespace TARQ.Runtime;

// Leaving and touching the ground: falls, landings and fall damage.
public sealed partial class zq_FirstPersonController
{
    /// <summary>Landings sooner than this after the fall began are small bumps: no damage, no landing sound.</summary>
    public const float ShortFallTime = 0.4f;

    float lastGroundHeight;

    void GroundDetection()
    {
        bool grounded = isGrounded;
        float height = transform.position.Y;
        if (m_PreviouslyGrounded && !grounded && !m_Jumping)
        {
            // Walked off a ledge: the fall starts where the feet left the ground, without the ground stick.
            isFalling = true;
            PostGroundVerticalPos = lastGroundHeight;
            HigherPointOnJump = lastGroundHeight;
            fallingTime = Time.time;
            targetDirection.Y = 0f;
            moveDirection.Y = 0f;
        }
        if (!grounded)
        {
            JumpDirection = velocity.Y < 0f ? -1 : velocity.Y > 0f ? 1 : JumpDirection;
            if (height > HigherPointOnJump) HigherPointOnJump = height;
        }
        else
        {
            if (!m_PreviouslyGrounded) Landing();
            lastGroundHeight = height;
        }
        m_PreviouslyGrounded = grounded;
    }

    void Landing()
    {
        if (isClimbing) return;
        if (!overrideNextLandEvent) LandingImpact();
        else overrideNextLandEvent = false;
        haslanding = true;
        isFalling = false;
        JumpDirection = 0;
        targetDirection.Y = 0f;
        m_Jumping = false;
        if (m_CharacterController is { } cc) cc.stepOffset = defaultStepOffset;
        if (State is not (PlayerState.Crouching or PlayerState.Sliding)) State = PlayerState.Idle;
    }

    /// <summary>The height fallen: from the top of a jump, or from the ledge walked off. Measured to the centimetre.</summary>
    public float MeasureFall()
    {
        float landing = transform.position.Y;
        float fall = m_Jumping ? HigherPointOnJump - landing : MathF.Abs(PostGroundVerticalPos - landing);
        // The mover keeps a skin gap and settles by a millimetre or so; that must not tip a fall over a threshold.
        return MathF.Round(fall, 2);
    }

    void LandingImpact()
    {
        float fall = MeasureFall();
        zq_EventHandler.DispatchPlayerLandEvent(fall);
        if (!FallDamage || !hasTouchGround || !haslanding)
        {
            PlayClip(landSound, 1f);
            return;
        }
        if (JumpInmune)
        {
            // A jump pad's landing is free once, and silent.
            JumpInmune = false;
            return;
        }
        if (Time.time - fallingTime > ShortFallTime)
        {
            if (fall > SafeFallDistance)
            {
                int damage = (int)MathF.Floor(fall / DeathFallDistance * 100f);
                FallDamageReceiver?.Invoke(damage);
            }
            PlayClip(landSound, fall / DeathFallDistance);
            fallingTime = Time.time;
        }
        else zq_EventHandler.DispatchPlayerLandEvent(0.2f);
    }
}
