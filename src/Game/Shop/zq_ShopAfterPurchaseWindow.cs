/*
 * Show presents the product that zq_CheckoutWindow has just bought and counts it; HideMe closes
 * the window and has the shop build its catalogue again.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The window after a purchase: the bought item's picture; closing it rebuilds the shop.</summary>
public sealed class zq_ShopAfterPurchaseWindow : Behaviour
{
    public GameObject? content;
    public Image? itemImg;
    public Text? itemNameText;

    static zq_ShopAfterPurchaseWindow? instance;

    public static zq_ShopAfterPurchaseWindow? Instance =>
        instance is not null && instance ? instance : instance = FindObjectOfType<zq_ShopAfterPurchaseWindow>(includeInactive: true);

    public void Show(ShopProductData item)
    {
        if (itemImg) itemImg!.sprite = item.GetIcon();
        if (itemNameText) itemNameText!.text = item.Name.ToUpperInvariant();
        content?.SetActive(true);
        GameData.Load().NumOfItemPurchases++;
    }

    public void HideMe()
    {
        content?.SetActive(false);
        // The shop's Instance also finds the lobby's hidden shop, in which case InitializeData
        // builds at once instead of starting a coroutine.
        zq_ShopManager.Instance?.InitializeData();
    }
}
