namespace Backend.Store;

/// <summary>A mail waiting to be delivered (a local backend only logs it).</summary>
public sealed class OutboxMail
{
    public long Id { get; set; }
    public string To { get; set; } = "";
    public string Subject { get; set; } = "";
    public string Body { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
