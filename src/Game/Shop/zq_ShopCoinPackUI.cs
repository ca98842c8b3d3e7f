/*
 * Shows one entry of the shop's pack list; zq_CoinsWindow calls Set with the pack's position, and
 * Buy passes that position back to the shop manager.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One coin pack of the coin window: name, money price, bonus and highlight.</summary>
public sealed class zq_ShopCoinPackUI : Behaviour
{
    public Text? nameText;
    public Text? priceText;
    public Image? iconImage;
    public Text? bonusText;
    [NonCloned] public List<GameObject> highLightUI = new();
    public int packID;

    public void Set(ShopVirtualCoins pack, int id, string pricePrefix)
    {
        // An index into CoinsPacks, not the pack's own text ID; BuyCoinPack ignores it when it is
        // out of range.
        packID = id;
        if (nameText) nameText!.text = pack.Name;
        if (priceText) priceText!.text = pricePrefix + pack.Price.ToString(CultureInfo.InvariantCulture);
        if (iconImage) iconImage!.sprite = HudSprites.Get(pack.PackIcon);
        if (bonusText)
        {
            // A pack without bonus coins hides the label, so "+0 BONUS" is not seen.
            bonusText!.gameObject.SetActive(pack.BonusCoins > 0);
            bonusText.text = string.Format(CultureInfo.InvariantCulture, "+{0} BONUS", pack.BonusCoins);
        }
        foreach (var o in highLightUI) o?.SetActive(pack.HighlightPack);
    }

    public void Buy() => zq_ShopManager.Instance?.BuyCoinPack(packID);
}
