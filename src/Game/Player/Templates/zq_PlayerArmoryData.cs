using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The asset "PlayerArmory": the default loadout of each class, which also decides the weapons the player
/// template carries. Ids are catalogue positions; the weapon-pack tool renumbers them when the catalogue moves.
/// </summary>
public sealed class zq_PlayerArmoryData
{
    public const string AssetName = "PlayerArmory";

    public zq_PlayerClassLoadout Assault = new() { Primary = 0, Secondary = 1, Perks = 2, Letal = 3 };
    public zq_PlayerClassLoadout Recon = new() { Primary = 7, Secondary = 12, Perks = 2, Letal = 3 };
    public zq_PlayerClassLoadout Support = new() { Primary = 6, Secondary = 1, Perks = 2, Letal = 8 };
    public zq_PlayerClassLoadout Engineer = new() { Primary = 5, Secondary = 1, Perks = 2, Letal = 3 };
    /// <summary>Weapons (by catalogue name) no class starts with that the template also carries, so they can be picked up.</summary>
    public List<string> PickUpWeapons = new();

    public static zq_PlayerArmoryData Load() => DataAssets.Load<zq_PlayerArmoryData>(AssetName);
}
