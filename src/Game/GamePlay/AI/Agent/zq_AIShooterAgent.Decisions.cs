/*
 * Turns the distance to the target, health and sight into a state, a destination, a stance and a
 * fire request. TargetControll sorts the distance into four bands and hands over to
 * WhenTargetOutOfRange, Follow or OnTargeContest; the last may go on to OnDirectConfrontation.
 * These helpers read CachedTargetDistance, so it must be refreshed before they run. OnCovering is
 * the counterpart for a bot in cover, and OnGetHit reacts to damage by turning the bot or sending
 * it to cover. Both depend on playerInFront and ObstacleBetweenTarget, which CheckVision updates
 * on a slower tick, so they can be some frames old.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

// What to do about the target, by distance band (master only).
public sealed partial class zq_AIShooterAgent
{
    /// <summary>
    /// Time of the last looking step; 0 means that no look is being timed.
    /// </summary>
    float lastLookCheck;

    /// <summary>
    /// Infinity without a target makes every "closer than" test fail.
    /// </summary>
    float DistanceToTarget() => HasTarget ? Vector3.Distance(Target!.position, m_Transform.position) : float.PositiveInfinity;

    /// <summary>Every <see cref="precisionRate"/> frames: the band of the target's distance picks the action and the next rate.</summary>
    public void TargetControll()
    {
        if (!HasTarget || Time.frameCount % Math.Max(1, precisionRate) != 0) return;
        CachedTargetDistance = DistanceToTarget();
        float d = CachedTargetDistance;
        var s = Soldier;
        // The limit is tested first, then close, then medium; what remains is medium up to the
        // limit. Each branch writes precisionRate after its action, so that value replaces one set
        // inside the action, such as the 1 from OnDirectConfrontation.
        if (d >= s.limitRange)
        {
            Trace(1);
            WhenTargetOutOfRange();
            precisionRate = 8;
        }
        else if (d <= s.closeRange)
        {
            Trace(2);
            Follow();
            precisionRate = 2;
        }
        else if (d < s.mediumRange)
        {
            Trace(3);
            OnTargeContest(false);
            precisionRate = 4;
        }
        else
        {
            Trace(4);
            OnTargeContest(true);
            precisionRate = 1;
        }
    }

    void WhenTargetOutOfRange()
    {
        if (Behavior.targetOutRangeBehave == AITargetOutRangeBehave.SearchNewNearestTarget && GetNearestPlayer() is { } nearest && nearest != Target)
        {
            SetTarget(nearest);
            return;
        }
        precisionRate = 8;
        if (AgentState == AIAgentState.Following || FocusOnSingleTarget)
        {
            // The path is renewed when there is none or on a frame divisible by 300, and only if
            // the target is over 1 m from the old destination. At TargetControll's rate of 8, both
            // frame tests meet on multiples of 600.
            if (isOneTeamMode) RandomPatrol(true);
            else if ((agent is { hasPath: false } || Time.frameCount % 300 == 0) && agent is { } nav
                     && Vector3.Distance(TargetPosition, nav.destination) > 1f)
                SetDestination(TargetPosition, 3f, false);
        }
        else if (AgentState == AIAgentState.Searching) RandomPatrol(true);
        else
        {
            // Cleared before patrolling, because RandomPatrol lets an aggressive bot pick the
            // nearest candidate only while it has no target.
            SetTarget(null);
            RandomPatrol(false);
            AgentState = AIAgentState.Patroling;
        }
        // Comes after the patrol calls, which set a speed of their own.
        SetSpeed(Behavior.agentBehave == AIAgentBehave.Agressive ? Soldier.runSpeed : Soldier.walkSpeed);
        if (AIWeapon is { IsFiring: false }) SetUpperState(4);
    }

    void OnTargeContest(bool overridePoint)
    {
        float d = CachedTargetDistance;
        if (AgentState == AIAgentState.Following || (Health < 50 && Behavior.forceFollowAtHalfHealth))
        {
            bool covered = Cover(overridePoint, AIAgentCoverArea.ToPoint);
            // A successful Cover has just set CoverTime to Now, so with a positive maxCoverTime it
            // is AllOrNothing that decides here: once set, the bot presses on even though a cover
            // was found.
            if (covered && Now - CoverTime < Behavior.maxCoverTime && !AllOrNothing)
            {
                TriggerFire(d < 12f ? FireReason.Forced : FireReason.OnMove);
                SetCrouch(true);
            }
            else if (d > 3f) Follow();
            else Cover(true, AIAgentCoverArea.ToRandomPoint);
        }
        else if (AgentState == AIAgentState.Covering)
        {
            // Cover still applies its own cooldown. With the default 15 s, a call 6 s after taking
            // cover gets none and sends the bot toward its target instead.
            if (Now - CoverTime >= 5f && d >= 7f) Cover(true, AIAgentCoverArea.ToPoint);
        }
        else OnDirectConfrontation();
    }

    void Follow()
    {
        if (AgentState == AIAgentState.Covering && GameRandom.value > 0.5f) return;
        SetLookAtState(AILookAt.Target);
        SetCrouch(false);
        SetDestination(TargetPosition, 3f, false);
        float d = CachedTargetDistance;
        if (d > 3f)
        {
            SpeedByRange();
            TriggerFire(FireReason.Normal);
            return;
        }
        // Zero lets the next Cover call past the cooldown once Now exceeds coverColdDown. A
        // success sets CoverTime to Now again, so later calls in this chain face the cooldown.
        CoverTime = 0f;
        SetSpeed(Soldier.walkSpeed);
        bool covered = Cover(true, AIAgentCoverArea.ToTarget);
        if (covered && GameRandom.value < 0.5f) covered = Cover(true, AIAgentCoverArea.ToTarget);
        if (!covered) covered = Cover(true, AIAgentCoverArea.ToRandomPoint);
        if (!covered) SetDestination(m_Transform.position - m_Transform.forward * 3f, 0.1f, false);
        // A failed Cover leaves another state behind. Covering must be set before
        // CheckConfrontation, which would otherwise start or continue the 5 s look.
        AgentState = AIAgentState.Covering;
        CheckConfrontation();
        // Stands the bot up again, since CheckConfrontation may just have made it crouch.
        SetCrouch(false);
        TriggerFire(FireReason.Forced);
    }

    void OnDirectConfrontation()
    {
        precisionRate = 1;
        if (CachedTargetDistance > 15f)
        {
            SpeedByRange();
            CheckConfrontation();
            return;
        }
        SetCrouch(false);
        if (Health > 25)
        {
            if (Now > lastHoldPositionTime)
            {
                AgentState = AIAgentState.HoldingPosition;
                // Holds the rate-limited destination changes back for the next 12 s.
                lastDestinationTime = Now + 10f;
            }
            SpeedByRange();
            CheckConfrontation();
            return;
        }
        // With forceFollowAtHalfHealth on, OnTargeContest handles health under 50 itself, so this
        // part serves bots with that setting off. Cover may replace the state set here.
        AgentState = AIAgentState.Covering;
        Cover(false, AIAgentCoverArea.ToRandomPoint);
        SetSpeed(Soldier.runSpeed);
        CheckConfrontation();
    }

    /// <summary>Looks for 5 s before following; from cover or while looking it fires when the target is in front and in sight.</summary>
    void CheckConfrontation()
    {
        if (AgentState != AIAgentState.Covering)
        {
            if (lookTime < 5f)
            {
                // The time since the last look, so 5 s of looking is 5 s whatever the decision rate.
                float now = Now;
                // The first step adds one delta, later ones the time since the last. The 0.5 s cap
                // keeps a break from counting as looking: returning after 8 s adds 0.5, not 8.
                lookTime += lastLookCheck > 0f ? Math.Clamp(now - lastLookCheck, 0f, 0.5f) : delta;
                lastLookCheck = now;
                AgentState = AIAgentState.Looking;
            }
            else
            {
                AgentState = AIAgentState.Following;
                lookTime = 0f;
                lastLookCheck = 0f;
                return;
            }
        }
        if (playerInFront && !ObstacleBetweenTarget)
        {
            TriggerFire(FireReason.Normal);
            SetCrouch(true);
        }
    }

    void OnHoldingPosition()
    {
        if (Now > lastHoldPositionTime) AgentState = HasTarget ? AIAgentState.Following : AIAgentState.Searching;
    }

    /// <summary>In cover, every <see cref="precisionRate"/> frames.</summary>
    void OnCovering()
    {
        if (!HasTarget) return;
        CachedTargetDistance = DistanceToTarget();
        float d = CachedTargetDistance;
        var s = Soldier;
        var behave = Behavior.agentBehave;
        if (d <= s.mediumRange && playerInFront)
        {
            Trace(10);
            if (behave is AIAgentBehave.Pasive or AIAgentBehave.Protective)
            {
                AgentState = AIAgentState.Covering;
                if (agent is { hasPath: false }) Cover(false, AIAgentCoverArea.ToPoint);
            }
            else if (agent is { hasPath: true })
            {
                if (AgentState == AIAgentState.Covering)
                {
                    if (!ObstacleBetweenTarget) TriggerFire(playerInFront ? FireReason.Forced : FireReason.OnMove);
                    if (d < s.mediumRange) SetCrouch(false);
                    if (Health <= 30 && d < s.closeRange)
                    {
                        AgentState = AIAgentState.Following;
                        var offset = GameRandom.insideUnitSphere * 35f;
                        // Flattened so that the random point, up to 35 m away, stays at the
                        // target's height.
                        offset.Y = 0f;
                        SetDestination(TargetPosition + offset, 5f, false);
                    }
                }
            }
            else
            {
                AgentState = AIAgentState.Following;
                SetDestination(TargetPosition, 3f, false);
            }
        }
        else if (d > s.limitRange && Now - CoverTime >= 7f)
        {
            Trace(11);
            AgentState = AIAgentState.Searching;
            SetCrouch(false);
        }
        else if (ForceCoverFire && !ObstacleBetweenTarget)
        {
            Trace(12);
            SetLookAtState(AILookAt.Target);
            TriggerFire(FireReason.Forced);
            if ((behave == AIAgentBehave.Protective || d > s.mediumRange) && Now - CoverTime >= Behavior.maxCoverTime) SwitchCover();
            return;
        }
        else if (Now - CoverTime >= Behavior.maxCoverTime && d >= 7f)
        {
            Trace(13);
            SwitchCover();
        }
        else if (playerInFront)
        {
            Trace(14);
            SetSpeed(s.walkSpeed);
            TriggerFire(FireReason.Forced);
            return;
        }
        else
        {
            Trace(15);
            SetSpeed(s.runSpeed);
            CheckConfrontation();
            SetLookAtState(AILookAt.Target);
            TriggerFire(FireReason.OnMove);
            SetCrouch(false);
            return;
        }
        // Shared end of the branches that do not return. It can undo an earlier SetCrouch(false)
        // when the path is complete and the cover calls for crouching.
        TriggerFire(FireReason.OnMove);
        if (agent is { pathComplete: true } && CoverPoint is { Crouch: true }) SetCrouch(true);
    }

    public override void OnGetHit(Vector3 direction)
    {
        // LookAtControl uses this value as a world point to look at, despite its name.
        LastHitDirection = direction;
        if (AgentState == AIAgentState.Covering)
        {
            if (playerInFront)
            {
                ForceCoverFire = true;
                SetLookAtState(AILookAt.HitDirection);
            }
            else
            {
                SetLookAtState(AILookAt.Target);
                Cover(true, AIAgentCoverArea.ToPoint);
            }
            if (Health <= 50 && agent is { pathComplete: true }) Cover(true, AIAgentCoverArea.ToPoint);
        }
        else if (AgentState == AIAgentState.Following)
        {
            // In range and in sight the bot only turns and keeps following; otherwise it looks for
            // the cover nearest to itself.
            if (HasTarget && DistanceToTarget() <= Soldier.mediumRange && !ObstacleBetweenTarget) SetLookAtState(AILookAt.Target);
            else Cover(false, AIAgentCoverArea.ToPoint);
        }
        else Cover(false, AIAgentCoverArea.ToPoint);
    }
}
