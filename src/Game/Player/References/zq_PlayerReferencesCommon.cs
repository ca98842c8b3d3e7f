using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>What players and bots both answer: their colliders, animator, aim point, team and whether they are dead.</summary>
public abstract class zq_PlayerReferencesCommon : zq_Behaviour
{
    public abstract List<Collider> AllColliders { get; }
    public abstract Animator? PlayerAnimator { get; set; }
    public abstract Transform BotAimTarget { get; set; }
    public abstract Team PlayerTeam { get; }
    public abstract void IgnoreColliders(IReadOnlyList<Collider> list, bool ignore);
    public abstract bool IsDeath();
}
