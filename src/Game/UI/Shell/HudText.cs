using System.Globalization;
using System.Numerics;
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>Small text helpers shared by the HUD widgets.</summary>
public static class HudText
{
    // An empty italic pair after '<' keeps a player's "<b>" or "<size=90>" from reading as a tag: the '<' is then
    // followed by "<i>", so it is no tag's start, and the pair itself draws nothing and styles nothing.
    const string TagBreaker = "<i></i>";

    /// <summary>
    /// A player-chosen string (nick name, bot name, room name) made safe to insert into a rich-text format:
    /// it shows exactly as typed and cannot restyle the rest of the line.
    /// </summary>
    public static string Plain(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        return value.Contains('<') ? value.Replace("<", "<" + TagBreaker, StringComparison.Ordinal) : value;
    }

    public static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // Counts the HUD writes every shot (rounds left, magazines): each text made once.
    static readonly string?[] counts = new string?[1000];

    /// <summary>The number as invariant text; 0 to 999 are made once and kept.</summary>
    public static string Count(int value) =>
        (uint)value < (uint)counts.Length ? counts[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    public static string Upper(string? value) => (value ?? "").ToUpperInvariant();

    public static Color ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    /// <summary>Six-digit RGB hexadecimal, as rich-text colour tags take it.</summary>
    public static string Hex(Vector4 c) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", ToByte(c.X), ToByte(c.Y), ToByte(c.Z));

    static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
