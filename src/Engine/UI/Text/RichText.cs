/*
 * Recognises style tags inside a string and turns each into a kind and a value, keeping no state
 * between calls. ReadTag examines one position and reports how many characters the tag covers;
 * colour values go on to TryParseColor, which unpacks hex itself and leaves the rest to a fixed
 * table of names. Strip scans with the same ReadTag that TextLayout uses, so both agree on what a
 * tag is. Tags are read one by one, and pairing an opening tag with its closing one is left to the
 * caller.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The rich-text tags the interface understands: &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB&gt;,
/// &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; and their closing tags. Anything else between angle brackets is
/// ordinary text.
/// </summary>
public static class RichText
{
    public enum TagKind { None, Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Color, ColorEnd }

    /// <summary>Reads a tag starting at <paramref name="start"/> (which holds '&lt;'); its length and value.</summary>
    public static TagKind ReadTag(string text, int start, out int length, out float size, out Color color)
    {
        length = 0;
        size = 0f;
        color = default;
        if (start >= text.Length || text[start] != '<') return TagKind.None;
        // The first '>' ends the candidate. In "<<b>" the body at index 0 is "<b", which matches
        // nothing, so a scanning caller moves on and finds the tag at index 1.
        int close = text.IndexOf('>', start + 1);
        if (close < 0) return TagKind.None;
        var body = text.AsSpan(start + 1, close - start - 1);
        // Matching is exact, with case and spaces counting: "<B>" and "<b >" stay text.
        var kind = body switch
        {
            "b" => TagKind.Bold,
            "/b" => TagKind.BoldEnd,
            "i" => TagKind.Italic,
            "/i" => TagKind.ItalicEnd,
            "/size" => TagKind.SizeEnd,
            "/color" => TagKind.ColorEnd,
            _ => TagKind.None,
        };
        if (kind == TagKind.None && body.StartsWith("size="))
        {
            // The range test also turns away NaN and infinity. A rejected number can remain in
            // size, so callers must check the kind before using it.
            if (float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && size < 1000f)
                kind = TagKind.Size;
        }
        else if (kind == TagKind.None && body.StartsWith("color="))
        {
            if (TryParseColor(Unquote(body[6..]), out color)) kind = TagKind.Color;
        }
        if (kind != TagKind.None) length = close - start + 1;
        return kind;
    }

    /// <summary>
    /// Strips one pair of equal quotes; the length test keeps a lone quote from counting as both
    /// ends.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"#RRGGBB", "#RRGGBBAA" or one of the colour names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // At most eight digits get through, so the value can't overflow a uint.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                return false;
            // Six digits gain an opaque alpha byte, FF8000 becoming FF8000FF, so the same
            // unpacking serves both forms.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        return TryNamedColor(value, out color);
    }

    static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        uint rgb;
        // An unlisted name, including "Red" with a capital, returns false, and ReadTag then leaves
        // the tag as text.
        switch (name)
        {
            case "aqua": case "cyan": rgb = 0x00FFFF; break;
            case "black": rgb = 0x000000; break;
            case "blue": rgb = 0x0000FF; break;
            case "brown": rgb = 0xA52A2A; break;
            case "darkblue": rgb = 0x0000A0; break;
            case "fuchsia": case "magenta": rgb = 0xFF00FF; break;
            case "green": rgb = 0x008000; break;
            case "grey": case "gray": rgb = 0x808080; break;
            case "lightblue": rgb = 0xADD8E6; break;
            case "lime": rgb = 0x00FF00; break;
            case "maroon": rgb = 0x800000; break;
            case "navy": rgb = 0x000080; break;
            case "olive": rgb = 0x808000; break;
            case "orange": rgb = 0xFFA500; break;
            case "purple": rgb = 0x800080; break;
            case "red": rgb = 0xFF0000; break;
            case "silver": rgb = 0xC0C0C0; break;
            case "teal": rgb = 0x008080; break;
            case "white": rgb = 0xFFFFFF; break;
            case "yellow": rgb = 0xFFFF00; break;
            default: color = default; return false;
        }
        color = new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
        return true;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            // The loop's own increment makes the last step: a three-character tag at 4 moves i to
            // 6, then 7.
            if (text[i] == '<' && ReadTag(text, i, out int len, out _, out _) != TagKind.None) { i += len - 1; continue; }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
