namespace TARQ.Runtime.UI;

/// <summary>What the weapon HUD shows of a weapon: its kind, its rounds and spare magazines, its fire mode.</summary>
public readonly record struct HudWeaponState(
    GunType Type,
    int BulletsLeft,
    int BulletsPerMagazine,
    int Magazines,
    bool InfiniteAmmo = false,
    FireType FireType = FireType.Undefined);

/// <summary>The local player's current weapon, as the gun manager answers it.</summary>
public interface IHudWeaponSource
{
    HudWeaponState? CurrentWeapon { get; }
}

/// <summary>Where the gun manager plugs in its answer; without one the ammo warning stays hidden.</summary>
public static class HudWeaponLink
{
    public static IHudWeaponSource? Source { get; set; }
}
