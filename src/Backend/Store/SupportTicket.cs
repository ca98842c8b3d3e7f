namespace Backend.Store;

/// <summary>One support ticket; an account has at most one that is not closed.</summary>
public sealed class SupportTicket
{
    public int Id { get; set; }
    public int AccountId { get; set; }
    public string Title { get; set; } = "";
    public string Message { get; set; } = "";
    /// <summary>Empty until staff answer.</summary>
    public string Reply { get; set; } = "";
    public bool Closed { get; set; }
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
