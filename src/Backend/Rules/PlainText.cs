namespace Backend.Rules;

/// <summary>Texts kept for "|"- and "&&"-joined replies (tickets, ban reasons): their separators and line breaks go.</summary>
public static class PlainText
{
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string clean = text.Replace("&&", "").Replace("|", "").Replace("\r", " ").Replace("\n", " ");
        if (clean.Length > maxLength) clean = clean[..maxLength];
        // An "&" at either end would meet a neighbour's once the entries are joined by "&&".
        return clean.Trim().Trim('&').Trim();
    }
}
