/*
 * Pins down the binary format that WireCodec writes and reads. Values go through encode and decode
 * and must return with the same content and the same runtime type, while hand-made or damaged
 * bytes must be refused with an error text instead of an exception. Player references depend on
 * the resolver function passed to the decoder, which turns an actor number into an object. Further
 * tests cover the limits on depth and size, repeated keys, the reuse of short texts, and the
 * strict equality the other tests rely on.
 */
using System.Numerics;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

public class WireFormatTests
{
    /// <summary>
    /// Being a record, two instances with the same number are equal, so a test that wants one
    /// particular instance has to use Assert.Same.
    /// </summary>
    private sealed record FakePlayer(int ActorNumber) : IActorReference;

    /// <summary>
    /// The list covers look-alikes that a loose format could merge, such as int, long and byte, and
    /// puts empty, null and nested items inside containers. Add a sample here when the codec learns
    /// a new type.
    /// </summary>
    public static TheoryData<object?> EveryType() => new()
    {
        null,
        42,
        -7L,
        1.5f,
        2.25,
        true,
        false,
        (byte)200,
        "héllo ∞",
        "",
        new Vector2(1, -2),
        new Vector3(1, 2, 3),
        new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new[] { 1, -2, int.MaxValue },
        new[] { "a", null, "" },
        new byte[] { 0, 1, 255 },
        new object?[] { 1, "two", null, new[] { 3 } },
        new Dictionary<string, object?> { ["rTr"] = 300, ["rFf"] = false, ["nested"] = new Dictionary<string, object?>() },
        new Dictionary<byte, object?> { [0] = 1.5f, [255] = new object?[] { 1L } },
        new Dictionary<string, object?>(),
    };

    [Theory]
    [MemberData(nameof(EveryType))]
    public void Every_type_round_trips_with_its_exact_type(object? value)
    {
        var bytes = WireCodec.Encode(value);

        Assert.True(WireCodec.TryDecode(bytes, null, out var decoded, out var error), error);
        // The type is compared on its own so that a failure names both types. The ?. lets the null
        // sample pass through, with null expected on both sides.
        Assert.Equal(value?.GetType(), decoded?.GetType());
        Assert.True(WireCodec.DeepEquals(value, decoded));
    }

    [Fact]
    public void Nested_values_keep_their_types_inside_tables()
    {
        // The same number 1 is stored as five types, so only the type written with each entry can
        // tell them apart after decoding.
        var table = new Dictionary<string, object?> { ["i"] = 1, ["l"] = 1L, ["f"] = 1f, ["d"] = 1.0, ["b"] = (byte)1 };

        WireCodec.TryDecode(WireCodec.Encode(table), null, out var decoded, out _);

        var back = Assert.IsType<Dictionary<string, object?>>(decoded);
        Assert.IsType<int>(back["i"]);
        Assert.IsType<long>(back["l"]);
        Assert.IsType<float>(back["f"]);
        Assert.IsType<double>(back["d"]);
        Assert.IsType<byte>(back["b"]);
    }

    [Fact]
    public void Null_and_an_empty_table_stay_different()
    {
        WireCodec.TryDecode(WireCodec.Encode(new Dictionary<byte, object?>()), null, out var empty, out _);
        WireCodec.TryDecode(WireCodec.Encode(null), null, out var none, out _);

        Assert.NotNull(empty);
        Assert.Empty(Assert.IsType<Dictionary<byte, object?>>(empty));
        Assert.Null(none);
    }

    [Fact]
    public void A_player_reference_travels_as_its_actor_number_and_decodes_to_null_when_gone()
    {
        var present = new FakePlayer(2);
        var bytes = WireCodec.Encode(new object?[] { new FakePlayer(2), new FakePlayer(3) });

        // The resolver knows actor 2 only. Actor 3 therefore becomes null in its slot, while the
        // array keeps its length and the decode goes on.
        WireCodec.TryDecode(bytes, actor => actor == 2 ? present : null, out var decoded, out _);

        var items = Assert.IsType<object?[]>(decoded);
        Assert.Same(present, items[0]);
        Assert.Null(items[1]);
    }

    [Fact]
    public void Without_a_room_a_player_reference_decodes_as_an_actor_number()
    {
        // With no resolver at all the number is kept as an ActorRef, unlike a resolver that
        // returns null, which loses it.
        WireCodec.TryDecode(WireCodec.Encode(new FakePlayer(5)), null, out var decoded, out _);

        Assert.Equal(new ActorRef(5), decoded);
    }

