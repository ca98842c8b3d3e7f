/*
 * Measures how many bytes decoding a message allocates and holds that to a budget based on the
 * message's length. The main test encodes random values, damages the bytes, and compares the
 * thread's allocation counter before and after a decode. The other tests cover the extremes:
 * nested counts that each claim the whole rest of the message, honest values that cost much memory
 * per encoded byte, and small values whose boxes are shared between decodes.
 */
using System.Buffers.Binary;
using System.Numerics;
using Multiplayer.Testing;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

/// <summary>What reading a message may cost: never more than its allocation budget, however its counts are forged.</summary>
public class WireAllocationTests
{
    /// <summary>
    /// The counter covers the calling thread alone, so work on other threads does not disturb the
    /// figure. Nothing but the decode may be placed between the two readings, or its allocations
    /// would be charged to the message.
    /// </summary>
    private static long AllocatedBy(byte[] message, out bool decoded)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        decoded = WireCodec.TryDecode(message, null, out _, out _);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The measurement runs inside the new thread, so the cost of creating the thread and its
    /// closure stays out of the result. Join must come before the captured variables are read,
    /// since the thread fills them in.
    /// </summary>
    private static long AllocatedOnFreshThread(byte[] message, out bool decoded)
    {
        long allocated = 0;
        bool ok = false;
        var thread = new Thread(() => allocated = AllocatedBy(message, out ok));
        thread.Start();
        thread.Join();
        decoded = ok;
        return allocated;
    }

    /// <summary>
    /// Picks 0 to 11 are values without children and 12 to 15 are containers that recurse. From
    /// depth 4 on only the first twelve can be drawn, which ends the recursion: the outermost value
    /// has depth 0, so at most four containers enclose a leaf.
    /// </summary>
    private static object? RandomValue(Random random, int depth)
    {
        int pick = random.Next(depth >= 4 ? 12 : 16);
        switch (pick)
        {
            case 0: return null;
            case 1: return random.Next();
            case 2: return random.NextInt64();
            case 3: return (float)random.NextDouble();
            case 4: return random.Next(2) == 0;
            case 5: return (byte)random.Next(256);
            case 6: return new string('k', random.Next(0, 50));
            case 7: return new Vector3(1, 2, 3);
            case 8: return Quaternion.Identity;
            case 9: return Enumerable.Range(0, random.Next(0, 20)).ToArray();
            case 10: return Enumerable.Range(0, random.Next(0, 8)).Select(i => i % 3 == 0 ? null : $"s{i}").ToArray();
            case 11: return new byte[random.Next(0, 100)];
            case 12:
            case 13: return Enumerable.Range(0, random.Next(0, 10)).Select(_ => RandomValue(random, depth + 1)).ToArray();
            case 14:
            {
                var table = new Dictionary<string, object?>();
                for (int i = random.Next(0, 8); i > 0; i--) table[$"key{i}"] = RandomValue(random, depth + 1);
                return table;
            }
            default:
            {
                var table = new Dictionary<byte, object?>();
                for (int i = random.Next(0, 8); i > 0; i--) table[(byte)i] = RandomValue(random, depth + 1);
                return table;
            }
        }
    }

