namespace Backend.Store;

/// <summary>A match whose results an account has saved, so the same match never counts twice.</summary>
public sealed class MatchSave
{
    public int AccountId { get; set; }
    public string MatchId { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long SavedAt { get; set; }
}
