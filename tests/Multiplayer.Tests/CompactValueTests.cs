/*
 * Checks the short wire forms of rotations, positions, half vectors, small ints and value lists by
 * writing each with a WireWriter and reading it back with a WireReader. The round trips pin the
 * exact length as well as the accuracy, so a change of format shows up even when the values still
 * match. Asserted lengths include the leading type byte, which the names of the rotation and half
 * vector tests leave out. Cut or forged input has to end in a WireFormatException.
 */
using System.Numerics;
using Multiplayer.Wire;
using Xunit;

namespace Multiplayer.Tests;

public class CompactValueTests
{
    public static TheoryData<Quaternion> Rotations() => new()
    {
        Quaternion.Identity,
        new Quaternion(0f, 0f, 0f, -1f), // the same turn as the identity
        Quaternion.CreateFromYawPitchRoll(3.1f, 0f, 0f),
        Quaternion.CreateFromYawPitchRoll(-2.4f, 0.7f, -0.3f),
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), // largest part X
        Quaternion.Negate(Quaternion.CreateFromYawPitchRoll(0.5f, 1.2f, 2.9f)), // largest part negative
        new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), // four equal parts
        new Quaternion(0f, 0f, 0f, 3f), // not unit length
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_rotation_comes_back_within_a_fifth_of_a_degree_in_four_bytes(Quaternion q)
    {
        var w = new WireWriter();
        w.WriteRotation(q);
        // One type byte and the four bytes of the test's name.
        Assert.Equal(5, w.Length);
        var r = new WireReader(w.Written.ToArray());
        var back = r.ReadRotation();
        Assert.True(r.AtEnd);
        // The input is normalized first because one row has length 3, while the reader returns a
        // unit quaternion, as the last assertion checks to four decimals.
        float angle = AngleDegrees(Quaternion.Normalize(q), back);
        Assert.True(angle < 0.2f, $"{q} came back as {back}, {angle}° off");
        Assert.Equal(1f, back.Length(), 4);
    }

    /// <summary>
    /// The compact form takes 1 + 3 × 2 = 7 bytes and the whole form 1 + 3 × 4 = 13. A single axis
    /// that is too far out or NaN is enough to send all three whole, as 400 does in (400, 1, 2).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 7)]
    [InlineData(41.567f, -9.811f, 62.004f, 7)]
    [InlineData(-327.6f, 327.6f, 0.004f, 7)] // the edge of the compact range
    [InlineData(400f, 1f, 2f, 13)] // farther out: a plain vector, exact
    [InlineData(1f, float.NaN, 2f, 13)]
    public void A_position_comes_back_to_the_centimetre_in_seven_bytes_or_whole_when_far_out(float x, float y, float z, int bytes)
    {
        var v = new Vector3(x, y, z);
        var w = new WireWriter();
        w.WritePosition(v);
        Assert.Equal(bytes, w.Length);
        var r = new WireReader(w.Written.ToArray());
        var back = r.ReadPosition();
        Assert.True(r.AtEnd);
        // Rounding to a centimetre is off by at most 0.005 on each axis, and over three axes that
        // is 0.005 × √3 ≈ 0.0087. The whole form has to match exactly.
        if (bytes == 13) Assert.Equal(v, back);
        else Assert.True(Vector3.Distance(v, back) <= 0.0087f, $"{v} came back as {back}");
        // A generic read gets the same vector.
        Assert.Equal(back, new WireReader(w.Written.ToArray()).ReadValue());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4.3f, -9.81f, 0.125f)]
    [InlineData(35.7f, 2.1f, -48.25f)]
    public void A_half_vector_keeps_three_significant_figures_in_six_bytes(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        var w = new WireWriter();
        w.WriteHalfVector3(v);
        Assert.Equal(7, w.Length);
        var back = new WireReader(w.Written.ToArray()).ReadHalfVector3();
        // The allowance is relative to each component, 0.04825 for -48.25, because a half float
        // keeps significant digits and not fixed decimals. The small constant leaves room for
        // rounding when the component is zero.
        for (int i = 0; i < 3; i++) Assert.True(MathF.Abs(back[i] - v[i]) <= MathF.Abs(v[i]) / 1000f + 1e-6f, $"{v} came back as {back}");
    }

    [Fact]
    public void Compact_values_read_untyped_come_back_as_a_rotation_and_a_vector_and_a_short_one_is_refused()
    {
        var w = new WireWriter();
        w.WriteRotation(Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        w.WriteHalfVector3(new Vector3(1f, 2f, 3f));
        var r = new WireReader(w.Written.ToArray());
        Assert.IsType<Quaternion>(r.ReadValue());
        Assert.Equal(new Vector3(1f, 2f, 3f), Assert.IsType<Vector3>(r.ReadValue()));

        // The rotation fills bytes 0 to 4 and the half vector bytes 5 to 11, so the slices below
        // hold 3 of 5 and 4 of 7 bytes. The last check has all its bytes: ReadQuaternion refuses
        // the compact form, although ReadValue turns it into a Quaternion.
        var bytes = w.Written.ToArray();
        Assert.Throws<WireFormatException>(() => new WireReader(bytes.AsSpan(0, 3).ToArray()).ReadRotation());
        Assert.Throws<WireFormatException>(() => new WireReader(bytes.AsSpan(5, 4).ToArray()).ReadHalfVector3());
        Assert.Throws<WireFormatException>(() => new WireReader(bytes).ReadQuaternion());
    }

    /// <summary>
    /// Values from -128 to 127 fit one signed byte, which with the type byte makes 2; the rest need
    /// four bytes and make 5. The rows sit on both sides of each edge.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(127, 2)]
    [InlineData(-128, 2)]
    [InlineData(128, 5)]
    [InlineData(-129, 5)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(int.MinValue, 5)]
    public void An_untyped_int_travels_in_two_bytes_when_small_and_reads_back_as_an_int_either_way(int value, int bytes)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        Assert.Equal(bytes, w.Length);
        // IsType demands exactly int, so a small value that came back as a byte type would fail
        // even if the number matched.
        Assert.Equal(value, Assert.IsType<int>(new WireReader(w.Written.ToArray()).ReadValue()));
        var typed = new WireReader(w.Written.ToArray());
        Assert.Equal(value, typed.ReadInt());
        Assert.True(typed.AtEnd);
    }

    /// <summary>
    /// Each row holds the value to write, the vector expected back, the length in bytes and the
    /// allowed distance. That distance is 0 where the result must be exact: a position sent whole
    /// and the zero vector.
    /// </summary>
    public static TheoryData<object, Vector3, int, float> CompactVectors() => new()
    {
        { new WirePosition(new Vector3(41.567f, -9.811f, 62.004f)), new Vector3(41.567f, -9.811f, 62.004f), 7, 0.0087f },
        { new WirePosition(new Vector3(-327.6f, 327.6f, 0f)), new Vector3(-327.6f, 327.6f, 0f), 7, 0.0087f },
        { new WirePosition(new Vector3(900f, 1f, -2f)), new Vector3(900f, 1f, -2f), 13, 0f }, // far out: whole
        { new WireHalfVector3(new Vector3(0.0123f, -0.004f, 1f)), new Vector3(0.0123f, -0.004f, 1f), 7, 0.00002f },
        { new WireHalfVector3(Vector3.Zero), Vector3.Zero, 7, 0f },
    };

    [Theory]
    [MemberData(nameof(CompactVectors))]
    public void A_compact_vector_value_travels_short_and_arrives_as_a_plain_vector(object value, Vector3 expected, int bytes, float tolerance)
    {
        var w = new WireWriter();
        w.WriteValue(value);
        Assert.Equal(bytes, w.Length);
        var back = Assert.IsType<Vector3>(new WireReader(w.Written.ToArray()).ReadValue());
        Assert.True(Vector3.Distance(expected, back) <= tolerance, $"{expected} came back as {back}");
    }

    [Fact]
    public void A_value_list_reads_back_as_written_and_is_shorter_than_the_same_values_as_an_array()
    {
        object?[] values = [3, new WirePosition(new Vector3(1f, 2f, 3f)), "text", null, new object?[] { 1000, true }];
        var list = new WireWriter();
        list.WriteValueList(values);
        var array = new WireWriter();
        array.WriteValue(values);
        // The array starts with a type byte and a four-byte count, 5 in all; the list has only a
        // variable-length count, one byte for five values. The elements are the same in both, so
        // the difference is 4.
        Assert.Equal(array.Length - 4, list.Length);

        var r = new WireReader(list.Written.ToArray());
        var back = r.ReadValueList();
        Assert.True(r.AtEnd);
        // The position comes back as a plain Vector3, so the expected values differ from those
        // written in that element. The null and the nested array have to survive as they are.
        Assert.True(WireCodec.DeepEquals(new object?[] { 3, new Vector3(1f, 2f, 3f), "text", null, new object?[] { 1000, true } }, back));

        var empty = new WireWriter();
        empty.WriteValueList([]);
        Assert.Empty(new WireReader(empty.Written.ToArray()).ReadValueList());
    }

    [Fact]
    public void A_cut_or_forged_value_list_is_refused_as_malformed()
    {
        var w = new WireWriter();
        w.WriteValueList([7, new WireHalfVector3(Vector3.One), "shot"]);
        var bytes = w.Written.ToArray();
        // Tries each shorter prefix, including the empty one, where even the count is missing. The
        // full length is left out because it is valid.
        for (int length = 0; length < bytes.Length; length++)
        {
            var cut = bytes.AsSpan(0, length).ToArray();
            Assert.Throws<WireFormatException>(() => new WireReader(cut).ReadValueList());
        }
        // A count of a million values in six bytes, and a count whose variable-length number never ends.
        var forged = new WireWriter();
        // Only one small value follows the claimed million, so the reader has to notice that the
        // data runs out and report it as malformed.
        forged.WriteVarUInt(1_000_000);
        forged.WriteValue(1);
        Assert.Throws<WireFormatException>(() => new WireReader(forged.Written.ToArray()).ReadValueList());
        Assert.Throws<WireFormatException>(() => new WireReader([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]).ReadValueList());
    }

    /// <summary>
    /// Angle between two unit quaternions: the dot product is the cosine of half the angle, hence
    /// the factor 2. A dot of 1 gives 0° and a dot of 0 gives 180°.
    /// </summary>
    static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // q and -q are the same turn, so the sign is dropped. Rounding can lift the dot slightly
        // above 1, where Acos returns NaN and the comparison with the tolerance would fail for a
        // good result.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
