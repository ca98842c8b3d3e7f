/*
 * Carries one product from its price buttons to the answer of the account database. Checkout fills
 * the cart and gives the buttons ConfimrPurchase, which checks the funds again and calls
 * ProcessBuy. The answer arrives in a callback: success closes the window and shows the bought
 * item, failure flashes a notice and leaves the cart as it was.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The checkout: one purchase at a time; a confirmation while one is on its way sends nothing.</summary>
public sealed class zq_CheckoutWindow : Behaviour
{
    public const int BuyPage = 0, NoFundsPage = 1;

    public GameObject? content;
    public Text? itemNameText;
    public Image? iconImage;
    public zq_PriceUI? priceUI;
    public List<GameObject> windows = new();
    public ShopProductData? ItemInCart;
    public bool isBusy;
    public Action? onCompletePurchase;

    static zq_CheckoutWindow? instance;

    /// <summary>
    /// A destroyed window tests false, so the next read searches the scene again, inactive objects
    /// included.
    /// </summary>
    public static zq_CheckoutWindow? Instance =>
        instance is not null && instance ? instance : instance = FindObjectOfType<zq_CheckoutWindow>(includeInactive: true);

    protected override void OnDisable() => onCompletePurchase = null;

    public void Checkout(ShopProductData item, Action? onComplete)
    {
        ItemInCart = item;
        onCompletePurchase = onComplete;
        if (itemNameText) itemNameText!.text = item.Name.ToUpperInvariant();
        if (iconImage) iconImage!.sprite = item.GetIcon();
        priceUI?.ShowPricesButtons(item.UnlockabilityInfo, ConfimrPurchase);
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
        // The local item keeps the product that was sent, so the answer reports that one even if
        // Checkout has put another in the cart meanwhile.
        if (zq_DataBase.Instance is not { } holder || ItemInCart is not { } item) return;
        isBusy = true;
        holder.PurchaseItem(item, coinID, (bought, failure) =>
        {
            // Cleared before the result is looked at; otherwise a refused purchase would block
            // later confirmations.
            isBusy = false;
            if (!bought)
            {
                zq_ShopNotification.Instance?.Flash(failure);
                return;
            }
            // Raised before the window closes, so an open shop has relisted its cards by the time
            // the after-purchase window appears.
            zq_ShopData.FireItemPurchased();
            OnPurchaseComplete(item);
        });
    }

    void OnPurchaseComplete(ShopProductData item)
    {
        onCompletePurchase?.Invoke();
        Hide();
        zq_ShopAfterPurchaseWindow.Instance?.Show(item);
    }

    public void Hide() => content?.SetActive(false);

    /// <summary>The buy page closes and the coin packs open.</summary>
    public void OpenCoinWindow()
    {
        ShowPage(BuyPage);
        Hide();
        zq_ShopManager.Instance?.OpenBuyCoinsWindow();
    }

    /// <summary>A guest who wants an account goes to the sign-in scene.</summary>
    public void CreateAccount() => BundleManager.Singleton?.SwitchToStandardScene(GameData.Load().standardSceneString.LOGIN);

    void ShowPage(int page)
    {
        for (int i = 0; i < windows.Count; i++) windows[i]?.SetActive(i == page);
    }
}
