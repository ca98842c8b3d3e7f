namespace TARQ.Runtime;

/// <summary>One weapon of the catalogue; its id is its index in the game data's weapon list.</summary>
public sealed class zq_GunInfo
{
    /// <summary>Also the key that weapon lookups by name match exactly.</summary>
    public string Name = "";
    public GunType Type = GunType.Machinegun;
    public bool Active = true;
    public bool isPurchased;
    public int weaponID;
    public int tokenID;
    public int Damage;
    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.1f;
    public float ReloadTime = 2.5f;
    public int Range;
    public int Accuracy;
    public float Weight;
    public TARQItemUnlockability Unlockability = new();
    /// <summary>Name of the pickup template dropped or thrown for this weapon.</summary>
    public string PickUpPrefab = "";
    public string GunIcon = "";
    public string shop_GunIcon = "";

    public bool CanShowWeapon() => Active && Unlockability.UnlockMethod != ItemUnlockMethod.Hidden;
}
