namespace TARQ.Runtime;

/// <summary>Two-dimensional gradient noise in [0, 1] for the camera shake; smooth, repeatable, no allocation.</summary>
public static class zq_CameraShakerNoise
{
    // A fixed permutation so that the same time gives the same shake on every run.
    static readonly byte[] perm = BuildPermutation();

    public static float Perlin(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int X = xi & 255, Y = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = perm[perm[X] + Y], ab = perm[perm[X] + Y + 1];
        int ba = perm[perm[X + 1] + Y], bb = perm[perm[X + 1] + Y + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // The raw value lies within [-1, 1]; move it into [0, 1].
        float n = Lerp(x1, x2, v) * 0.5f + 0.5f;
        return n < 0f ? 0f : n > 1f ? 1f : n;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var source = new byte[256];
        for (int i = 0; i < 256; i++) source[i] = (byte)i;
        // A fixed shuffle (linear congruential), independent of the game's random source.
        uint seed = 0x2545F491u;
        for (int i = 255; i > 0; i--)
        {
            seed = seed * 1664525u + 1013904223u;
            int j = (int)(seed % (uint)(i + 1));
            (source[i], source[j]) = (source[j], source[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = source[i & 255];
        return p;
    }
}
