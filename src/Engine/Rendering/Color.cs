/*
 * Holds colours in two forms, floats for arithmetic and bytes for pixels, and converts between
 * them implicitly. Float components are stored and combined without clamping, so brightness above
 * 1 survives arithmetic and the trip through Vector4. Only the conversion to bytes, through
 * ToByte, limits them to 0..1, so that step loses both excess brightness and precision.
 */
using System.Numerics;

namespace Engine;

/// <summary>A linear RGBA colour with components in 0..1 (values above 1 are allowed for bright lights).</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// Alpha defaults to opaque only through this constructor; default(Color) is all zeros and so
    /// equals clear, not black.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;

    /// <summary>
    /// Clamping t stops extrapolation past either end, yet the components themselves may exceed 1:
    /// from 2 to 4 at t = 0.25 gives 2.5.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: white * 0.5 has alpha 0.5, so follow with WithAlpha where opacity must
    /// stay put.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 0.5 becomes 127.5, then 128, which converts
    /// back as about 0.502.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    /// <summary>
    /// Exact comparison without tolerance, so gray no longer equals itself after a round trip
    /// through Color32.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}

/// <summary>An RGBA colour with a byte per component: texture pixels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
