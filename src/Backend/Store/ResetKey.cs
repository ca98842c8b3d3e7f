namespace Backend.Store;

/// <summary>The password-reset key last mailed to an account; only its hash is kept.</summary>
public sealed class ResetKey
{
    public int AccountId { get; set; }
    public string KeyHash { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long ExpiresAt { get; set; }
}
