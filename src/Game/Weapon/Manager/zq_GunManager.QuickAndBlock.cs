using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

public sealed partial class zq_GunManager
{
    public const int LetalSlot = 2;
    public const int PerksSlot = 3;

    // Quick knife and quick grenade ----------------------------------------------------------------------------

    /// <summary>The quick-melee action: only with a knife that allows it, from another slot, and no quick action running.</summary>
    public bool TryQuickMelee()
    {
        if (SlotGun(PerksSlot) is not { m_AllowQuickFire: true } || currentWeaponIndex == PerksSlot || isFastFire) return false;
        return DoFastKnifeShot();
    }

    /// <summary>The quick-grenade action: a loaded grenade past its fire interval, from another slot, no quick action running.</summary>
    public bool TryQuickGrenade()
    {
        if (SlotGun(LetalSlot) is not { } grenade || !grenade.AllowQuickFire() || currentWeaponIndex == LetalSlot || isFastFire) return false;
        return DoSingleGrenadeThrow();
    }

    /// <summary>One knife strike without selecting the knife, then back to the previous slot.</summary>
    public bool DoFastKnifeShot()
    {
        if (SlotGun(PerksSlot) is not { } knife || knife.OriginalWeaponType != GunType.Knife) return false;
        BeginQuickAction(PerksSlot, knife);
        knife.QuickMelee(OnReturnWeapon);
        return true;
    }

    /// <summary>One grenade thrown without selecting it, then back to the previous slot.</summary>
    public bool DoSingleGrenadeThrow()
    {
        if (SlotGun(LetalSlot) is not { } grenade || grenade.OriginalWeaponType != GunType.Grenade) return false;
        BeginQuickAction(LetalSlot, grenade);
        grenade.FastGrenadeFire(OnReturnWeapon);
        return true;
    }

    void BeginQuickAction(int slot, zq_Gun gun)
    {
        isFastFire = true;
        PreviousGun = currentWeaponIndex;
        var previous = SlotGun(currentWeaponIndex);
        currentWeaponIndex = slot;
        if (previous) previous!.gameObject.SetActive(false);
        gun.gameObject.SetActive(true);
        CanSwich = false;
    }

    public override void OnReturnWeapon()
    {
        var current = SlotGun(currentWeaponIndex);
        if (current) current!.gameObject.SetActive(false);
        currentWeaponIndex = PreviousGun;
        var back = SlotGun(currentWeaponIndex);
        if (back) back!.gameObject.SetActive(true);
        CurrentGun = back;
        CanSwich = true;
        isFastFire = false;
        zq_EventHandler.ChangeWeaponEvent(back ? back!.GunID : -1);
    }

    // Blocking -----------------------------------------------------------------------------------------------

    /// <summary>Hides every weapon and the crosshair (ladders, waiting for the match) and tells the other clients.</summary>
    public void BlockAllWeapons()
    {
        foreach (var gun in PlayerEquip)
            if (gun) gun!.gameObject.SetActive(false);
        if (zq_CrosshairBase.Instance is { } crosshair)
        {
            crosshair.Show(false);
            crosshair.Block = true;
        }
        CanSwich = false;
        Network?.SetWeaponBlocked(1);
    }

    /// <summary>Lets the weapons loose again; with nothing drawn, draws slot 0 (<paramref name="takeFirst"/>) or the current slot.</summary>
    public void ReleaseWeapons(bool takeFirst)
    {
        CanSwich = true;
        if (zq_CrosshairBase.Instance is { } crosshair)
        {
            crosshair.Block = false;
            crosshair.Show(true);
        }
        if (!HasAWeaponActive())
        {
            // Drawing slot 0 makes it the current slot, so the HUD and the stream name the weapon in hand.
            if (takeFirst && SlotGun(0)) currentWeaponIndex = 0;
            TakeWeapon(SlotGun(currentWeaponIndex), false);
        }
        Network?.SetWeaponBlocked(0);
    }

    /// <summary>Hides and empties every slot (nothing in the game calls it).</summary>
    public void UnEquipEverything()
    {
        for (int i = 0; i < PlayerEquip.Count; i++)
        {
            if (PlayerEquip[i] is { } gun && gun) gun.gameObject.SetActive(false);
            PlayerEquip[i] = null;
        }
        if (zq_CrosshairBase.Instance is { } crosshair)
        {
            crosshair.Show(false);
            crosshair.Block = true;
        }
        zq_EventHandler.ChangeWeaponEvent(-1);
        WeaponPanel?.SetActive(false);
    }

    zq_PlayerNetwork? Network =>
        Player?.Network as zq_PlayerNetwork ?? (Player is Component hub ? hub.GetComponent<zq_PlayerNetwork>() : GetComponentInParent<zq_PlayerNetwork>(true));

    static GameObject? WeaponPanel => zq_UIReferences.Instance?.PlayerUI?.WeaponStatsUI;
}
