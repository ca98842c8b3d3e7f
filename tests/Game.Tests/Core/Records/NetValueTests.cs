using TARQ.Runtime;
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
}
