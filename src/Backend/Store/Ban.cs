namespace Backend.Store;

/// <summary>One ban: the account, and the address and device it was last seen with, so a new account there is found too.</summary>
public sealed class Ban
{
    public int Id { get; set; }
    public int AccountId { get; set; }
    /// <summary>The login name at the time of the ban.</summary>
    public string Name { get; set; } = "";
    /// <summary>Empty when the account had no address worth banning (never signed in, or only from loopback).</summary>
    public string Address { get; set; } = "";
    /// <summary>Empty when no device of the account is known.</summary>
    public string Device { get; set; } = "";
    public string Reason { get; set; } = "";
    /// <summary>The nick of the staff account that banned.</summary>
    public string Author { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
