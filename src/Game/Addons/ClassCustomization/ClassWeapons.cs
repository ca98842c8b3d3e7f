using TARQ.Runtime;
using System.Text.Json.Serialization;

namespace TARQ.Addon.ClassCustomization;

/// <summary>One weapon a class may choose. Named as in the catalogue; its id is looked up by that name on first use.</summary>
public sealed class WeaponItemData
{
    public string Name = "";
    [JsonIgnore] public int GunID = -1;
    public bool isEnabled = true;

    [JsonIgnore] zq_GunInfo? info;

    /// <summary>The catalogue record; null when the catalogue has no weapon of that name.</summary>
    [JsonIgnore]
    public zq_GunInfo? Info
    {
        get
        {
            if (info != null) return info;
            if (zq_GameData.Instance is not { } data) return null;
            if (GunID < 0) GunID = data.GetWeaponID(Name);
            return info = GunID >= 0 && GunID < data.AllWeapons.Count ? data.AllWeapons[GunID] : null;
        }
    }
}

/// <summary>The weapons one class may choose from.</summary>
public sealed class ClassWeapons
{
    public List<WeaponItemData> AllWeapons = new();
}

/// <summary>Which weapon types one customization card accepts.</summary>
public sealed class ClassAllowedWeaponsType
{
    /// <summary>Covers automatic and burst rifles.</summary>
    public bool AllowMachineGuns = true;
    public bool AllowPistols = true;
    public bool AllowShotguns = true;
    public bool AllowSnipers = true;
    public bool AllowKnifes = true;
    public bool AllowGrenades = true;
    public bool AllowLaunchers = true;

    public bool Allows(GunType type) => type switch
    {
        GunType.Machinegun or GunType.Burst => AllowMachineGuns,
        GunType.Pistol => AllowPistols,
        GunType.Shotgun => AllowShotguns,
        GunType.Sniper => AllowSnipers,
        GunType.Knife => AllowKnifes,
        GunType.Grenade => AllowGrenades,
        GunType.Launcher => AllowLaunchers,
        _ => false,
    };
}
