namespace Backend.Store;

/// <summary>A device's remembered sign-in: only the token's hash is kept.</summary>
public sealed class RememberToken
{
    public string TokenHash { get; set; } = "";
    public int AccountId { get; set; }
    /// <summary>Unix milliseconds.</summary>
    public long ExpiresAt { get; set; }
}
