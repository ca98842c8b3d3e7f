/*
 * Holds the shop's settings, loaded from the data asset on first use and then shared through
 * Instance. The shop manager reads the filters and categories, and the coin window reads the
 * packs. A finished checkout calls FireItemPurchased, which reaches open shops through a static
 * event. The two purchase methods turn the record into text and back.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace TARQ.Runtime;

/// <summary>A coin pack of the shop: listed only, since no real payment exists.</summary>
public sealed class ShopVirtualCoins
{
    public string Name = "";
    public string ID = "";
    public int Coins;
    public int BonusCoins;
    public float Price;
    public string PackIcon = "";
    public bool HighlightPack;
    public string priceString = "";

    public int GetCoins() => Coins + BonusCoins;

    public int GetBonusCoins() => BonusCoins;

    /// <summary>
    /// A set priceString wins; otherwise the number is written without PricePrefix, so a Price of
    /// 4.5 gives "4.5".
    /// </summary>
    public string PriceString => priceString.Length > 0 ? priceString : Price.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One entry of the shop's category dropdown; an itemType of None filters nothing, because the shop
/// manager reads it as every type.
/// </summary>
public sealed class ShopCategoryInfo
{
    public string Name = "";
    public ShopItemType itemType = ShopItemType.None;
}

/// <summary>The shop's settings (asset "ShopData") and the purchase record's text form.</summary>
public sealed class zq_ShopData
{
    public const string AssetName = "ShopData";

    public ShopPaymentTypes ShopPayment = ShopPaymentTypes.BrenmoIAP;
    public int CoinToApplyPurchases;
    public List<ShopVirtualCoins> CoinsPacks = new();
    public List<ShopCategoryInfo> categorys = new();
    public string PricePrefix = "$";
    public bool ShowFreeItems = true;
    public bool showBlockedByLevelOnly;
    public bool randomizeItemsInShop = true;
    public bool allowPurchasesWithoutAccount = true;

    /// <summary>Raised after every completed purchase.</summary>
    public static event Action? onItemPurchased;

    static zq_ShopData? instance;

    public static zq_ShopData Instance => instance ??= DataAssets.Load<zq_ShopData>(AssetName);

    /// <summary>
    /// The next read of Instance loads the asset again; code still holding the earlier object keeps
    /// the earlier settings.
    /// </summary>
    public static void Reset() => instance = null;

    public static void FireItemPurchased() => onItemPurchased?.Invoke();

    public int GetPackIndex(ShopVirtualCoins pack)
    {
        // Compares the text ID, not the object: the first match wins, and -1 comes back when there
        // is none.
        int index = CoinsPacks.FindIndex(p => p.ID == pack.ID);
        if (index < 0) Log.Warning("CoinPack " + pack.Name + " not listed in ShopData.");
        return index;
    }

    /// <summary>The coin packs as shop products; a pack's id is its place in the list.</summary>
    public List<ShopProductData> GetCoinsPackProductList()
    {
        var products = new List<ShopProductData>();
        for (int i = 0; i < CoinsPacks.Count; i++)
            products.Add(new ShopProductData { ID = i, Name = CoinsPacks[i].Name, Type = ShopItemType.CoinPack, m_Icon = CoinsPacks[i].PackIcon });
        return products;
    }

    public static string CompilePurchases(IEnumerable<zq_ShopPurchase> purchases)
    {
        var text = new StringBuilder();
        // Each purchase ends in a dash, the last one too: type 0 with id 3, then type 4 with id 1,
        // gives "0,3-4,1-". GetDataBaseIdentifier writes the same form, so the two must change
        // together.
        foreach (var p in purchases) text.Append(CultureInfo.InvariantCulture, $"{p.TypeID},{p.ID}-");
        return text.ToString();
    }

    public static List<zq_ShopPurchase> DecompilePurchases(string text) => zq_ShopUserData.Decompile(text);
}
