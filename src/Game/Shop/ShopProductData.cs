using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>One catalogue entry: for weapons the id is the index in the game data's weapon list.</summary>
public sealed class ShopProductData
{
    public string Name = "";
    public ShopItemType Type = ShopItemType.Weapon;
    public int ID;
    public TARQItemUnlockability UnlockabilityInfo = new();
    public zq_GunInfo? GunInfo;
    /// <summary>Picture name that replaces the type's own picture when set.</summary>
    public string m_Icon = "";

    public int Price => UnlockabilityInfo.Price;

    public Sprite? GetIcon()
    {
        if (m_Icon.Length > 0) return HudSprites.Get(m_Icon);
        switch (Type)
        {
            case ShopItemType.Weapon: return GunInfo is null ? null : HudSprites.Get(GunInfo.shop_GunIcon);
            case ShopItemType.WeaponCamo: return null;
            default:
                Log.Warning("Shop item '" + Type + "' has not implemented the icon getter yet.");
                return null;
        }
    }

    public void SetIcon(string picture) => m_Icon = picture;

    /// <summary>One product per weapon of the game data (operators join once they have data), free ones only when asked.</summary>
    public static List<ShopProductData> FetchAllInGamePurchasableItems(bool includeFreeItems)
    {
        var products = new List<ShopProductData>();
        var weapons = zq_GameData.Instance?.AllWeapons ?? new();
        for (int i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            if (!includeFreeItems && weapon.Unlockability.IsFree()) continue;
            products.Add(new ShopProductData { ID = i, Name = weapon.Name, Type = ShopItemType.Weapon, GunInfo = weapon, UnlockabilityInfo = weapon.Unlockability });
        }
        return products;
    }

    /// <summary>This product's entry in the purchase record.</summary>
    public string GetDataBaseIdentifier() => string.Format(CultureInfo.InvariantCulture, "{0},{1}-", (int)Type, ID);
}
