using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The checkout: one purchase at a time; a confirmation while one is on its way sends nothing.</summary>
public sealed class zq_CheckoutWindow : Behaviour
{
    public const int BuyPage = 0, NoFundsPage = 1;

    public GameObject? content;
    public List<GameObject> windows = new();
    public ShopProductData? ItemInCart;
    public bool isBusy;
    public Action? onCompletePurchase;

    protected override void OnDisable() => onCompletePurchase = null;

    public void Checkout(ShopProductData item, Action? onComplete)
    {
        ItemInCart = item;
        onCompletePurchase = onComplete;
        ShowPage(BuyPage);
        content?.SetActive(true);
    }

    public void ConfimrPurchase(int coinID)
    {
        if (isBusy || ItemInCart is null) return;
        if (!zq_UserWallet.HasFundsFor(ItemInCart.Price, coinID))
        {
            ShowPage(NoFundsPage);
            return;
        }
        ProcessBuy(coinID);
    }

    public void ProcessBuy(int coinID)
    {
        if (zq_DataBase.Instance is not { } holder || ItemInCart is not { } item) return;
        isBusy = true;
        holder.PurchaseItem(item, coinID, bought =>
        {
            isBusy = false;
            if (!bought) return;
            zq_ShopData.FireItemPurchased();
            onCompletePurchase?.Invoke();
            content?.SetActive(false);
        });
    }

    void ShowPage(int page)
    {
        for (int i = 0; i < windows.Count; i++) windows[i]?.SetActive(i == page);
    }
}
