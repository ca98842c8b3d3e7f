namespace Backend.Store;

/// <summary>A client run's session id and the account it was bound to at sign-in.</summary>
public sealed class Session
{
    /// <summary>The decimal text the client sends as "sid".</summary>
    public string Sid { get; set; } = "";
    /// <summary>Null until a sign-in binds it.</summary>
    public int? AccountId { get; set; }
    /// <summary>The run asked for the public key, so it can read encrypted replies.</summary>
    public bool EncryptReplies { get; set; }
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
    /// <summary>Unix milliseconds of the last request that used it; the idle expiry counts from here.</summary>
    public long LastSeenAt { get; set; }
}
