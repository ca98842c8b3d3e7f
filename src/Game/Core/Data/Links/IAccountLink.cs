namespace TARQ.Runtime;

/// <summary>The signed-in account as the account holder keeps it.</summary>
public interface IAccountLink
{
    bool IsSignedIn { get; }

    /// <summary>Balance per coin id, in coin-id order.</summary>
    IReadOnlyList<int> CoinBalances { get; }

    void AddCoins(int amount, int coinId);

    void DeductCoins(int amount, int coinId);

    /// <summary>Whether the account's purchase records list this item.</summary>
    bool HasPurchased(TARQItemType itemType, int itemId);

    /// <summary>The account's status prefix shown before its nick name.</summary>
    string StatusPrefix { get; }

    int AllTimeKills { get; }
    int AllTimeDeaths { get; }
    int AllTimeScore { get; }
}
