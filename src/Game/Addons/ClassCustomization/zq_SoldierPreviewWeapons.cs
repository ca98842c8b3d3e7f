using Engine;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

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
