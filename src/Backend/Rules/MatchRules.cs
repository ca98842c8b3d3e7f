namespace Backend.Rules;

/// <summary>
/// A saved match sends the account's new totals. They may not go down, may grow by at most a cap per save,
/// and one match counts once.
/// </summary>
public static class MatchRules
{
    public const int MaxMatchIdLength = 64;

    public static int CapFor(WritableColumn column, MatchCaps caps) =>
        column == WritableColumns.Kills ? caps.Kills
        : column == WritableColumns.Deaths ? caps.Deaths
        : column == WritableColumns.Score ? caps.Score
        : caps.Counter;

    public static bool IsWellFormedMatchId(string? id) => id is { Length: > 0 and <= MaxMatchIdLength } && StoredText.FitsReplyLine(id, MaxMatchIdLength);
}
