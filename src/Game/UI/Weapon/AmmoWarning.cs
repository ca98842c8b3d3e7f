/*
 * Picks a warning from the weapon's type and rounds left, then turns that kind into its display
 * text.
 */
namespace TARQ.Runtime.UI;

public enum AmmoWarningKind { None, Reload, LowAmmo, OutOfAmmo }

/// <summary>Which ammunition warning a weapon's magazine calls for.</summary>
public static class AmmoWarning
{
    public static AmmoWarningKind For(in HudWeaponState weapon)
    {
        if (weapon.Type == GunType.Knife) return AmmoWarningKind.None;
        if (weapon.BulletsLeft <= 0) return AmmoWarningKind.OutOfAmmo;
        // Tested after the empty check, so grenades and launchers can still report OutOfAmmo.
        if (weapon.Type is GunType.Grenade or GunType.Launcher) return AmmoWarningKind.None;
        int perMagazine = weapon.BulletsPerMagazine;
        if (perMagazine <= 4) return AmmoWarningKind.None;
        // Integer division: of 30 rounds, 11 or more give None, 7 to 10 Reload, 1 to 6 LowAmmo.
        if (weapon.BulletsLeft > perMagazine / 3) return AmmoWarningKind.None;
        return weapon.BulletsLeft > perMagazine / 5 ? AmmoWarningKind.Reload : AmmoWarningKind.LowAmmo;
    }

    public static string Text(AmmoWarningKind kind) => kind switch
    {
        AmmoWarningKind.Reload => zq_GameTexts.Reload,
        AmmoWarningKind.LowAmmo => zq_GameTexts.LowAmmo,
        AmmoWarningKind.OutOfAmmo => zq_GameTexts.OutOfAmmo,
        _ => "",
    };
}
