using System.Numerics;

namespace Engine;

/// <summary>
/// A set of collider pair keys (<see cref="PhysicsSystem.PairKey"/>, never 0) in one open-addressed table: the
/// trigger pass looks up and adds every pair it keeps, each pass, and the general hash set's two arrays and chains
/// cost it several times what one probe into a table kept at most half full does.
/// </summary>
internal sealed class PairKeySet
{
    ulong[] slots;
    int shift;

    public PairKeySet(int capacity = 512)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 16));
        slots = new ulong[size];
        shift = 64 - BitOperations.Log2((uint)size);
    }

    public int Count { get; private set; }

    // Fibonacci hashing: the keys' ids count up, and the top bits of the product spread them over the table.
    int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> shift);

    public bool Contains(ulong key)
    {
        var s = slots;
        int mask = s.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ulong k = s[i];
            if (k == key) return true;
            if (k == 0) return false;
        }
    }

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(ulong key)
    {
        if ((Count + 1) * 2 > slots.Length) Grow();
        var s = slots;
        int mask = s.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ulong k = s[i];
            if (k == key) return false;
            if (k != 0) continue;
            s[i] = key;
            Count++;
            return true;
        }
    }

    public bool Remove(ulong key)
    {
        var s = slots;
        int mask = s.Length - 1;
        int i = Home(key);
        while (s[i] != key)
        {
            if (s[i] == 0) return false;
            i = (i + 1) & mask;
        }
        // Moves back every later key of the cluster that would no longer be found past the gap.
        int gap = i;
        for (int j = (i + 1) & mask; s[j] != 0; j = (j + 1) & mask)
        {
            int home = Home(s[j]);
            // Whether home lies cyclically outside (gap, j]: then the key may move into the gap.
            bool movable = gap <= j ? home <= gap || home > j : home <= gap && home > j;
            if (!movable) continue;
            s[gap] = s[j];
            gap = j;
        }
        s[gap] = 0;
        Count--;
        return true;
    }

    public void Clear()
    {
        if (Count == 0) return;
        Array.Clear(slots);
        Count = 0;
    }

    void Grow()
    {
        var old = slots;
        slots = new ulong[old.Length * 2];
        shift--;
        Count = 0;
        foreach (ulong k in old)
            if (k != 0) Add(k);
    }
}
