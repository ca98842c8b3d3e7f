using Engine;

namespace TARQ.Addon.ScopeWox;

/// <summary>The scopes' pictures, drawn once: the vignette over the screen edges and the full-screen scope with its reticle.</summary>
public static class ScopeTextures
{
    public const string VignetteName = "scope-vignette", ScopeName = "scope-reticle";

    static readonly Dictionary<string, Texture2D> cache = new(StringComparer.Ordinal);

    public static Texture2D? Get(string name)
    {
        if (cache.TryGetValue(name, out var known)) return known;
        Texture2D? made = name switch
        {
            VignetteName => Vignette(128),
            ScopeName => Reticle(512),
            _ => null,
        };
        if (made is null) return null;
        made.name = name;
        made.wrapMode = TextureWrapMode.Clamp;
        return cache[name] = made;
    }

    /// <summary>Clear in the middle, black towards the edges.</summary>
    static Texture2D Vignette(int size)
    {
        var t = new Texture2D(size, size);
        float half = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - half) / half, dy = (y - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01((d - 0.55f) / 0.6f);
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Black with a round clear view, a thin ring and a cross of lines thickening towards the edge.</summary>
    static Texture2D Reticle(int size)
    {
        var t = new Texture2D(size, size);
        float half = size * 0.5f, radius = size * 0.46f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                bool outside = d > radius;
                bool ring = MathF.Abs(d - radius) < 3f;
                float thick = MathF.Max(ax, ay) > size * 0.18f ? 3.5f : 0.8f;
                bool cross = (ax < thick || ay < thick) && d > 6f;
                t.SetPixel(x, y, outside ? Color.black : ring || cross ? new Color(0f, 0f, 0f, 0.9f) : Color.clear);
            }
        t.Apply();
        return t;
    }
}
