/*
 * Covers the byte count formatter and the network statistics overlay. The formatter is called
 * directly, while the overlay is added to a client in a rigged room and judged after the rig's
 * clock has been stepped, once with the game data's switch on and once without it.
 */
using Engine;
using Game.Tests.Network;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.RoomServices;

public sealed class NetworkStatsTests
{
    /// <summary>
    /// The unit changes before 1024 is reached: 1023 MB without decimals becomes 1 GB (0.999
    /// rounded), while 999 MB stays. One byte short of 1 MB also rounds up to 1.0 MB. A negative
    /// count keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0L, 1, "0.0 bytes")]
    [InlineData(512L, 0, "512 bytes")]
    [InlineData(1536L, 1, "1.5 KB")]
    [InlineData(1048575L, 1, "1.0 MB")]
    [InlineData(1023L * 1024 * 1024, 0, "1 GB")]
    [InlineData(999L * 1024 * 1024, 0, "999 MB")]
    [InlineData(-2048L, 1, "-2.0 KB")]
    [InlineData(5L * 1024 * 1024 * 1024, 2, "5.00 GB")]
    public void Byte_counts_take_the_suffix_of_their_size(long value, int decimals, string expected) =>
        Assert.Equal(expected, ByteSize.Format(value, decimals));

    [Fact]
    public void Negative_decimal_places_are_an_error() =>
        Assert.Equal("decimalPlaces", Assert.Throws<ArgumentOutOfRangeException>(() => ByteSize.Format(10, -1)).ParamName);

    [Fact]
    public void The_overlay_reads_the_connections_figures_every_few_seconds_when_the_game_data_asks()
    {
        using var rig = new RoomRig(data => data.ShowNetworkStats = true);
        var entries = rig.Match.StartRoom(MatchRig.RoomProperties(), "A", "B");
        zq_VelorNetworkStats? stats = null;
        RoomRig.Build(entries[0], root => stats = MatchRig.Child(root, "Stats").AddComponent<zq_VelorNetworkStats>());
        // No rows exist after 4.5 seconds and they do after 5.5, so the first reading falls
        // between the two.
        rig.Run(4.5);
        Assert.True(stats!.isInitialized);
        Assert.Empty(stats.ValuesList);
        rig.Run(1.0);

        var rows = stats.ValuesList.Select(r => r.Variable).ToList();
        Assert.Contains("Ping", rows);
        Assert.Contains("Bytes In", rows);
        Assert.Equal(["Out Calls", "In Calls"], rows[^2..]);
        Assert.True(long.Parse(stats.ValuesList[^1].Value) > 0);
    }

    [Fact]
    public void Without_the_game_datas_switch_the_overlay_removes_itself()
    {
        using var rig = new RoomRig();
        var entries = rig.Match.StartRoom(MatchRig.RoomProperties(), "A");
        zq_VelorNetworkStats? stats = null;
        RoomRig.Build(entries[0], root => stats = MatchRig.Child(root, "Stats").AddComponent<zq_VelorNetworkStats>());
        rig.Run(0.2);
        // The variable still refers to the removed component, so IsAlive is asked instead of
        // comparing with null.
        Assert.False(stats!.IsAlive);
    }
}
