using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Core.Records;

public class NetValueTests
{
    // Every wire number type, in and out of the enum's range and its underlying size: a number reads as the
    // value the runtime's own conversion gives, and only a defined one passes.
    public static TheoryData<object> Numbers => new()
    {
        0, 1, 2, 3, 4, -1, 255, 256, 257, 259, 65539, -253, int.MaxValue, int.MinValue,
        (byte)2, (sbyte)-1, (short)258, (ushort)65535, 3L, 4294967298L, long.MaxValue,
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_reads_as_the_enum_value_it_converts_to(object number)
    {
        Check<Team>(number);
        Check<BotGameState>(number);
        Check<AIRemoteCallType>(number);
    }

    static void Check<T>(object number) where T : struct, Enum
    {
        bool fits = NetValue.TryInt(number, out int n);
        var converted = fits ? (T)Enum.ToObject(typeof(T), n) : default;
        bool expected = fits && Enum.IsDefined(converted);

        Assert.Equal(expected, NetValue.TryEnum(number, out T read));
        Assert.Equal(expected ? converted : default, read);
    }

    [Theory]
    [InlineData("Team2", true, Team.Team2)]
    [InlineData("2", false, Team.None)]
    [InlineData("-1", false, Team.None)]
    [InlineData("Nobody", false, Team.None)]
    [InlineData("", false, Team.None)]
    public void A_name_reads_only_as_a_defined_name(string text, bool ok, Team expected)
    {
        Assert.Equal(ok, NetValue.TryEnum(text, out Team read));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_boxed_enum_reads_as_itself_and_other_values_fail()
    {
        Assert.True(NetValue.TryEnum(Team.All, out Team all));
        Assert.Equal(Team.All, all);
        Assert.False(NetValue.TryEnum((Team)9, out Team _));
        Assert.False(NetValue.TryEnum(2.0f, out Team _));
        Assert.False(NetValue.TryEnum(null, out Team _));
    }
}
