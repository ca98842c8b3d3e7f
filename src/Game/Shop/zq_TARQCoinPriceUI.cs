/*
 * Writes one item's price into a set of per-currency labels and hides the labels of currencies
 * that may not pay for it. The number overload puts the same figure in each entry whose coin is
 * known, without converting between currencies, and the unlockability overload switches off
 * blocked labels. Both return the component, so calls can be chained.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>An item's price, one entry per currency that shows it.</summary>
public sealed class zq_TARQCoinPriceUI : Behaviour
{
    public sealed class Entry
    {
        public int CoinID;
        public Text? PriceText;
        public Image? CoinIcon;
    }

    [NonCloned] public List<Entry> coins = new();
    public LayoutGroup? layoutGroup;

    public zq_TARQCoinPriceUI SetPrice(int price)
    {
        foreach (var entry in coins)
        {
            if (zq_TARQ.Coins.GetCoinData(entry.CoinID) is not { } coin) continue;
            if (entry.CoinIcon) entry.CoinIcon!.sprite = HudSprites.Get(coin.CoinIcon);
            if (entry.PriceText) entry.PriceText!.text = price.ToString(CultureInfo.InvariantCulture);
        }
        return this;
    }

    /// <summary>Hides the prices of coins that may not pay, then fixes the arrangement once.</summary>
    public zq_TARQCoinPriceUI SetPrice(TARQItemUnlockability unlockability)
    {
        var blocked = unlockability.NoAllowedCoins;
        foreach (var entry in coins)
            if (blocked is not null && blocked.Contains(entry.CoinID)) entry.PriceText?.gameObject.SetActive(false);
        if (layoutGroup)
        {
            // The rebuild must come first: it places the remaining labels, and the disabled group
            // then keeps that arrangement.
            Canvas.ForceUpdateCanvases();
            layoutGroup!.enabled = false;
        }
        return this;
    }

    public void SetActive(bool active) => gameObject.SetActive(active);
}
