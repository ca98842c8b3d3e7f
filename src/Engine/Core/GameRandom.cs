using System.Numerics;

namespace Engine;

/// <summary>The one random source of the game. Seed it for deterministic runs.</summary>
public static class GameRandom
{
    static Random rng = new(Environment.TickCount);

    public static void InitState(int seed) => rng = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)rng.NextDouble();

    /// <summary>Inclusive of both ends for floats.</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>Exclusive of max for ints; max at or below min gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    public static double NextDouble() => rng.NextDouble();
    public static long NextInt64() => rng.NextInt64();
    public static void NextBytes(Span<byte> buffer) => rng.NextBytes(buffer);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
