namespace Backend.Store;

/// <summary>The provider's user id that this backend verified itself, during a code exchange, for one client run.</summary>
public sealed class ExternalLogin
{
    public string Sid { get; set; } = "";
    public string Provider { get; set; } = "";
    public string Subject { get; set; } = "";
    public string Email { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long ExpiresAt { get; set; }
}
