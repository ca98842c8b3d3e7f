/*
 * Ties one coin's price to a button in two steps: Set stores the coin id and callback and asks the
 * wallet whether the funds suffice, then PurchaseWith hands that id to the callback.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One currency's buy button of a checkout: the price in that coin, dimmed and dead without the funds.</summary>
public sealed class zq_CheckoutBuyButton : Behaviour
{
    public const float DimmedAlpha = 0.33f;

    public Text? priceText;
    public Image? coinIconImg;
    public CanvasGroup? canvasGroup;
    public Button? button;
    public Action<int>? PurchaseCallback;
    public int ThisCoin = -1;

    public bool CanPay { get; private set; }

    public void Set(TARQCoin coin, int coinId, int price, Action<int>? callback)
    {
        ThisCoin = coinId;
        PurchaseCallback = callback;
        if (priceText) priceText!.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "<b>{0}</b> <size=10>{1}</size>", price, coin.Acronym);
        if (coinIconImg) coinIconImg!.sprite = HudSprites.Get(coin.CoinIcon);
        // The answer is kept until the next Set, so a balance that changes in between leaves the
        // button as it is; ConfimrPurchase asks the wallet again.
        CanPay = zq_UserWallet.HasFundsFor(price, coinId);
        if (canvasGroup)
        {
            canvasGroup!.alpha = CanPay ? 1f : DimmedAlpha;
            canvasGroup.interactable = CanPay;
        }
        if (button) button!.interactable = CanPay;
        // ShowPricesButtons hides the whole row first, so this call brings back just the coins
        // that may pay.
        gameObject.SetActive(true);
    }

    public void PurchaseWith()
    {
        if (CanPay) PurchaseCallback?.Invoke(ThisCoin);
    }
}
