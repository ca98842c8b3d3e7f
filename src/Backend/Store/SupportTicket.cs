namespace Backend.Store;

/// <summary>A player's support ticket and the staff's reply.</summary>
public sealed class SupportTicket
{
    public int Id { get; set; }
    public int AccountId { get; set; }
    public string Title { get; set; } = "";
    public string Message { get; set; } = "";
    public string Reply { get; set; } = "";
    public bool Closed { get; set; }
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
