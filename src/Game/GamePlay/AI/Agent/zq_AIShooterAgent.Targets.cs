using System.Numerics;
using Engine;
using Multiplayer;

namespace TARQ.Runtime.AI;

// Choosing, switching, seeing and dropping targets.
public sealed partial class zq_AIShooterAgent
{
    public const string CorrectLookAtTimer = nameof(CorrectLookAt);
    public const float SwitchAngle = 55f;

    /// <summary>The target's position; without one, in team modes, the nearest enemy's (or 3 m ahead), in free-for-all the origin.</summary>
    public override Vector3 TargetPosition
    {
        get
        {
            if (HasTarget) return Target!.position;
            if (isOneTeamMode) return Vector3.Zero;
            return GetNearestPlayer() is { } nearest ? nearest.position : m_Transform.position + m_Transform.forward * 3f;
        }
    }

    static bool IsCandidate(Transform? t) => t is { } c && c && !c.name.Contains("(die)");
    static bool IsCandidate(ObjectRef<Transform> t) => IsCandidate(t.Target);

    /// <summary>The nearest live candidate within 1000 m (the first of equals).</summary>
    public Transform? GetNearestPlayer()
    {
        Transform? best = null;
        float bestDistance = 1000f;
        var here = m_Transform.position;
        foreach (var kept in availableTargets)
        {
            if (!IsCandidate(kept)) continue;
            var candidate = kept.Target!;
            float d = Vector3.Distance(candidate.position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>From the bot manager: the candidates, refreshed while the bot has no target; the aim point takes the bot's name.</summary>
    public override void UpdateTargetList()
    {
        if (AimTarget is { } aim && aim != transform && !isDeath) aim.name = AIName;
        if (HasTarget) return;
        Manager?.GetTargetsFor(this, availableTargets);
    }

    public override void CheckTargets()
    {
        if (Target is { } t && (!t || t.name.Contains("(die)"))) KillTheTarget();
    }

    /// <summary>Slow tick without a target.</summary>
    void SearchPlayers()
    {
        var behave = Behavior.agentBehave;
        Transform? candidate;
        if (behave is AIAgentBehave.Pasive or AIAgentBehave.Protective) candidate = RandomCandidate(nearOnly: true);
        else candidate = GetNearestPlayer();
        if (candidate is not null) SetTarget(candidate);

        if (!randomOnStartTake && Behavior.GetRandomTargetOnStart && RandomCandidate(nearOnly: false) is { } any)
        {
            randomOnStartTake = true;
            SetTarget(any);
        }
        if (!HasTarget && AgentState is AIAgentState.Looking or AIAgentState.Following) AgentState = AIAgentState.Searching;
    }

    /// <summary>
    /// A random live candidate (within medium range when <paramref name="nearOnly"/>), drawn as from a list of
    /// them but counted and then walked again instead of collected; null, and no draw, when there is none.
    /// </summary>
    Transform? RandomCandidate(bool nearOnly)
    {
        int count = 0;
        foreach (var c in availableTargets)
            if (Qualifies(c, nearOnly)) count++;
        if (count == 0) return null;
        int pick = GameRandom.Range(0, count);
        foreach (var c in availableTargets)
            if (Qualifies(c, nearOnly) && pick-- == 0) return c.Target;
        return null;
    }

    bool Qualifies(ObjectRef<Transform> c, bool nearOnly) =>
        IsCandidate(c) && (!nearOnly || Vector3.Distance(c.Target!.position, m_Transform.position) <= Soldier.mediumRange);

    /// <summary>Slow tick with a target: a clearly closer enemy in front (within 55°) takes over.</summary>
    public void CheckEnemysDistances()
    {
        if (!Behavior.checkEnemysWhenHaveATarget || availableTargets.Count == 0 || Now < nextEnemysCheck) return;
        CachedTargetDistance = DistanceToTarget();
        var here = m_Transform.position;
        var forward = m_Transform.forward;
        // SetTarget only tells the others, so the list cannot change under this loop.
        foreach (var kept in availableTargets)
        {
            if (!IsCandidate(kept) || kept.Target! == Target) continue;
            var candidate = kept.Target!;
            var to = candidate.position - here;
            float d = to.Length();
            if (d > Soldier.limitRange || CachedTargetDistance - d <= 5f) continue;
            if (Vector3.Angle(forward, to) > SwitchAngle) continue;
            SetTarget(candidate);
            nextEnemysCheck = Now + 3f;
        }
    }

    /// <summary>Slow tick: is the target in front, and is anything between the gun and it.</summary>
    void CheckVision()
    {
        if (!HasTarget)
        {
            ObstacleBetweenTarget = false;
            return;
        }
        var target = TargetPosition;
        var local = m_Transform.InverseTransformPoint(target);
        playerInFront = MathF.Abs(local.X) < 2f;
        var from = AIWeapon ? AIWeapon!.GetFirePosition() : m_Transform.position + Vector3.UnitY * 1.4f;
        bool blocked = Physics.Linecast(from, target, out var hit, ObstaclesLayer, QueryTriggerInteraction.Ignore)
                       && !hit.transform.root.CompareTag(zq_TARQ.LocalPlayerTag);
        wasTargetInSight = ObstacleBetweenTarget;
        ObstacleBetweenTarget = blocked;
        if (wasTargetInSight && !blocked && Vector3.Distance(target, m_Transform.position) > 5f)
        {
            CancelInvoke(CorrectLookAtTimer);
            Invoke(CorrectLookAtTimer, 3f);
        }
        else if (!wasTargetInSight && blocked && AgentState == AIAgentState.Following) CancelInvoke(CorrectLookAtTimer);
    }

    public void CorrectLookAt() => SetLookAtState(AILookAt.PathToTarget);

    /// <summary>Takes the target; the master tells the others by the view id of its root (-1 for none).</summary>
    public void SetTarget(Transform? target)
    {
        if (target == Target) return;
        Target = target;
        if (Client is not { IsMasterClient: true }) return;
        int viewId = -1;
        if (target is { } t && t)
        {
            // The view of the object the target belongs to (in the game, the root of the target).
            if (t.GetComponentInParent<zq_VelorView>() is not { } view)
            {
                Log.Info("This Target " + t.name + "no have velorview");
                return;
            }
            viewId = view.ViewID;
        }
        SendShooterBot(AIRemoteCallType.SyncTarget, RpcTarget.Others, "viewID", NetBoxes.Int(viewId));
    }

    /// <summary>Drops the target here and on the others.</summary>
    public void KillTheTarget()
    {
        if (Target is null) return;
        Target = null;
        if (Client is { IsMasterClient: true }) SendShooterBot(AIRemoteCallType.SyncTarget, RpcTarget.Others, "viewID", NetBoxes.Int(-1));
    }
}
