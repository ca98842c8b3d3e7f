namespace Backend.Store;

/// <summary>One account's balance of one currency.</summary>
public sealed class CoinBalance
{
    public int AccountId { get; set; }
    public int CoinId { get; set; }
    public long Balance { get; set; }
}
