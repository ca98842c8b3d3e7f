using Engine;

namespace TARQ.Addon.ClassCustomization;

/// <summary>Puts the soldier's left hand on the held weapon's grip in the upper-body layer's IK pass.</summary>
public sealed class zq_SoldierPreviewAnimation : Behaviour, IAnimatorIKHandler
{
    public const int HandLayer = 1;

    public Animator? animator;
    public zq_SoldierPreview? preview;

    public void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex != HandLayer || animator is null || preview?.ActiveWeapon is not { } weapon || weapon.leftHandIK is not { } hand) return;
        animator.SetIKPosition(AvatarIKGoal.LeftHand, hand.position);
        animator.SetIKRotation(AvatarIKGoal.LeftHand, hand.rotation);
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
    }
}
