using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// Plugs the HUD into the guns: the crosshair and the equipped-weapon panel behind the guns' links, and the gun
/// last shown as the current weapon the ammunition warning reads.
/// </summary>
public sealed class HudGunBridge : IGunCrosshair, IGunAmmoWidget, IHudWeaponSource
{
    // A kept reference: the gun's player may respawn out of the same objects.
    ObjectRef<zq_Gun> shownGun;
    zq_Gun? shown { get => shownGun.Value; set => shownGun = value; }

    public bool Block
    {
        get => zq_CrosshairBase.Instance?.Block ?? false;
        set
        {
            if (zq_CrosshairBase.Instance is { } crosshair) crosshair.Block = value;
        }
    }

    public void SetupCrosshairForWeapon(zq_Gun gun) => zq_CrosshairBase.Instance?.SetupCrosshairForWeapon(gun.WeaponType, gun.CrossHairScale);

    public void OnAim(bool aiming) => zq_CrosshairBase.Instance?.OnAim(aiming);

    public void OnFire() => zq_CrosshairBase.Instance?.OnFire();

    public void SetAmmoOf(zq_Gun gun)
    {
        shown = gun;
        zq_EquippedWeaponUIBase.Instance?.SetAmmoOf(State(gun));
    }

    public void SetFireType(FireType type) => zq_EquippedWeaponUIBase.Instance?.SetFireType(type);

    public HudWeaponState? CurrentWeapon => EngineObject.IsLive(shown) ? State(shown!) : null;

    public static HudWeaponState State(zq_Gun gun) =>
        new(gun.WeaponType, gun.bulletsLeft, gun.BulletsPerMagazine, gun.RemainingClips, gun.HaveInfinityAmmo, gun.GetFireType());

    /// <summary>Makes this bridge the guns' HUD; a HUD root calls it when it wakes.</summary>
    public static HudGunBridge Install()
    {
        var bridge = new HudGunBridge();
        WeaponHudLinks.Crosshair = bridge;
        WeaponHudLinks.AmmoWidget = bridge;
        HudWeaponLink.Source = bridge;
        return bridge;
    }

    /// <summary>Takes the bridge out again, unless another HUD put its own in meanwhile.</summary>
    public void Uninstall()
    {
        if (ReferenceEquals(WeaponHudLinks.Crosshair, this)) WeaponHudLinks.Crosshair = null;
        if (ReferenceEquals(WeaponHudLinks.AmmoWidget, this)) WeaponHudLinks.AmmoWidget = null;
        if (ReferenceEquals(HudWeaponLink.Source, this)) HudWeaponLink.Source = null;
    }
}
