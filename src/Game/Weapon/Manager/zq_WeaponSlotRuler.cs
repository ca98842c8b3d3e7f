using Engine;

namespace TARQ.Runtime;

/// <summary>Which weapon types may sit in which gun-manager slot (0 primary, 1 secondary, 2 lethal, 3 perks).</summary>
public sealed class zq_WeaponSlotRuler
{
    public const string DefaultAssetName = "WeaponSlotRules";

    public GunType[] primarySlots = [];
    public GunType[] secondarySlots = [];
    public GunType[] perksSlots = [];
    public GunType[] letalSlots = [];

    public bool CanBeOnSlot(GunType type, int slot)
    {
        var allowed = slot switch
        {
            0 => primarySlots,
            1 => secondarySlots,
            2 => letalSlots,
            _ => perksSlots,
        };
        return Array.IndexOf(allowed, type) >= 0;
    }

    /// <summary>The asset the game data names, else the shipped "WeaponSlotRules".</summary>
    public static zq_WeaponSlotRuler Load() =>
        DataAssets.Load<zq_WeaponSlotRuler>(zq_GameData.Instance is { weaponSlotRuler.Length: > 0 } data ? data.weaponSlotRuler : DefaultAssetName);
}
