using System.Text.Json;

namespace Backend.Rules;

/// <summary>What a text column may hold: the sign-in reply carries it as one "key|value" line.</summary>
public static class StoredText
{
    /// <summary>A line feed or a "|" would split the value, or forge a line of its own, in the sign-in reply.</summary>
    public static bool FitsReplyLine(string value, int maxLength) =>
        value.Length <= maxLength && value.IndexOfAny(['\n', '\r', '|']) < 0;

    /// <summary>The metadata column holds a JSON object (or nothing), since every later sign-in parses it.</summary>
    public static bool IsJsonObjectOrEmpty(string value)
    {
        if (value.Length == 0) return true;
        try
        {
            using var document = JsonDocument.Parse(value);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
