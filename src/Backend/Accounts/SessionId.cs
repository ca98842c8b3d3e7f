namespace Backend.Accounts;

/// <summary>The client's run id: 63 random bits as decimal text.</summary>
public static class SessionId
{
    /// <summary>Ten digits at least: a short id is too easy to guess for something that authorises writes.</summary>
    public static bool IsWellFormed(string? sid) =>
        sid is { Length: >= 10 and <= 20 } && sid.All(char.IsAsciiDigit);
}
