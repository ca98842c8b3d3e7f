using System.Numerics;

namespace Engine;

/// <summary>
/// Bodies marked by their place in the physics' list of bodies and taken back in that order: a pass over a few of
/// many bodies keeps the order a pass over all of them has, without sorting them.
/// </summary>
internal sealed class BodyMarks
{
    ulong[] bits = new ulong[2];

    public void Mark(int index)
    {
        if (index < 0) return;
        int word = index >> 6;
        if (word >= bits.Length) Array.Resize(ref bits, Math.Max(bits.Length * 2, word + 1));
        bits[word] |= 1UL << index;
    }

    /// <summary>The lowest place marked from the cursor's word on, unmarked as it is taken; -1 once none is left.</summary>
    public int TakeNext(ref int word)
    {
        for (; word < bits.Length; word++)
        {
            ulong m = bits[word];
            if (m == 0) continue;
            bits[word] = m & (m - 1);
            return (word << 6) + BitOperations.TrailingZeroCount(m);
        }
        return -1;
    }
}
