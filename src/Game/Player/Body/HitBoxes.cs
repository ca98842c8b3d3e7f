using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>Which bone a hit box covers, its damage multiplier and its collider.</summary>
[Serializable]
public sealed class HitBoxInfo
{
    public HumanBodyBones Bone;
    public float DamageMultiplier = 1f;
    public Collider? collider;
}

/// <summary>A part of the body that bullets, knives and explosions hit.</summary>
public abstract class zq_HitBoxBase : zq_Behaviour, ITARQDamageable
{
    public HitBoxInfo hitBoxInfo = new();
    public zq_HitBoxManager? hitBoxManager;

    public abstract void ReceiveDamage(DamageData damage);
}

/// <summary>Scales the hit by its multiplier (rounded down); a hit on the head is a headshot.</summary>
public sealed class zq_HitBox : zq_HitBoxBase
{
    public override void ReceiveDamage(DamageData damage)
    {
        damage.Damage = (int)MathF.Floor(hitBoxInfo.DamageMultiplier * damage.Damage);
        damage.isHeadShot = hitBoxInfo.Bone == HumanBodyBones.Head;
        hitBoxManager?.OnHit(damage, this);
    }
}

/// <summary>The body's hit boxes; each hit goes to the player's health.</summary>
public sealed class zq_HitBoxManager : zq_Behaviour
{
    public const float HeadMultiplier = 5f;

    /// <summary>Leg, arm, spine and head bones in set-up order (the hips carry no hit box).</summary>
    public static readonly HumanBodyBones[] HitBoxBones =
    [
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg,
        HumanBodyBones.Spine, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.Head,
        HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm,
    ];

    public List<zq_HitBoxBase> hitBoxes = new();
    public bool managerPerSegments;
    public zq_PlayerHealthManagerBase? healthManager;

    /// <summary>
    /// The damage multiplier of a bone's collider: that of the nearest listed body part. The chest and hips
    /// count as the torso (the spine); a bone below a listed one takes its parent part's.
    /// </summary>
    public static float MultiplierOf(HumanBodyBones bone) => NearestPart(bone) == HumanBodyBones.Head ? HeadMultiplier : 1f;

    public static HumanBodyBones NearestPart(HumanBodyBones bone)
    {
        if (bone is HumanBodyBones.Hips or HumanBodyBones.Chest) return HumanBodyBones.Spine;
        for (var spec = MannequinLayout.Find(bone); spec is { } s; spec = s.Parent == MannequinLayout.Root ? null : MannequinLayout.Find(s.Parent))
            if (Array.IndexOf(HitBoxBones, s.Bone) >= 0) return s.Bone;
        return HumanBodyBones.Spine;
    }

    public void OnHit(DamageData damage, zq_HitBoxBase hitBox)
    {
        _ = hitBox;
        if (healthManager) healthManager!.DoDamage(damage);
    }

    /// <summary>
    /// Puts a hit box on each listed bone's collider: layer "Player", tag "BodyPart", ×5 on the head. Then every
    /// other bone collider of the body (chest, hips) gets one too, dealing the damage of its nearest listed part:
    /// a collider without one would stop a bullet and deal nothing.
    /// </summary>
    public void SetupHitboxes(Animator? animator)
    {
        hitBoxes.Clear();
        if (animator is null || animator.GetComponentsInChildren<Collider>(true).Length == 0)
        {
            Log.Info("This player has not been ragdolled yet.");
            return;
        }
        int layer = LayerMask.NameToLayer("Player");
        foreach (var bone in HitBoxBones)
        {
            if (BoneCollider(animator, bone) is not { } collider)
            {
                Log.Info("The bone: " + bone + " doesn't have a collider.");
                continue;
            }
            AddHitBox(collider, bone, layer);
        }
        for (var bone = (HumanBodyBones)0; bone < HumanBodyBones.LastBone; bone++)
            if (Array.IndexOf(HitBoxBones, bone) < 0 && BoneCollider(animator, bone) is { } collider) AddHitBox(collider, bone, layer);
    }

    static Collider? BoneCollider(Animator animator, HumanBodyBones bone)
    {
        var boneTransform = animator.GetBoneTransform(bone);
        return boneTransform ? boneTransform!.GetComponent<Collider>() : null;
    }

    void AddHitBox(Collider collider, HumanBodyBones bone, int layer)
    {
        var go = collider.gameObject;
        go.layer = layer;
        go.tag = zq_TARQ.HitBoxTag;
        var hitBox = go.GetComponent<zq_HitBoxBase>() ?? go.AddComponent<zq_HitBox>();
        hitBox.hitBoxInfo = new HitBoxInfo { Bone = bone, collider = collider, DamageMultiplier = MultiplierOf(bone) };
        hitBox.hitBoxManager = this;
        hitBoxes.Add(hitBox);
    }
}
