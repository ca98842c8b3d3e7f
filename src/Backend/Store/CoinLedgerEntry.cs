namespace Backend.Store;

/// <summary>One change of a balance, written in the same transaction as the change.</summary>
public sealed class CoinLedgerEntry
{
    public long Id { get; set; }
    public int AccountId { get; set; }
    public int CoinId { get; set; }
    public long Delta { get; set; }
    public long BalanceAfter { get; set; }
    public string Reason { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long At { get; set; }
}
