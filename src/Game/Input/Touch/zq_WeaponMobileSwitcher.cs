using Engine;
using Engine.UI;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.UI;

namespace TARQ.InputManager;

/// <summary>The two weapon-switch buttons with the held weapon's icon between them.</summary>
public sealed class zq_WeaponMobileSwitcher : zq_Behaviour
{
    public GameObject? content;
    public Image? PreviewImage;
    public zq_GunManager? GunManager;
    public zq_GameManager? Manager;
    public zq_GameData? Data;
    public bool manualChanged;

    readonly Action onSpawn;
    readonly EventChangeWeapon onWeaponChanged;

    public zq_WeaponMobileSwitcher()
    {
        onSpawn = OnLocalSpawn;
        onWeaponChanged = OnWeaponChanged;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onLocalPlayerSpawn.Add(onSpawn);
        zq_EventHandler.onChangeWeapon.Add(onWeaponChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn.Remove(onSpawn);
        zq_EventHandler.onChangeWeapon.Remove(onWeaponChanged);
    }

    void OnLocalSpawn()
    {
        GunManager = null; // the new player's, looked up when it is first needed
        Invoke(nameof(ShowCurrent), 1f);
    }

    /// <summary>The local player's gun manager (the spawn event comes before the game manager names the new player).</summary>
    zq_GunManager? LocalGunManager()
    {
        if (GunManager && GunManager!.IsAlive) return GunManager;
        GunManager = zq_TouchHelper.LocalReferences()?.gunManager as zq_GunManager;
        return GunManager;
    }

    public void ShowCurrent()
    {
        if (LocalGunManager() is not { } manager || manager.GetCurrentWeapon() is not { } gun)
        {
            if (content) content!.SetActive(false);
            return;
        }
        SetIcon(gun.GunID);
        if (content) content!.SetActive(true);
    }

    void OnWeaponChanged(int gunId)
    {
        // A switch made here already shows its icon; the change event that follows must not overwrite it.
        if (manualChanged) { manualChanged = false; return; }
        ShowCurrent();
    }

    public void ChangeWeapon(bool forward)
    {
        if (LocalGunManager() is null) return;
        manualChanged = true;
        int slot;
        if (forward)
        {
            slot = GunManager!.SwitchNext();
            zq_TouchHelper.RaiseMobileButton(FPSMobileButton.WeaponRight);
        }
        else
        {
            slot = GunManager!.SwitchPrevious();
            zq_TouchHelper.RaiseMobileButton(FPSMobileButton.WeaponLeft);
        }
        if (slot >= 0 && slot < GunManager.PlayerEquip.Count && GunManager.PlayerEquip[slot] is { } entry && entry) SetIcon(entry.GunID);
    }

    void SetIcon(int gunId)
    {
        if (!PreviewImage) return;
        var data = Data ?? zq_GameData.Instance;
        if (data is { AllWeapons.Count: > 0 }) PreviewImage!.sprite = HudSprites.Get(data.GetWeapon(gunId).GunIcon);
    }
}
