using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One recharge pack card: its name, its price in coins, and the button that buys it.</summary>
public sealed class RechargeCardUI : Behaviour
{
    public Text? text_Title;
    public Text? text_Price;
    /// <summary>Where the bought coins start flying.</summary>
    public Transform? btnPos;
    public int cardIndex;

    protected override void Start()
    {
        var packs = GameData.Load().RechargePacks_Diamonds;
        if (cardIndex < 0 || cardIndex >= packs.Count) return;
        if (text_Title) text_Title!.text = packs[cardIndex].packName;
        if (text_Price) text_Price!.text = packs[cardIndex].PackPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void BuyPack() => RechargeManager.Instance?.Buy_Pack_Diamond(cardIndex, btnPos);
}
