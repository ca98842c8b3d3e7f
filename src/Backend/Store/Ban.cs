namespace Backend.Store;

/// <summary>A ban of an account name, an address or a device; empty parts match nothing.</summary>
public sealed class Ban
{
    public int Id { get; set; }
    /// <summary>The banned account's name key (upper-cased), or empty.</summary>
    public string NameKey { get; set; } = "";
    public string Name { get; set; } = "";
    public string Ip { get; set; } = "";
    public string DeviceId { get; set; } = "";
    public string Reason { get; set; } = "";
    /// <summary>Who set the ban.</summary>
    public string By { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
