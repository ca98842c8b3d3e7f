using System.Numerics;

namespace Multiplayer.Wire;

/// <summary>
/// A rotation in 32 bits: which component is largest (2 bits) and the other three in 10 bits each. The largest
/// is made positive (q and -q turn alike) and rebuilt from the unit length, so it needs no bits; the others lie
/// within ±1/√2. Angles come back within about a tenth of a degree.
/// </summary>
public static class CompactRotation
{
    const float Range = 0.70710678f; // 1/√2
    const int Bits = 10;
    const int Max = (1 << Bits) - 1;

    public static uint Pack(Quaternion q)
    {
        float length = q.Length();
        q = length > 1e-6f && float.IsFinite(length) ? q * (1f / length) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << (3 * Bits);
        int shift = 2 * Bits;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            packed |= (uint)Quantise(c[i] * sign) << shift;
            shift -= Bits;
        }
        return packed;
    }

    public static Quaternion Unpack(uint packed)
    {
        int largest = (int)(packed >> (3 * Bits)) & 3;
        Span<float> c = stackalloc float[4];
        int shift = 2 * Bits;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            c[i] = Restore((int)(packed >> shift) & Max);
            sum += c[i] * c[i];
            shift -= Bits;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    static int Quantise(float v) => (int)MathF.Round((Math.Clamp(v / Range, -1f, 1f) + 1f) * 0.5f * Max);

    static float Restore(int q) => (q / (float)Max * 2f - 1f) * Range;
}
