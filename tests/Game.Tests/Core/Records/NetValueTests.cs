using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Core.Records;

public class NetValueTests
{
    public enum Small : byte { One = 1, Two = 2 }

    public static TheoryData<object?, bool, Team> TeamValues => new()
    {
        { 1, true, Team.Team1 },
        { (byte)2, true, Team.Team2 },
        { 3L, true, Team.All },
        { Team.Team2, true, Team.Team2 },
        { "Team1", true, Team.Team1 },
        { 99, false, Team.None },
        { -1, false, Team.None },
        { "7", false, Team.None },
        { 1.0f, false, Team.None },
        { null, false, Team.None },
    };

    [Theory]
    [MemberData(nameof(TeamValues))]
    public void An_enum_is_read_from_its_number_its_name_or_itself_and_an_undefined_one_is_refused(object? value, bool read, Team expected)
    {
        Assert.Equal(read, NetValue.TryEnum(value, out Team team));
        Assert.Equal(expected, team);
    }

    [Theory]
    [InlineData(2, true, Small.Two)]
    [InlineData(3, false, default(Small))]
    [InlineData(257, true, Small.One)] // a byte-sized enum keeps the conversion it always had: the low byte
    public void An_enum_narrower_than_an_int_reads_as_before(int value, bool read, Small expected)
    {
        Assert.Equal(read, NetValue.TryEnum(value, out Small small));
        Assert.Equal(expected, small);
    }

    // Every wire number type, in and out of the enum's range and its underlying size: a number reads as the
    // value the runtime's own conversion gives, and only a defined one passes.
    public static TheoryData<object> Numbers => new()
    {
        0, 1, 2, 3, 4, -1, 255, 256, 257, 259, 65539, -253, int.MaxValue, int.MinValue,
        (byte)2, (sbyte)-1, (short)258, (ushort)65535, 3L, 4294967298L, long.MaxValue,
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_reads_as_the_enum_value_the_runtime_converts_it_to(object number)
    {
        Check<Team>(number);
        Check<BotGameState>(number);
        Check<Small>(number);
    }

    static void Check<T>(object number) where T : struct, Enum
    {
        bool fits = NetValue.TryInt(number, out int n);
        var converted = fits ? (T)Enum.ToObject(typeof(T), n) : default;
        bool expected = fits && Enum.IsDefined(converted);

        Assert.Equal(expected, NetValue.TryEnum(number, out T read));
        Assert.Equal(expected ? converted : default, read);
    }
}
