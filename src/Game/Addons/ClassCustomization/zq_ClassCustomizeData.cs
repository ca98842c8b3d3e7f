using Engine;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

/// <summary>
/// The asset "ClassCustomization": the weapons each class may choose and the weapon types each card accepts, which
/// the customization scene's controller takes, and the player template reads to carry every weapon a class may pick.
/// </summary>
public sealed class zq_ClassCustomizeData
{
    public const string AssetName = "ClassCustomization";

    public bool returnToMenuAfterSave;
    public ClassWeapons assaultWeapons = new(), engineerWeapons = new(), supportWeapons = new(), reconWeapons = new();
    public ClassAllowedWeaponsType PrimaryAllowedWeapons = new(), SecondaryAllowedWeapons = new(), KnifeAllowedWeapons = new(), GrenadesAllowedWeapons = new();

    public static zq_ClassCustomizeData Load() => DataAssets.Load<zq_ClassCustomizeData>(AssetName);

    public ClassWeapons WeaponsOf(PlayerClass c) => c switch
    {
        PlayerClass.Engineer => engineerWeapons,
        PlayerClass.Support => supportWeapons,
        PlayerClass.Recon => reconWeapons,
        _ => assaultWeapons,
    };

    /// <summary>The catalogue ids of every enabled weapon any class may choose.</summary>
    public IEnumerable<int> ChoosableWeaponIds()
    {
        foreach (var list in new[] { assaultWeapons, engineerWeapons, supportWeapons, reconWeapons })
            foreach (var item in list.AllWeapons)
                if (item.isEnabled && item.Info != null) yield return item.GunID;
    }
}
