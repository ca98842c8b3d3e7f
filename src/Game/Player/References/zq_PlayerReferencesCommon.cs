using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>What players and bots both answer: their colliders, animator, aim point, team and whether they are dead.</summary>
public abstract class zq_PlayerReferencesCommon : zq_Behaviour
{
    static readonly List<zq_PlayerReferencesCommon> enabledActors = new();

    /// <summary>Every enabled player and bot of the running world (the spawn points ask who stands near).</summary>
    public static IReadOnlyList<zq_PlayerReferencesCommon> Enabled => enabledActors;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!enabledActors.Contains(this)) enabledActors.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        enabledActors.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        enabledActors.Remove(this);
    }

    public abstract List<Collider> AllColliders { get; }
    public abstract Animator? PlayerAnimator { get; set; }
    public abstract Transform BotAimTarget { get; set; }
    public abstract Team PlayerTeam { get; }
    public abstract void IgnoreColliders(IReadOnlyList<Collider> list, bool ignore);
    public abstract bool IsDeath();
}
