using System.Globalization;
using System.Text;

namespace Multiplayer.Relay;

/// <summary>
/// How the relay tells user ids apart: two ids that a player would read as the same are the same
/// ("SameId" and " sameid", a full-width "ＳａｍｅＩｄ", one with a zero-width space inside). Server-made guest
/// ids have a form of their own that no nickname may take.
/// </summary>
public static class UserIds
{
    public const char GuestPrefix = '~';
    private const int GuestDigits = 16;

    /// <summary>The form ids are compared in: compatibility forms folded, invisible format characters
    /// removed, surrounding blanks trimmed, case folded.</summary>
    public static string Normalize(string id)
    {
        string folded;
        try
        {
            folded = id.Normalize(NormalizationForm.FormKC);
        }
        catch (ArgumentException)
        {
            folded = id; // not well-formed UTF-16; compared as it is
        }
        var builder = new StringBuilder(folded.Length);
        foreach (char c in folded)
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format) builder.Append(c);
        return builder.ToString().Trim().ToUpperInvariant().ToLowerInvariant();
    }

    /// <summary>A new guest id from a random number.</summary>
    public static string MakeGuest(long random) =>
        GuestPrefix + random.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Whether a name reads as a server-made guest id (after <see cref="Normalize"/>).</summary>
    public static bool LooksLikeGuest(string name)
    {
        var normal = Normalize(name);
        if (normal.Length != 1 + GuestDigits || normal[0] != GuestPrefix) return false;
        foreach (char c in normal.AsSpan(1))
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }
}
