/*
 * Switches the soldier's visible weapon by gun ID. ShowWeapon only toggles objects; the weapon's
 * own OnEnable then records it as ActiveWeapon and sets the animator's gun type.
 */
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
        // Hiding them all first also turns the wanted weapon off, so that choosing the one already
        // shown runs its OnEnable again.
        foreach (var w in weapons) if (w) w.gameObject.SetActive(false);
        if (weapons.Find(w => w && w.GunID == gunID) is { } shown) shown.gameObject.SetActive(true);
    }
}
