using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// The recharge window: premium currency for coins. The premium is added only once the backend took the coins,
/// so a refused deduction gives nothing.
/// </summary>
public sealed class RechargeManager : Behaviour
{
    public const int CoinsId = 0, PremiumId = 1;

    public GameObject? holder;
    public GameObject? popup_NoCoins;

    static RechargeManager? instance;

    public static RechargeManager? Instance => IsLive(instance) ? instance : null;

    static bool IsLive(RechargeManager? manager) => manager is not null && manager;

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public void ShowMe()
    {
        holder?.SetActive(true);
        popup_NoCoins?.SetActive(false);
        CurrencyPanel.Instance?.ShowMe();
    }

    public void HideMe()
    {
        popup_NoCoins?.SetActive(false);
        holder?.SetActive(false);
        CurrencyPanel.Instance?.HideMe();
    }

    /// <summary>
    /// Buys pack <paramref name="packIndex"/>; false when it could not start (no such pack, too few coins). The
    /// premium coins fly from <paramref name="clickPosition"/> once they were added.
    /// </summary>
    public bool Buy_Pack_Diamond(int packIndex, Transform? clickPosition = null)
    {
        holder?.SetActive(true);
        var packs = GameData.Load().RechargePacks_Diamonds;
        if (zq_DataBase.Instance is not { } account || packIndex < 0 || packIndex >= packs.Count) return false;
        var pack = packs[packIndex];
        var coins = account.LocalUser.Coins;
        if (coins.Count <= CoinsId || coins[CoinsId] < pack.PackPrice)
        {
            popup_NoCoins?.SetActive(true);
            return false;
        }
        account.ChangeCoins(pack.PackPrice, CoinsId, PavixCoinsOp.Deduct, taken =>
        {
            if (!taken) return;
            account.SaveNewCoins(pack.RewardValue, PremiumId);
            CurrencyPanel.Instance?.CoinAnim(PremiumId, clickPosition);
            GameData.Load().NumOfDiamondRecharges++;
        });
        return true;
    }
}
