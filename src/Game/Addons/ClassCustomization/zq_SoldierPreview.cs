using Engine;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

/// <summary>The soldier of the customization scene, holding the weapon just chosen.</summary>
public sealed class zq_SoldierPreview : Behaviour
{
    public Transform? soldierReference;
    public Animator? playerAnimator;
    public List<zq_SoldierPreviewWeapons> weapons = new();
    public zq_SoldierPreviewWeapons? ActiveWeapon;

    static zq_SoldierPreview? instance;

    public static zq_SoldierPreview? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_SoldierPreview>();

    protected override void Awake()
    {
        instance = this;
        playerAnimator?.SetInteger("UpperState", 0);
    }

    public void ShowWeapon(int gunID)
    {
        foreach (var w in weapons) if (w) w.gameObject.SetActive(false);
        if (weapons.Find(w => w && w.GunID == gunID) is { } shown) shown.gameObject.SetActive(true);
    }
}

/// <summary>One weapon the soldier can hold: becoming visible makes it the held one and sets the body's gun type.</summary>
public sealed class zq_SoldierPreviewWeapons : Behaviour
{
    public int GunID;
    public GunType gunType;
    public Transform? leftHandIK;
    public zq_SoldierPreview? preview;

    protected override void OnEnable()
    {
        if (preview is null) return;
        preview.ActiveWeapon = this;
        preview.playerAnimator?.SetInteger("GunType", (int)gunType);
    }
}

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
