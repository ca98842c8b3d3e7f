namespace Backend.Store;

/// <summary>Failed sign-ins of one account from one address, and the lock they led to.</summary>
public sealed class LoginFailure
{
    public int AccountId { get; set; }
    public string Address { get; set; } = "";
    public int Failures { get; set; }
    /// <summary>Unix milliseconds; 0 while not locked.</summary>
    public long LockedUntil { get; set; }
}
