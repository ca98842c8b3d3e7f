using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The player's body at death: the body object leaves the player, its animation stops and its bones become
/// rigid bodies, carried by the body's speed or thrown by a blast, and it is removed after the respawn time.
/// </summary>
public sealed class zq_PlayerRagdoll : zq_PlayerRagdollBase
{
    public const float ExplosionForce = 875f;
    public const float ExplosionRadius = 7f;

    public bool ApplyVelocityToRagdoll = true;
    public Ragdoll? ragdoll;
    public Animator? animator;
    public zq_PlayerAnimationsBase? animations;
    public Transform? RightHand;
    public Transform? Hips;
    /// <summary>The local player's capsule, whose collisions the body ignores on team-mates.</summary>
    public Collider? localPlayerCollider;

    public bool IsRagdolled { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ragdoll ??= GetComponent<Ragdoll>();
        animator ??= GetComponent<Animator>();
        animations ??= GetComponent<zq_PlayerAnimationsBase>();
        if (animator)
        {
            RightHand ??= animator!.GetBoneTransform(HumanBodyBones.RightHand);
            Hips ??= animator!.GetBoneTransform(HumanBodyBones.Hips);
        }
    }

    public override void Ragdolled(RagdollInfo info)
    {
        if (IsRagdolled) return;
        IsRagdolled = true;
        gameObject.SetActive(true);
        if (!info.AutoDestroy && animator)
        {
            // Settle the pose before the bones let go.
            animator!.speed = 5f;
            for (int i = 0; i < 4; i++) animator.Update(1f);
        }
        if (animations) Destroy(animations);
        transform.SetParent(null, true);
        if (animator) animator!.enabled = false;
        SetActiveRagdollPhysics(true);
        if (ragdoll is { IsActive: true } body)
        {
            if (ApplyVelocityToRagdoll) body.SetVelocity(info.Velocity);
            if (info.IsFromExplosion) body.AddExplosionForce(ExplosionForce, info.ForcePosition, ExplosionRadius);
        }
        if (info.AutoDestroy) Destroy(gameObject, zq_GameData.Instance?.PlayerRespawnTime ?? 5f);
    }

    public override void SetLocalRagdoll(RagdollInfo info)
    {
        if (info.RightHandChild && RightHand)
        {
            var local = info.RightHandChild!.localPosition;
            info.RightHandChild.SetParent(RightHand, false);
            info.RightHandChild.localPosition = local;
        }
        Ragdolled(info);
    }

    public override void SetActiveRagdollPhysics(bool active)
    {
        if (!ragdoll) return;
        if (active) ragdoll!.Activate();
        var bodies = ragdoll!.Bodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i] is { } rb && rb) rb.isKinematic = !active;
        // The bones' own colliders, not the bodies' lists: a collider switched off leaves its body's list, and
        // switching them while walking that list would change it underfoot.
        if ((ragdoll.mannequin ?? ragdoll.GetComponent<Mannequin>()) is { } m)
            foreach (var spec in MannequinLayout.Bones)
                if (m.GetBoneCollider(spec.Bone) is { } c) c.enabled = active;
    }

    public override void IgnoreColliders(IReadOnlyList<Collider> colliders, bool ignore)
    {
        var m = ragdoll ? ragdoll!.mannequin ?? ragdoll.GetComponent<Mannequin>() : null;
        if (m is null) return;
        foreach (var own in m.Colliders())
            foreach (var other in colliders)
                if (other && own != other) Physics.IgnoreCollision(own, other, ignore);
    }

    public override void IgnorePlayerCollider()
    {
        if (localPlayerCollider) IgnoreColliders([localPlayerCollider!], true);
    }
}
