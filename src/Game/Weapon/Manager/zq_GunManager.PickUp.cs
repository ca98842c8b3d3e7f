using System.Collections;
using System.Numerics;
using Engine;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

// Weapons taken from and dropped to the ground. Ammunition travels in the gun's own unit everywhere: a drop
// carries [reserve, magazine] exactly as the gun holds them, and a pick-up gives them back as they came.
public sealed partial class zq_GunManager
{
    [NonCloned] zq_WeaponSlotRuler? slotRuler;

    public zq_WeaponSlotRuler SlotRuler
    {
        get => slotRuler ??= zq_WeaponSlotRuler.Load();
        set => slotRuler = value;
    }

    // This network's ground-weapon manager first (each client of a test has its own world), else any in the scene.
    IGunPickUpManager? PickUpManager => zq_GunPickUpManagerBase.For(this) ?? FindObjectOfType<IGunPickUpManager>();

    /// <summary>The handler of the ground weapons' pick-up event.</summary>
    public void PickUpGun(GunPickUpData data)
    {
        // Several clients share one process in tests: a weapon taken in another network's world is not ours.
        if (data.ItemObject is { } item && item && zq_VelorNetwork.For(item.transform) != zq_VelorNetwork.For(this)) return;
        if (PickUpManager is null)
        {
            Log.Warning("Need a 'Pick Up Manager' in the scene!");
            return;
        }
        zq_Gun? gun = null;
        foreach (var candidate in AllGuns)
            if (candidate && candidate.GunID == data.ID) { gun = candidate; break; }
        if (gun is null)
        {
            Log.Warning(string.Format("The weapon {0} is not integrated in this player prefab.", data.ID));
            return;
        }

        foreach (var equipped in PlayerEquip)
        {
            if (!equipped || equipped!.GunID != data.ID) continue;
            equipped.OnPickUpAmmo(ReserveAsRounds(equipped, data.Clips), 1, data.ID);
            return;
        }

        var type = zq_GameData.Instance?.GetWeapon(data.ID).Type ?? gun.OriginalWeaponType;
        var ruler = SlotRuler;

        for (int slot = 0; slot < SlotCount; slot++)
        {
            if (SlotGun(slot) != null || !ruler.CanBeOnSlot(type, slot)) continue;
            SetUpPickUpWeapon(data, gun, slot);
            if (EquipPickUpMode is AutoChangeOnPickup.Always or AutoChangeOnPickup.OnlyOnEmptySlots)
                StartPickUpSwitch(null, gun, slot);
            return;
        }

        int target = currentWeaponIndex;
        if (!ruler.CanBeOnSlot(type, currentWeaponIndex))
        {
            for (int slot = 0; slot < SlotCount; slot++)
                if (ruler.CanBeOnSlot(type, slot)) { target = slot; break; }
        }

        var old = SlotGun(target);
        if (target == currentWeaponIndex || EquipPickUpMode is AutoChangeOnPickup.Always or AutoChangeOnPickup.OnlyOnReplacements)
        {
            SetUpPickUpWeapon(data, gun, target);
            StartPickUpSwitch(old, gun, target);
            return;
        }
        // Into another slot without switching: its old weapon goes to the ground at once.
        var ammo = old ? AmmoOf(old!) : null;
        SetUpPickUpWeapon(data, gun, target);
        if (old) Drop(old!.GunID, GetThrowPosition(), GetThrowDirection(), ammo!, false);
    }

    /// <summary>Whether a ground weapon of that id would be taken: a weapon of the template, and not one carried with a full reserve.</summary>
    public bool CanTakePickUp(int gunId)
    {
        zq_Gun? gun = null;
        foreach (var candidate in AllGuns)
            if (candidate && candidate.GunID == gunId) { gun = candidate; break; }
        if (gun is null) return false;
        foreach (var equipped in PlayerEquip)
            if (equipped && equipped!.GunID == gunId) return equipped.CanTakeAmmo();
        return true;
    }

    /// <summary>Puts a picked-up weapon into a slot with the ammunition it carried (a grenade gains one).</summary>
    public void SetUpPickUpWeapon(GunPickUpData data, zq_Gun gun, int slot)
    {
        AddWeaponToSlot(slot, gun, true);
        gun.Initialized();
        gun.Setup(true);
        if (gun.OriginalWeaponType == GunType.Grenade)
        {
            if (gun.bulletsLeft <= 0) gun.bulletsLeft = 1;
            else gun.RemainingClips += 1;
        }
        else
        {
            gun.bulletsLeft = data.Bullets;
            gun.RemainingClips = data.Clips;
        }
        zq_WeaponLoadoutUIBase.Instance?.ReplaceSlot(slot, gun.GunID);
    }

    void StartPickUpSwitch(zq_Gun? old, zq_Gun gun, int slot)
    {
        var ammo = old ? AmmoOf(old!) : null;
        StartCoroutine(PickUpSwitch(old, gun, ammo, slot));
    }

    IEnumerator PickUpSwitch(zq_Gun? old, zq_Gun gun, int[]? ammo, int slot)
    {
        CanSwich = false;
        PlayHead("TakeGun");
        if (old) old!.DisableWeapon(false);
        if (slot != currentWeaponIndex) zq_WeaponLoadoutUIBase.Instance?.SetEquippedSlot(slot);
        currentWeaponIndex = slot;
        yield return new WaitForSeconds(PickUpTime);

        HideActiveGuns();
        TakeWeapon(gun, true);
        if (old) Drop(old!.GunID, GetThrowPosition(), GetThrowDirection(), ammo!, false);
        zq_EventHandler.ChangeWeaponEvent(gun.GunID);
        WeaponPanel?.SetActive(true);
        CanSwich = true;
    }

    /// <summary>Drops the weapon in hand (death, when the game data drops guns on death).</summary>
    public void ThrowCurrent(bool autoDestroy, Vector3 origin)
    {
        if (SlotGun(currentWeaponIndex) is not { } gun) return;
        Drop(gun.GunID, origin, transform.forward, AmmoOf(gun), autoDestroy);
    }

    public Vector3 GetThrowPosition()
    {
        if (Player is { IsThirdPerson: true } p) return p.Transform.TransformPoint(new Vector3(0f, 0.55f, 0.55f));
        var cam = Player?.PlayerCamera;
        var t = cam ? cam!.transform : transform;
        return t.position + t.forward * 0.55f;
    }

    public Vector3 GetThrowDirection()
    {
        if (Player is { IsThirdPerson: true } p) return p.Transform.forward;
        var cam = Player?.PlayerCamera;
        return (cam ? cam!.transform : transform).forward;
    }

    void Drop(int gunId, Vector3 origin, Vector3 direction, int[] ammo, bool autoDestroy)
    {
        if (PickUpManager is { } manager) manager.ThrowGun(new ThrowData(gunId, origin, direction, ammo, autoDestroy));
        else Log.Warning("Need a 'Pick Up Manager' in the scene!");
    }

    /// <summary>[reserve, magazine] as the gun holds them.</summary>
    static int[] AmmoOf(zq_Gun gun) => [gun.RemainingClips, gun.bulletsLeft];

    /// <summary>A ground weapon's reserve, in the gun's unit, as the rounds its ammunition handler takes.</summary>
    static int ReserveAsRounds(zq_Gun gun, int reserve) =>
        gun.AmmoType == AmmunitionType.Clips ? reserve * gun.BulletsPerMagazine : reserve;
}
