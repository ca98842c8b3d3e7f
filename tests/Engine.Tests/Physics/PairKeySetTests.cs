using System.Reflection;
using Engine;
using Xunit;

namespace Engine.Tests.PhysicsLayer;

// The trigger pass's own set of pair keys: an open-addressed table whose removal moves keys back into the gap.
// A fault there loses a key still in the set, which would read as a pair that ended (an exit never asked for).
public class PairKeySetTests
{
    sealed class KeySet
    {
        static readonly Type Type = typeof(Physics).Assembly.GetType("Engine.PairKeySet")!;
        static readonly MethodInfo AddMethod = Type.GetMethod("Add")!, RemoveMethod = Type.GetMethod("Remove")!,
            ContainsMethod = Type.GetMethod("Contains")!, ClearMethod = Type.GetMethod("Clear")!;
        readonly object set = Activator.CreateInstance(Type, 16)!;

        public bool Add(ulong key) => (bool)AddMethod.Invoke(set, [key])!;
        public bool Remove(ulong key) => (bool)RemoveMethod.Invoke(set, [key])!;
        public bool Contains(ulong key) => (bool)ContainsMethod.Invoke(set, [key])!;
        public void Clear() => ClearMethod.Invoke(set, null);
        public int Count => (int)Type.GetProperty("Count")!.GetValue(set)!;
    }

    [Theory]
    // Few keys keep the table small and dense, so that runs of keys wrap round its end; many make it grow.
    [InlineData(1, 7)]
    [InlineData(2, 15)]
    [InlineData(3, 400)]
    public void Adds_removes_and_clears_answer_as_a_hash_set_does(int seed, int distinctKeys)
    {
        var random = new Random(seed);
        var set = new KeySet();
        var expected = new HashSet<ulong>();
        // Keys as the pass makes them: two registration ids, the larger one in the top half.
        var pool = new ulong[distinctKeys];
        for (int i = 0; i < pool.Length; i++)
        {
            uint lower = (uint)random.Next(1, 2000);
            pool[i] = (ulong)(lower + (uint)random.Next(1, 3000)) << 32 | lower;
        }
        ulong Key() => pool[random.Next(pool.Length)];
        for (int i = 0; i < 20_000; i++)
        {
            ulong key = Key();
            switch (random.Next(10))
            {
                case < 5: Assert.Equal(expected.Add(key), set.Add(key)); break;
                case < 8: Assert.Equal(expected.Remove(key), set.Remove(key)); break;
                case < 9 when random.Next(50) == 0: expected.Clear(); set.Clear(); break;
                default: Assert.Equal(expected.Contains(key), set.Contains(key)); break;
            }
            Assert.Equal(expected.Count, set.Count);
        }
        foreach (ulong key in expected) Assert.True(set.Contains(key));
    }
}