    [Fact]
    public void Every_truncation_of_a_message_is_refused_without_throwing()
    {
        var bytes = WireCodec.Encode(new Dictionary<string, object?>
        {
            ["a"] = new object?[] { 1, "text", new Vector3(1, 2, 3), new[] { "x" } },
            ["b"] = new Dictionary<byte, object?> { [1] = 2L },
        });

        // Stops one short of the full length, since the whole message is valid. Length 0 is
        // included, so an empty message must be refused too.
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.False(WireCodec.TryDecode(bytes[..length], null, out _, out var error));
            Assert.NotEmpty(error);
        }
    }

    /// <summary>
    /// Counts are four bytes, lowest first: FF FF FF 7F is int.MaxValue and FF FF FF FF is -1, and
    /// neither fits the message. The Int case carries one byte more than its four-byte payload. In
    /// the last case C3 opens a two-byte UTF-8 sequence, but 28 cannot continue it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 99 }, "unknown value tag")]
    [InlineData(new byte[] { (byte)WireType.Bool, 7 }, "bool byte")]
    [InlineData(new byte[] { (byte)WireType.IntArray, 0xFF, 0xFF, 0xFF, 0x7F }, "does not fit")]
    [InlineData(new byte[] { (byte)WireType.String, 0xFF, 0xFF, 0xFF, 0xFF }, "does not fit")]
    [InlineData(new byte[] { (byte)WireType.Int, 1, 0, 0, 0, 0 }, "trailing")]
    [InlineData(new byte[] { (byte)WireType.String, 2, 0, 0, 0, 0xC3, 0x28 }, "UTF-8")]
    public void Forged_data_is_refused_with_a_reason(byte[] bytes, string reason)
    {
        Assert.False(WireCodec.TryDecode(bytes, null, out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Short_texts_read_again_come_back_equal_and_shared_and_bad_ones_are_still_refused()
    {
        // Many distinct short texts, so that some share a slot of the reader's table of known texts.
        var texts = Enumerable.Range(0, 600).Select(i => $"key{i}").Append("\u00e9t\u00e9").Append(new string('x', 40)).ToArray();
        // The first pass fills the reader's table and the second reads from it, or decodes again
        // where another text has taken the slot. Both must give equal texts, so a slot collision
        // may cost a new string but never return the wrong one.
        var first = texts.Select(t => Decode(WireCodec.Encode(t))).ToArray();
        var again = texts.Select(t => Decode(WireCodec.Encode(t))).ToArray();
        Assert.Equal(texts, first);
        Assert.Equal(texts, again);
        // Index ^2 is the short accented text, which shows that sharing also works for text
        // outside ASCII. The 40-character text after it is checked for equality only.
        Assert.Same(again[^2], Decode(WireCodec.Encode(texts[^2])));

        var bad = new byte[] { (byte)WireType.String, 2, 0, 0, 0, 0xC3, 0x28 };
        Assert.False(WireCodec.TryDecode(bad, null, out _, out var error));
        Assert.Contains("UTF-8", error);
        // The same bytes are read a second time because a text stored before its check would be
        // found in the table and accepted now.
        Assert.False(WireCodec.TryDecode(bad, null, out _, out _), "a refused text is not remembered");

        static string Decode(byte[] bytes)
        {
            Assert.True(WireCodec.TryDecode(bytes, null, out var value, out var error), error);
            return Assert.IsType<string>(value);
        }
    }

    [Fact]
    public void A_repeated_table_key_is_refused()
    {
        var writer = new WireWriter();
        writer.WriteValue(new Dictionary<byte, object?> { [1] = 1, [2] = 2 });
        var bytes = writer.ToArray();
        // The search starts at index 6 to pass over earlier bytes, since the entry count is also 2
        // and would otherwise be found first.
        bytes[Array.IndexOf(bytes, (byte)2, 6)] = 1; // second key becomes 1 as well

        Assert.False(WireCodec.TryDecode(bytes, null, out _, out var error));
        Assert.Contains("repeated", error);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_both_ways()
    {
        // Each pass wraps the value in one more array, which gives MaxDepth + 2 levels and so
        // exceeds the limit.
        object? deep = 1;
        for (int i = 0; i < WireLimits.MaxDepth + 2; i++) deep = new object?[] { deep };

        Assert.False(WireCodec.TryEncode(deep, out _, out var writeError));
        Assert.Contains("deeper", writeError);

        // The encoder refuses such a value, so the reader's own check needs bytes built by hand:
        // each level is an array tag with a count of 1, and a null closes the innermost.
        var forged = new List<byte>();
        for (int i = 0; i < WireLimits.MaxDepth + 2; i++) forged.AddRange([(byte)WireType.ObjectArray, 1, 0, 0, 0]);
        forged.Add((byte)WireType.Null);
        Assert.False(WireCodec.TryDecode(forged.ToArray(), null, out _, out var readError));
        Assert.Contains("deeper", readError);
    }

    [Theory]
    [InlineData("unsupported")]
    [InlineData("oversized")]
    public void Values_that_cannot_travel_are_refused_when_encoding(string what)
    {
        // The unsupported date sits inside a table, so nested values must be checked too. The byte
        // array's content alone equals the message limit, and its tag and length push it over.
        object value = what == "unsupported"
            ? new Dictionary<string, object?> { ["k"] = DateTime.Now }
            : new byte[WireLimits.MaxMessageBytes];

        Assert.False(WireCodec.TryEncode(value, out var bytes, out var error));
        Assert.Null(bytes);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Deep_equality_tells_types_apart()
    {
        // Equality here is stricter than numeric equality: 0 and 0L differ, and so do 1 and 1f
        // inside otherwise equal tables. Without that, the round-trip tests could miss a changed
        // type.
        Assert.False(WireCodec.DeepEquals(0, 0L));
        Assert.False(WireCodec.DeepEquals(0, null));
        Assert.True(WireCodec.DeepEquals(new[] { 1, 2 }, new[] { 1, 2 }));
        Assert.False(WireCodec.DeepEquals(new Dictionary<string, object?> { ["a"] = 1 }, new Dictionary<string, object?> { ["a"] = 1f }));
    }
}
