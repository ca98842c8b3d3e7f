using Engine;

namespace TARQ.Runtime.UI;

/// <summary>A claim event's listener that gives an amount of one currency.</summary>
public sealed class zq_CoinReward : Behaviour
{
    public int coinToGive;
    public int coinAmount = 10;

    public void GiveReward() => zq_TARQ.Coins.GetCoinData(coinToGive)?.Add(coinAmount);
}
