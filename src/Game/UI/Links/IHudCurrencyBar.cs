using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The currency bar as the end screen and the kill-cam panel show it.</summary>
public interface IHudCurrencyBar
{
    void ShowMe();

    void HideMe();

    /// <summary>Reads the balances again.</summary>
    void Refresh();

    /// <summary>The coin-fly animation for a coin id from a point of the screen.</summary>
    void CoinAnim(int coinId, Transform? from);
}
