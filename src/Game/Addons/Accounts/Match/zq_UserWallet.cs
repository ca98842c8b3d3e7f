using System.Globalization;
using Engine;

/// <summary>The shop's balance checks on the signed-in account.</summary>
public static class zq_UserWallet
{
    /// <summary>Whether the balance of the second coin covers the price.</summary>
    public static bool HasFundsFor(int price)
    {
        var coins = zq_DataBase.Instance?.LocalUser?.Coins;
        Log.Info("HasFundsFor___coins.Count" + (coins?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        return HasFundsFor(price, 1);
    }

    public static bool HasFundsFor(int price, int coin)
    {
        var coins = zq_DataBase.Instance?.LocalUser?.Coins;
        return coins != null && coin >= 0 && coin < coins.Count && coins[coin] >= price;
    }
}
