/*
 * Sets IK goals on the animator in two passes, chosen by the layer index given to OnAnimatorIK.
 * Layer 0 eases the look point and plants the feet; layer 1 places the hands, or hands them to
 * CustomArmsIKHandler. The passes share targetPosition: the base pass smooths it and the upper
 * pass aims the right hand at it, so layer 0 should come first in a frame. The weight fields
 * persist between frames, which is what lets limbs fade in and out rather than snap.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The body's IK pass: the head (and a little of the chest) looks at the head target; standing feet rest on the
/// ground; the left hand holds the weapon's grip and the right hand points along the aim, unless a custom
/// arms handler (a vehicle seat) takes the arms.
/// </summary>
public sealed class zq_PlayerIK : zq_PlayerIKBase, IAnimatorIKHandler
{
    public Transform? Target;
    public float Weight = 1f, Body = 0.3f, Head = 1f, Eyes = 0f, Clamp = 0.5f, Lerp = 8f;
    public Vector3 HandOffset;
    /// <summary>
    /// A point in the head bone's local space, so the aiming hand follows the head as it turns.
    /// </summary>
    public Vector3 AimSightPosition = new(0f, 0.05f, 0.45f);
    public bool useFootPlacement = true;
    public LayerMask FootLayers = LayerMask.GetMask("Default", "Environment");
    public float FootHeight = 0.45f;
    public float TerrainOffset = 0.05f;
    /// <summary>
    /// Knee hints in the body's local space, in front of it, so the legs bend forward whichever way
    /// the body faces.
    /// </summary>
    public Vector3 leftKneeTarget = new(-0.1f, 0.5f, 1f), rightKneeTarget = new(0.1f, 0.5f, 1f);
    public Vector3 leftFootRotationOffset, rightFootRotationOffset;

    public zq_PlayerAnimationsBase? animations;
    public zq_PlayerNetwork? playerNetwork;
    /// <summary>Where the left hand holds the weapon (the player's arm target).</summary>
    public Transform? leftHandGrip;

    /// <summary>
    /// The smoothed look point, which trails Target.
    /// </summary>
    Vector3 targetPosition;
    bool hasTarget;
    float leftFootWeight, rightFootWeight, leftHandWeight, rightRotationWeight, rightPositionWeight;

    [NonCloned] Animator? animator;

    public override Transform? HeadLookTarget { get => Target; set => Target = value; }

    public override void Init()
    {
        animator = GetComponent<Animator>();
        animator?.Rebind();
        // Makes the next base pass jump to the target instead of sweeping from the old point.
        hasTarget = false;
    }

    /// <summary>
    /// Looks the animator up again once the cached one is no longer live; null when the object has
    /// none, and the IK pass then does nothing.
    /// </summary>
    Animator? Anim => IsLive(animator) ? animator : animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (Anim is not { } a) return;
        float dt = Engine.Time.deltaTime;
        if (layerIndex == 0) BaseLayer(a, dt);
        else if (layerIndex == 1) UpperLayer(a, dt);
    }

    void BaseLayer(Animator a, float dt)
    {
        if (Target)
        {
            // The first pass with a target takes its position outright; later ones close part of
            // the gap, 0.16 of it at Lerp 8 and 0.02 s.
            targetPosition = hasTarget ? Vector3.Lerp(targetPosition, Target!.position, Mathf.Clamp01(Lerp * dt)) : Target!.position;
            hasTarget = true;
            a.SetLookAtWeight(Weight, Body, Head, Eyes, Clamp);
            a.SetLookAtPosition(targetPosition);
        }
        // Without an animations component the pattern fails, so the body counts as not standing
        // and its feet follow the animation.
        bool standing = animations is { IsGrounded: true } anim && anim.LocalVelocity.Length() <= 0.1f;
        if (!useFootPlacement || !standing)
        {
            // Starting again from zero lets the feet ease onto the ground when the body next
            // stands still.
            leftFootWeight = rightFootWeight = 0f;
            return;
        }
        Foot(a, AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBodyBones.LeftFoot, leftKneeTarget, leftFootRotationOffset, ref leftFootWeight, dt);
        Foot(a, AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBodyBones.RightFoot, rightKneeTarget, rightFootRotationOffset, ref rightFootWeight, dt);
    }

    void Foot(Animator a, AvatarIKGoal goal, AvatarIKHint hint, HumanBodyBones bone, Vector3 knee, Vector3 rotationOffset, ref float weight, float dt)
    {
        if (a.GetBoneTransform(bone) is not { } foot) return;
        var from = foot.position + Vector3.UnitY * FootHeight;
        // The ray starts FootHeight above the foot and is twice that long, so by default it finds
        // ground up to 0.45 above or below the foot. The body's own colliders are left out, or it
        // could land on itself.
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, FootHeight * 2f, FootLayers, ignoreRoot: transform.root))
        {
            var body = transform;
            // Flattening the body's forward onto the slope lets the sole lie along the ground
            // while the toes keep the body's heading.
            var forward = Vector3.ProjectOnPlane(body.forward, hit.normal);
            // Only the height comes from the ground; X and Z stay with the animated foot, so the
            // stance keeps its width.
            a.SetIKPosition(goal, new Vector3(foot.position.X, hit.point.Y + TerrainOffset, foot.position.Z));
            a.SetIKRotation(goal, Quaternion.LookRotation(forward, hit.normal) * Quaternion.Euler(rotationOffset));
            a.SetIKHintPosition(hint, body.TransformPoint(knee));
            a.SetIKHintPositionWeight(hint, 1f);
            // Planting takes about 0.1 s and release about 0.25 s. On a miss no new goal is set,
            // but the falling weight is still written below.
            weight = Mathf.MoveTowards(weight, 1f, Mathf.Clamp01(10f * dt));
        }
        else weight = Mathf.MoveTowards(weight, 0f, Mathf.Clamp01(4f * dt));
        a.SetIKPositionWeight(goal, weight);
        a.SetIKRotationWeight(goal, weight);
    }

    void UpperLayer(Animator a, float dt)
    {
        if (CustomArmsIKHandler)
        {
            CustomArmsIKHandler!.Apply(a, dt);
            return;
        }
        if (!leftHandGrip || !ControlArmsWithIK)
        {
            // Zeroed so the hands ease back in when arm IK returns, for example after an equip.
            leftHandWeight = rightRotationWeight = rightPositionWeight = 0f;
            return;
        }
        var hand = playerNetwork ? playerNetwork!.FPState : PlayerFPState.Idle;
        // Running and reloading have arm motion of their own, so the grip and aim weights fade
        // out, in about 0.17 s. Without a player network the state counts as Idle and the hands
        // stay on the weapon.
        bool pointMode = hand is not (PlayerFPState.Running or PlayerFPState.Reloading);
        float towards = pointMode ? 1f : 0f;
        leftHandWeight = Mathf.MoveTowards(leftHandWeight, towards, Mathf.Clamp01(6f * dt));
        rightRotationWeight = Mathf.MoveTowards(rightRotationWeight, towards, Mathf.Clamp01(6f * dt));
        a.SetIKPosition(AvatarIKGoal.LeftHand, leftHandGrip!.position);
        a.SetIKRotation(AvatarIKGoal.LeftHand, leftHandGrip.rotation);
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, leftHandWeight);
        a.SetIKRotationWeight(AvatarIKGoal.LeftHand, leftHandWeight);
        if (rightRotationWeight > 0f && a.GetBoneTransform(HumanBodyBones.RightUpperArm) is { } arm)
        {
            var look = targetPosition - arm.position;
            // A target almost on top of the shoulder gives no usable direction for LookRotation.
            if (look.LengthSquared() > 1e-6f)
            {
                a.SetIKRotation(AvatarIKGoal.RightHand, Quaternion.LookRotation(look) * Quaternion.Euler(HandOffset));
                a.SetIKRotationWeight(AvatarIKGoal.RightHand, rightRotationWeight);
            }
        }
        bool aiming = hand is PlayerFPState.Aiming or PlayerFPState.FireAiming;
        // Stops at 0.5, so aiming brings the hand halfway from its animated place to the sight
        // point; otherwise the weight fades to zero and the animation keeps the hand's position.
        rightPositionWeight = Mathf.MoveTowards(rightPositionWeight, aiming ? 0.5f : 0f, Mathf.Clamp01(7f * dt));
        if (a.GetBoneTransform(HumanBodyBones.Head) is { } head)
        {
            a.SetIKPosition(AvatarIKGoal.RightHand, head.TransformPoint(AimSightPosition));
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, rightPositionWeight);
        }
    }
}
