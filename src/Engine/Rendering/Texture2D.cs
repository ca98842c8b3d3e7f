namespace Engine;

/// <summary>
/// A texture made in code. Pixel (0, 0) is the bottom-left corner, as texture coordinates (0, 0) are;
/// call <see cref="Apply"/> after changing pixels.
/// </summary>
public sealed class Texture2D : Texture
{
    readonly Color32[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>Row-major pixels, bottom row first.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color c) => pixels[Index(x, y)] = c;

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {source.Length}");
        source.CopyTo(pixels);
    }

    public void Fill(Color c) => Array.Fill(pixels, (Color32)c);

    public void Apply() => Version++;

    int Index(int x, int y) => Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1);

    /// <summary>A 1×1 white texture: what an untextured material samples.</summary>
    public static Texture2D whiteTexture { get; } = Solid(Color.white, "white");

    public static Texture2D Solid(Color c, string name = "solid")
    {
        var t = new Texture2D(1, 1) { name = name };
        t.Fill(c);
        t.Apply();
        return t;
    }
}
