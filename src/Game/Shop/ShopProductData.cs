using System.Globalization;

namespace TARQ.Runtime;

/// <summary>One catalogue entry: for weapons the id is the index in the game data's weapon list.</summary>
public sealed class ShopProductData
{
    public string Name = "";
    public ShopItemType Type = ShopItemType.Weapon;
    public int ID;
    public TARQItemUnlockability UnlockabilityInfo = new();
    public zq_GunInfo? GunInfo;

    public int Price => UnlockabilityInfo.Price;

    /// <summary>This product's entry in the purchase record.</summary>
    public string GetDataBaseIdentifier() => string.Format(CultureInfo.InvariantCulture, "{0},{1}-", (int)Type, ID);
}
