namespace Backend.Store;

/// <summary>The authorisation code the provider delivered to the redirect page, kept under the state's hash until fetched once.</summary>
public sealed class OAuthGrant
{
    public string StateHash { get; set; } = "";
    public string Code { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long ExpiresAt { get; set; }
}
