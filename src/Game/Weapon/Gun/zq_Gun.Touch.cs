using Engine;
using TARQ.InputManager;

namespace TARQ.Runtime;

/// <summary>
/// The gun on a touch screen: single shots and reloads come from the buttons' events, automatic fire from the
/// fire button being held, aiming from the aim toggle, and, when the game turns it on, fire that starts by itself
/// once the crosshair rests on an enemy.
/// </summary>
public sealed partial class zq_Gun
{
    [NonCloned] Action? touchFireHandler, touchReloadHandler;

    void SubscribeTouchButtons(bool on)
    {
        if (!zq_UtilityHelper.isMobile) return;
        touchFireHandler ??= OnFire;
        touchReloadHandler ??= OnReload;
        if (on)
        {
            zq_TouchHelper.OnFireClick += touchFireHandler;
            zq_TouchHelper.OnReload += touchReloadHandler;
        }
        else
        {
            zq_TouchHelper.OnFireClick -= touchFireHandler;
            zq_TouchHelper.OnReload -= touchReloadHandler;
        }
    }

    /// <summary>This frame's touch input (the checks for chat, the match and the menu have passed).</summary>
    void TouchInputUpdate()
    {
        var touch = zq_TouchHelper.Instance;
        bool auto = zq_GameData.Instance is { AutoWeaponFire: true } && zq_AutoWeaponFire.Instance is { enabled: true };
        if (auto) HandleAutoFire();
        else if (WeaponType == GunType.Machinegun && touch is { fireDown: true } && CanFire) LoopFire();

        isAiming = (touch?.isAim ?? false) && CanAiming;
        if (Cursor.lockState == CursorLockMode.Locked) WeaponHudLinks.Crosshair?.OnAim(isAiming);

        var type = WeaponType;
        if (type is GunType.Grenade or GunType.Knife) return;
        if (!auto && touch is not null) isFiring = touch.fireDown && CanFire;
    }

    /// <summary>Fires while the auto-fire says the crosshair is on an enemy.</summary>
    void HandleAutoFire()
    {
        if (!CanFire || zq_AutoWeaponFire.Instance is not { } auto) return;
        isFiring = auto.Fire();
        if (!isFiring) return;
        if (WeaponType == GunType.Machinegun) LoopFire();
        else SingleFire();
    }
}
