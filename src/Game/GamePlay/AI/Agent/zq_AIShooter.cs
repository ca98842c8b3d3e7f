using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// What the rest of the game knows of a bot: its state, target, aim point, look, team, name and navigation
/// agent. The bot manager spawns and drives it through this, and so do the bot's health and weapon.
/// </summary>
public abstract class zq_AIShooter : zq_VelorHelper
{
    public AIAgentState AgentState = AIAgentState.Idle;
    // A kept reference: the target's body may be reused for another bot once it is gone.
    ObjectRef<Transform> target;
    public Transform? Target { get => target.Value; set => target = value; }
    public AILookAt LookingAt = AILookAt.Path;
    public bool isDeath;
    public Team AITeam = Team.None;
    public bool FocusOnSingleTarget;
    string aiName = "";
    Vector3 lookAtDirection = Vector3.UnitZ;
    Vector3 lookAtPosition = Vector3.UnitZ;
    [NonCloned] zq_AIShooterReferences? references;

    /// <summary>The bot's name; writing it also names the bot's object.</summary>
    public string AIName
    {
        get => aiName;
        set
        {
            aiName = value ?? "";
            if (aiName.Length > 0) gameObject.name = aiName;
        }
    }

    public zq_AIShooterReferences? References => IsLive(references) ? references : references = GetComponent<zq_AIShooterReferences>();

    /// <summary>The transform other bots and players aim at.</summary>
    public virtual Transform? AimTarget { get; set; }

    public abstract float CachedTargetDistance { get; set; }

    public virtual NavAgent? Agent { get; set; }

    /// <summary>A target that is still there (a destroyed object counts as none).</summary>
    public bool HasTarget => Target is { } t && t;

    public bool isTeamMate =>
        !isOneTeamMode && zq_GameManager.Instance is { } manager && manager.LocalTeam == AITeam && AITeam != Team.None;

    public abstract void Init();

    public virtual void OnDeath() { }

    /// <summary>Drops a target whose object is dead.</summary>
    public virtual void CheckTargets()
    {
        if (Target is { } t && (!t || t.name.Contains("(die)"))) Target = null;
    }

    public abstract void Respawn();

    public abstract void UpdateTargetList();

    public abstract void OnGetHit(Vector3 direction);

    public virtual Vector3 TargetPosition => HasTarget ? Target!.position : Vector3.Zero;

    public virtual Vector3 LookAtDirection { get => lookAtDirection; set => lookAtDirection = value; }

    public virtual Vector3 LookAtPosition { get => lookAtPosition; set => lookAtPosition = value; }
}
