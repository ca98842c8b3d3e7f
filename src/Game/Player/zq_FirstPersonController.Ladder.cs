using System.Collections;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

// Ladders: attaching from their triggers, climbing along them, leaving at an end or by jumping off; and the
// scripted move that carries the player onto and off them.
public sealed partial class zq_FirstPersonController
{
    /// <summary>Speed of a scripted move, metres per second.</summary>
    public float moveToSpeed = 4f;

    /// <summary>Backward push of a jump off a ladder, metres per second.</summary>
    public const float LadderJumpOffPush = 20f;

    public void OnTriggerEnter(Collider other)
    {
        // A seated player (parented to a vehicle) never grabs a ladder.
        if (transform.parent != null || isClimbing || m_CharacterController is not { } cc) return;
        if (other.gameObject.GetComponentInParent<ILadder>() is not { CanUse: true } ladder) return;
        m_Ladder = ladder;
        ladder.SetUpBounds(this);
        JumpInmune = true;
        isClimbing = true;
        State = PlayerState.Climbing;
        _ = new TARQLocalNotification(zq_Input.GetButtonName("Jump") + " Jump off of ladder");
        overrideNextLandEvent = true;
        MoveTo(ladder.GetAttachPosition(other, cc.height), OnLadderAttached);
    }

    void OnLadderAttached()
    {
        if (m_Ladder != null) m_Ladder.Status = LadderStatus.Climbing;
    }

    void Climb(float dt)
    {
        if (m_Ladder is not { } ladder || m_CharacterController is not { } cc) return;
        if (ladder.Status == LadderStatus.Detaching && !ladder.Exiting)
        {
            // Passed an end: carry the player off at the nearest end, then hand control back.
            ladder.Exiting = true;
            isControlable = false;
            MoveTo(ladder.GetNearestExitPosition(transform), LeaveLadder);
            return;
        }
        if (zq_GameInput.Jump(GameInputType.Down))
        {
            LeaveLadder();
            moveDirection = -transform.forward * LadderJumpOffPush + Vector3.UnitY * jumpSpeed;
            targetDirection = new Vector3(0f, jumpSpeed, 0f);
            lastJumpTime = Time.time;
            return;
        }
        var climb = ladder.transform.forward * m_Input.Y * climbSpeed;
        MoverMove(cc, climb * Time.smoothDeltaTime);
        ladder.WatchLimits();
    }

    void LeaveLadder()
    {
        isClimbing = false;
        isControlable = true;
        State = PlayerState.Idle;
        m_Ladder?.JumpOut();
        m_Ladder = null;
    }

    /// <summary>Carries the player to <paramref name="position"/> over a few frames, without collisions or input, then calls back.</summary>
    public void MoveTo(Vector3 position, Action? onFinish)
    {
        StartCoroutine(MoveToRoutine(position, onFinish));
    }

    IEnumerator MoveToRoutine(Vector3 position, Action? onFinish)
    {
        MoveToStarted = true;
        while (true)
        {
            var now = Vector3.MoveTowards(transform.position, position, moveToSpeed * Time.deltaTime);
            if (m_CharacterController is { } cc) cc.Warp(now);
            else transform.position = now;
            if (Vector3.DistanceSquared(now, position) < 1e-6f) break;
            yield return null;
        }
        MoveToStarted = false;
        m_PreviouslyGrounded = isGrounded;
        onFinish?.Invoke();
    }
}
