/*
 * Gathers the bot's components in one place and answers from them the questions shared with
 * players, such as team, aim target and death. Missing parts give neutral answers: no shooter
 * means Team.None, no health means not dead, and no aim point means the bot's own transform.
 */
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>The bot's hub: the parts of the bot, and what bots and players both answer (colliders, aim point, team, death).</summary>
public sealed class zq_AIShooterReferences : zq_PlayerReferencesCommon
{
    public zq_AIShooter? aiShooter;
    public zq_PlayerHealthManagerBase? shooterHealth;
    public zq_AIShooterNetwork? shooterNetwork;
    public zq_AIShooterAttackBase? shooterWeapon;
    public zq_AIAnimationBase? aiAnimation;
    public zq_HitBoxManager? hitBoxManager;
    public TARQ.Runtime.UI.zq_NamePlateBase? namePlateDrawer;
    public NavAgent? Agent;
    public Transform? aimPoint;
    public Animator? animator;

    [NonCloned] List<Collider>? colliders;

    /// <summary>
    /// Collected on first use, inactive children included, and then kept; colliders added to the
    /// bot later are not in the list.
    /// </summary>
    public override List<Collider> AllColliders => colliders ??= new List<Collider>(GetComponentsInChildren<Collider>(true));

    public override Animator? PlayerAnimator { get => animator; set => animator = value; }

    public override Transform BotAimTarget
    {
        get => aimPoint ? aimPoint! : transform;
        set => aimPoint = value;
    }

    public override Team PlayerTeam => aiShooter ? aiShooter!.AITeam : Team.None;

    public override void IgnoreColliders(IReadOnlyList<Collider> list, bool ignore)
    {
        foreach (var other in list)
        {
            // Either list may hold destroyed colliders, the bot's own because it is cached, so
            // both sides are checked before physics gets the pair.
            if (!other) continue;
            foreach (var own in AllColliders)
                if (own) Physics.IgnoreCollision(other, own, ignore);
        }
    }

    public override bool IsDeath() => shooterHealth && shooterHealth!.IsDeath();
}
