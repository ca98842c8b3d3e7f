/*
 * Paints textures pixel by pixel on the CPU. Each generator creates a new Texture2D, sets its
 * pixels and calls Apply once after the last one; nothing is cached, so a caller that wants to
 * share a texture must keep it.
 */
namespace Engine;

/// <summary>Textures generated at load, so the repository needs no image files.</summary>
public static class ProceduralTextures
{
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size) { name = "checker" };
        // Both clamps prevent a division by zero: here when cells is 0, and in the loop when there
        // are more cells than pixels. 64 pixels in 8 cells give squares of 8.
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Value noise between two colours; the same seed gives the same texture.</summary>
    public static Texture2D Noise(int size, Color a, Color b, int seed, int cells = 8)
    {
        var t = new Texture2D(size, size) { name = "noise" };
        // The grid is filled in index order from this generator, so an extra or reordered draw
        // changes the texture of every seed.
        var rng = new Random(seed);
        int n = Math.Max(1, cells);
        var grid = new float[(n + 1) * (n + 1)];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        // Wrap the last row and column so the texture tiles.
        for (int i = 0; i <= n; i++) { grid[i * (n + 1) + n] = grid[i * (n + 1)]; grid[n * (n + 1) + i] = grid[i]; }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float gx = x * n / (float)size, gy = y * n / (float)size;
                // With size 64 and n = 8, x = 63 gives gx = 7.875 and ix = 7, so ix + 1 = 8 reads
                // the wrapped last column and stays inside the grid.
                int ix = (int)gx, iy = (int)gy;
                float fx = Smooth(gx - ix), fy = Smooth(gy - iy);
                float v00 = grid[iy * (n + 1) + ix], v10 = grid[iy * (n + 1) + ix + 1];
                float v01 = grid[(iy + 1) * (n + 1) + ix], v11 = grid[(iy + 1) * (n + 1) + ix + 1];
                float v = Mathf.Lerp(Mathf.Lerp(v00, v10, fx), Mathf.Lerp(v01, v11, fx), fy);
                t.SetPixel(x, y, Color.Lerp(a, b, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>White with alpha falling off from the centre: particles and glows.</summary>
    public static Texture2D SoftCircle(int size)
    {
        var t = new Texture2D(size, size) { name = "soft-circle", wrapMode = TextureWrapMode.Clamp };
        float half = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - half) / half, dy = (y - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Clamped before squaring, because in the corners 1 - d is about -0.41, whose
                // square would show as a faint glow. Halfway out the alpha is 0.25.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(1f - d) * Mathf.Clamp01(1f - d)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A vertical blend from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color bottom, Color top)
    {
        var t = new Texture2D(width, height) { name = "gradient", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < height; y++)
        {
            // A single row would divide zero by zero, so it takes the bottom colour. Otherwise the
            // first row is exactly bottom and the last exactly top.
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : y / (float)(height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Eases 0 to 1 with zero slope at both ends, which hides creases along the grid lines: 0.25
    /// becomes about 0.156, and 0.5 stays 0.5.
    /// </summary>
    static float Smooth(float t) => t * t * (3f - 2f * t);
}
