using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One balance with its coin's icon, following every coin change while shown.</summary>
public sealed class zq_TARQCoinUI : Behaviour
{
    public int coin;
    public Text? coinText;
    public Image? coinIconImg;

    [NonCloned] Action<TARQCoin>? onCoin;

    protected override void OnEnable()
    {
        if (zq_GameData.isDataCached) Refresh();
        onCoin ??= _ => Refresh();
        zq_EventHandler.onCoinUpdate += onCoin;
    }

    protected override void OnDisable() => zq_EventHandler.onCoinUpdate -= onCoin;

    /// <summary>Whatever coin changed: an id that names no coin leaves the widget as it is.</summary>
    public void Refresh()
    {
        if (zq_TARQ.Coins.GetCoinData(coin) is not { } data) return;
        if (coinText) coinText!.text = ((int)data.GetCoins()).ToString(CultureInfo.InvariantCulture);
        if (coinIconImg) coinIconImg!.sprite = HudSprites.Get(data.CoinIcon);
    }
}
