/// <summary>Keeps the wallet's secrets out of the log when a reply is printed.</summary>
public static class ReplyLog
{
    static readonly string[] SecretKeys = ["walletpwd", "pkey"];

    /// <summary>The reply with the value of every secret "key|value" line replaced by stars.</summary>
    public static string Redact(string text)
    {
        if (!SecretKeys.Any(k => text.Contains(k + "|", StringComparison.Ordinal))) return text;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            foreach (var key in SecretKeys)
                if (lines[i].TrimStart().StartsWith(key + "|", StringComparison.Ordinal)) lines[i] = key + "|***";
        return string.Join('\n', lines);
    }
}