    [Fact]
    public void A_mutated_or_forged_message_never_allocates_more_than_its_budget()
    {
        var random = new Random(24);
        AllocatedBy(WireCodec.Encode(RandomValue(random, 0)), out _); // the reader's text table and the JIT
        int refused = 0;
        for (int round = 0; round < 4000; round++)
        {
            var message = WireCodec.Encode(RandomValue(random, 0));
            // Counts are what forgers change: overwrite a few 4-byte windows with large ones, flip a byte, or cut.
            for (int n = random.Next(1, 4); n > 0 && message.Length >= 4; n--)
            {
                // The upper bound is exclusive, so the last possible start is Length - 4 and the
                // four written bytes still fit.
                int at = random.Next(message.Length - 3);
                int count = random.Next(3) switch { 0 => message.Length - at, 1 => int.MaxValue, _ => random.Next(1, 1 << 16) };
                BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(at), count);
            }
            // The flip has to come before the cut: a cut can leave an empty message, and indexing
            // into that would throw.
            if (random.Next(3) == 0) message[random.Next(message.Length)] ^= (byte)(1 << random.Next(8));
            // The + 1 lets the cut keep the full length as well as any shorter one, down to
            // nothing.
            if (random.Next(4) == 0) message = message[..random.Next(message.Length + 1)];

            long allocated = AllocatedBy(message, out bool decoded);
            // Over budget once may be a cost the process pays once (the runtime compiling or setting up a type on
            // this path): read it again on a fresh thread, whose empty text cache charges its strings anew.
            if (allocated > WireLimits.AllocationBudget(message.Length)) allocated = AllocatedOnFreshThread(message, out decoded);

            Assert.True(allocated <= WireLimits.AllocationBudget(message.Length),
                $"{message.Length}-byte message allocated {allocated} bytes");
            if (!decoded) refused++;
        }
        // Guards the test itself: if nearly all of the 4000 messages still decoded, the budget
        // check would say little about forged counts.
        Assert.True(refused > 1000, "the mutations should mostly make messages that are refused");
    }

    [Fact]
    public void Nested_arrays_each_claiming_the_rest_of_the_message_are_refused_at_the_cost_of_one()
    {
        var message = ForgedValues.NestedClaims(244 * 1024);

        long allocated = AllocatedBy(message, out bool decoded);

        Assert.False(decoded);
        // One level's element slots (eight bytes a claimed byte) and no more: the second level finds its bytes owed.
        Assert.InRange(allocated, 1, 9L * message.Length + 16 * 1024);
    }

    /// <summary>
    /// These values need far more memory than wire space. A flag, for example, is a tag and one
    /// byte when encoded, but fills an eight-byte slot in a 64-bit process's object array.
    /// </summary>
    public static TheoryData<string, object> CostlyRealValues() => new()
    {
        { "flags", Enumerable.Range(0, 20_000).Select(i => (object?)(i % 2 == 0)).ToArray() },
        { "byte table of flags", Enumerable.Range(0, 256).ToDictionary(i => (byte)i, i => (object?)true) },
        { "short keys", Enumerable.Range(0, 5_000).ToDictionary(i => i.ToString("x"), _ => (object?)null) },
        { "empty arrays", Enumerable.Range(0, 10_000).Select(_ => (object?)Array.Empty<object?>()).ToArray() },
    };

    [Theory]
    [MemberData(nameof(CostlyRealValues))]
    public void Real_values_at_their_most_costly_still_fit_the_budget(string what, object value)
    {
        var message = WireCodec.Encode(value);

        // No allocation is measured here; the decode has to succeed, and its error text is shown
        // if it does not.
        Assert.True(WireCodec.TryDecode(message, null, out var decoded, out var error), $"{what}: {error}");
        Assert.True(WireCodec.DeepEquals(value, decoded));
    }

    [Fact]
    public void Small_ints_bytes_and_bools_decode_to_shared_boxes_and_other_values_to_their_own()
    {
        var message = WireCodec.Encode(new object?[] { 7, -128, 1023, (byte)200, true, false, 1024, 3.5f });

        Assert.True(WireCodec.TryDecode(message, null, out var first, out _));
        Assert.True(WireCodec.TryDecode(message, null, out var second, out _));

        var a = (object?[])first!;
        var b = (object?[])second!;
        // The first six items are the shared ones, with 1023 still among them and 1024 at index 6
        // already outside. The slots hold objects, so Same compares the decoder's own boxes and
        // boxes nothing anew.
        for (int i = 0; i < 6; i++) Assert.Same(a[i], b[i]);
        Assert.NotSame(a[6], b[6]);
        Assert.NotSame(a[7], b[7]);
        Assert.True(WireCodec.DeepEquals(a, b));
    }
}
