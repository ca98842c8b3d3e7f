using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// An item's prices: as plain entries (a card, the preview) or, in button mode, one buy button per coin that may pay.
/// </summary>
public sealed class zq_PriceUI : Behaviour
{
    public sealed class PriceEntry
    {
        public int Coin;
        public Text? PriceText;
        public Image? IconImg;
        public GameObject? Root;
    }

    public bool isBuyButton;
    [NonCloned] public List<PriceEntry> prices = new();
    /// <summary>Makes one checkout button under the panel (the desktop layout builds them in code).</summary>
    [NonCloned] public Func<Transform, zq_CheckoutBuyButton>? buttonTemplate;
    public Transform? buttonPanel;
    [NonCloned] public List<zq_CheckoutBuyButton> buyButtons = new();

    public void ShowPrices(TARQItemUnlockability unlockability)
    {
        if (isBuyButton)
        {
            ShowPricesButtons(unlockability, null);
            return;
        }
        var allowed = AllowedIds(unlockability);
        foreach (var entry in prices)
        {
            bool show = allowed.Contains(entry.Coin) && zq_TARQ.Coins.GetCoinData(entry.Coin) is not null;
            (entry.Root ?? entry.PriceText?.gameObject)?.SetActive(show);
            if (!show) continue;
            var coin = zq_TARQ.Coins.GetCoinData(entry.Coin)!;
            if (entry.IconImg) entry.IconImg!.sprite = HudSprites.Get(coin.CoinIcon);
            if (entry.PriceText) entry.PriceText!.text = unlockability.Price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Button k pays with coin k; buttons are made on demand and the ones of coins that may not pay stay hidden.</summary>
    public void ShowPricesButtons(TARQItemUnlockability unlockability, Action<int>? callback)
    {
        foreach (var b in buyButtons) b.gameObject.SetActive(false);
        if (buttonTemplate is null || buttonPanel is null) return;
        foreach (int id in AllowedIds(unlockability))
        {
            while (buyButtons.Count <= id)
            {
                var made = buttonTemplate(buttonPanel);
                made.gameObject.SetActive(false);
                buyButtons.Add(made);
            }
            buyButtons[id].Set(zq_TARQ.Coins.GetCoinData(id)!, id, unlockability.Price, callback);
        }
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    static List<int> AllowedIds(TARQItemUnlockability unlockability)
    {
        var ids = new List<int>();
        foreach (var coin in unlockability.GetAllowedCoins())
        {
            int id = zq_TARQ.Coins.GetIndexOfCoin(coin);
            if (id >= 0) ids.Add(id);
        }
        return ids;
    }
}
