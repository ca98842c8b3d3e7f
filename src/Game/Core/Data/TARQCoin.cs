using Engine;

namespace TARQ.Runtime;

/// <summary>One currency. Its id is its index in the game data's coin list and in the account's balance list.</summary>
public sealed class TARQCoin
{
    /// <summary>Coins are matched by name.</summary>
    public string CoinName = "";
    public string Acronym = "";
    public float CoinValue = 1f;
    public int InitialCoins;
    public string Description = "";
    public string CoinIcon = "";

    /// <summary>The coin's id, -1 when no coin of the game data has its name.</summary>
    public static implicit operator int(TARQCoin coin) => zq_TARQ.Coins.GetIndexOfCoin(coin);

    /// <summary>The coin with that id, null past the end of the list.</summary>
    public static implicit operator TARQCoin?(int id) => zq_TARQ.Coins.GetCoinData(id);

    public TARQCoin Add(int amount)
    {
        KitLinks.Account?.AddCoins(amount, this);
        return this;
    }

    public TARQCoin Deduct(int amount)
    {
        KitLinks.Account?.DeductCoins(amount, this);
        return this;
    }

    /// <summary>The signed-in account's balance of this coin; 0 with a warning when it has none.</summary>
    public float GetCoins()
    {
        int id = this;
        var balances = KitLinks.Account?.CoinBalances;
        // A balance list as long as the id has no entry for it: the id must be strictly inside.
        if (id < 0 || balances is null || balances.Count <= id)
        {
            Log.Warning(string.Format("Local user doesn't have data for this coin '{0} with ID {1}'.", CoinName, id));
            return 0f;
        }
        return balances[id];
    }
}
