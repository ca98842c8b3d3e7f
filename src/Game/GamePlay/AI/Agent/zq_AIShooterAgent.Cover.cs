/*
 * Decides where the bot walks when it takes cover or has nobody to fight. Cover picks a cover
 * point and starts the run to it, SwitchCover repeats that a limited number of times, and
 * RandomPatrol picks a wander point. CoverTime, the moment the last cover was taken, is shared
 * with the decision methods, which time their waits by it and zero it to get past the cooldown.
 * Cover and RandomPatrol both write AgentState, so a caller that wants another state must set it
 * after the call.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

// Taking and switching cover, and patrolling the grid (master only).
public sealed partial class zq_AIShooterAgent
{
    /// <summary>Sends the bot to a cover; false when none was taken (it then heads for its target or the nearest cover).</summary>
    public bool Cover(bool overridePoint, AIAgentCoverArea area)
    {
        var s = Soldier;
        var b = Behavior;
        if (b.agentBehave == AIAgentBehave.Agressive && HasTarget && DistanceToTarget() > 20f)
        {
            AgentState = AIAgentState.Following;
            return false;
        }
        var covers = Covers;
        var origin = area == AIAgentCoverArea.ToTarget ? TargetPosition : m_Transform.position;
        // Without the override the nearest cover is looked up at once. With it, a new one is
        // chosen only when the current path is complete; until then CoverPoint keeps its old
        // value.
        if (!overridePoint) CoverPoint = covers?.GetCloseCover(origin);
        else if (agent is { pathComplete: true })
            CoverPoint = area == AIAgentCoverArea.ToRandomPoint ? covers?.GetCoverOnRadius(origin, 30f) : covers?.GetCloseCover(origin, CoverPoint);

        // CoverPoint is already replaced here, even if the cooldown then refuses it. With the
        // default 15 s, a cover taken at 100 s blocks another until after 115 s.
        if (CoverPoint is { } cover && cover && Now - CoverTime > b.coverColdDown)
        {
            SetSpeed(playerInFront ? s.walkSpeed : s.runSpeed);
            SetDestination(cover.Position, 0.1f, false);
            AgentState = AIAgentState.Covering;
            CoverTime = Now;
            TriggerFire(b.agentBehave == AIAgentBehave.Agressive ? FireReason.Normal : FireReason.OnMove);
            return true;
        }
        if (HasTarget)
        {
            SetDestination(TargetPosition, 3f, false);
            SpeedByRange();
            FocusOnSingleTarget = true;
            AgentState = AIAgentState.Searching;
            return false;
        }
        if (covers?.GetCloseCoverForced(m_Transform.position) is { } nearest)
        {
            SetDestination(nearest.Position, 0.1f, false);
            SetSpeed(GameRandom.value < 0.5f ? s.walkSpeed : s.runSpeed);
        }
        return false;
    }

    /// <summary>After more than 3 switches the bot stops hiding and goes for its target.</summary>
    void SwitchCover()
    {
        if (agent is not { pathComplete: true }) return;
        if (SwitchCoverTimes > 3)
        {
            AgentState = AIAgentState.Following;
            SetDestination(TargetPosition, 3f, false);
            SwitchCoverTimes = 0;
            AllOrNothing = true;
            return;
        }
        // Counted whether or not Cover succeeds: calls one to four try a cover, the fifth goes for
        // the target and resets the count.
        Cover(true, AIAgentCoverArea.ToTarget);
        SwitchCoverTimes++;
    }

    /// <summary>Slow tick without a target: wander (free-for-all) or close in on the nearest enemy (team modes).</summary>
    public void RandomPatrol(bool precise)
    {
        var s = Soldier;
        var b = Behavior;
        float radius;
        if (precise)
        {
            if (Vector3.Distance(TargetPosition, m_Transform.position) < s.mediumRange)
            {
                if (!HasTarget && GetNearestPlayer() is { } nearest) SetTarget(nearest);
                AgentState = b.agentBehave == AIAgentBehave.Protective ? AIAgentState.Covering : AIAgentState.Looking;
                radius = 5f;
            }
            else
            {
                AgentState = b.agentBehave == AIAgentBehave.Agressive ? AIAgentState.Following : AIAgentState.Searching;
                radius = 8f;
            }
        }
        else
        {
            radius = s.farRange;
            AgentState = AIAgentState.Patroling;
            if (b.agentBehave == AIAgentBehave.Agressive && !HasTarget && GetNearestPlayer() is { } nearest) SetTarget(nearest);
            SetCrouch(false);
            ForceCoverFire = false;
        }
        SetLookAtState(AILookAt.Path);
        if (AIWeapon) AIWeapon!.IsFiring = false;

        // lastPathTime is set 1 to 4 s ahead, so a bot that still has a path gets a new point only
        // after 6 to 9 s.
        if (agent is { hasPath: false } || Now - lastPathTime > 5f)
        {
            Vector3 point;
            if (GameRandom.value > b.randomCoverProbability || Covers?.GetCoverOnRadius(m_Transform.position, 20f) is not { } cover)
                point = TargetPosition + GameRandom.insideUnitSphere * radius;
            else point = cover.Position;
            // In one-team mode TargetPosition is the zero vector without a target, so the random
            // offset must be moved to the bot or it would wander around the world origin.
            if (isOneTeamMode && !HasTarget) point += m_Transform.position;
            // When no grid position is found, finalPosition keeps the last good point and the bot
            // goes on to that.
            if (NavGrid.SamplePosition(point, radius, out var hit)) finalPosition = hit.position;
            lastPathTime = Now + GameRandom.Range(1, 5);
            SpeedByRange();
            SetCrouch(false);
        }
        SetDestination(finalPosition, 1f, true);
    }
}
