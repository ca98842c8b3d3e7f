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

    /// <summary>The form ids are compared in: look-alike compatibility forms folded, invisible format
    /// characters removed, surrounding blanks trimmed, case folded.</summary>
    /// <remarks>The game runs with invariant globalization, where <see cref="string.Normalize()"/> changes
    /// nothing, so the compatibility forms that make look-alike ids are folded here: full-width forms,
    /// mathematical and circled letters and digits, Latin ligatures and the Unicode spaces.</remarks>
    public static string Normalize(string id)
    {
        var builder = new StringBuilder(id.Length);
        foreach (var rune in id.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format) continue;
            AppendFolded(builder, rune.Value);
        }
        return builder.ToString().Trim().ToUpperInvariant().ToLowerInvariant();
    }

    private static void AppendFolded(StringBuilder builder, int c)
    {
        switch (c)
        {
            case >= 0xFF01 and <= 0xFF5E: builder.Append((char)(c - 0xFF01 + '!')); return; // full-width ASCII
            case 0x00A0 or 0x1680 or (>= 0x2000 and <= 0x200A) or 0x202F or 0x205F or 0x3000: builder.Append(' '); return;
            case >= 0x24B6 and <= 0x24CF: builder.Append((char)(c - 0x24B6 + 'A')); return; // circled capitals
            case >= 0x24D0 and <= 0x24E9: builder.Append((char)(c - 0x24D0 + 'a')); return; // circled small letters
            case 0x212A: builder.Append('K'); return; // Kelvin sign
            case >= 0x1D400 and <= 0x1D6A3: // mathematical letters: thirteen styles of A-Z a-z
            {
                int index = (c - 0x1D400) % 52;
                builder.Append((char)(index < 26 ? 'A' + index : 'a' + index - 26));
                return;
            }
            case >= 0x1D7CE and <= 0x1D7FF: builder.Append((char)('0' + (c - 0x1D7CE) % 10)); return; // mathematical digits
            case >= 0xFB00 and <= 0xFB06: builder.Append(Ligatures[c - 0xFB00]); return;
            default:
                if (c < 0x10000) builder.Append((char)c);
                else builder.Append(char.ConvertFromUtf32(c));
                return;
        }
    }

    private static readonly string[] Ligatures = ["ff", "fi", "fl", "ffi", "ffl", "st", "st"];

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
