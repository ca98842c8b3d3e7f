/*
 * Pins the texts that carry bot statistics and team slots, and the rules for bot names. The
 * statistics tests share one example and compare by encoding the decoded records again, so a
 * single string covers every field. Bad entries must cost a captured warning and leave their
 * neighbours intact.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;
using Slot = TARQ.Runtime.AI.zq_AIMananger.PlayersSlots;

namespace Game.Tests.AI;

public sealed class BotSyncTextTests
{
    /// <summary>
    /// Fields in order: name, kills, deaths, score, team number, view ID, with a bar closing each
    /// record. BOT B's zeros are counts left unset.
    /// </summary>
    const string Example = "BOT A,3,1,150,1,2001|BOT B,0,0,0,2,2002|";

    [Fact]
    public void The_example_records_encode_exactly_and_decode_back()
    {
        var records = new List<TARQBotProperties>
        {
            new() { Name = "BOT A", Kills = 3, Deaths = 1, Score = 150, Team = Team.Team1, ViewID = 2001 },
            new() { Name = "BOT B", Team = Team.Team2, ViewID = 2002 },
        };
        Assert.Equal(Example, BotSyncTexts.EncodeStats(records));
        Assert.Equal("", BotSyncTexts.EncodeStats([]));

        var back = BotSyncTexts.DecodeStats(Example);
        Assert.Equal(Example, BotSyncTexts.EncodeStats(back));
        Assert.Equal((3, 1, 150, Team.Team1, 2001), (back[0].Kills, back[0].Deaths, back[0].Score, back[0].Team, back[0].ViewID));
    }

    /// <summary>
    /// In order: kills that are no number, too few fields, an unknown team 9, an empty name, a
    /// seventh field, and a name the example already holds.
    /// </summary>
    [Theory]
    [InlineData("BOT C,x,1,150,1,2003|")]
    [InlineData("BOT C,3,1|")]
    [InlineData("BOT C,3,1,150,9,2003|")]
    [InlineData(",3,1,150,1,2003|")]
    [InlineData("BOT C,3,1,150,1,2003,7|")]
    [InlineData("BOT A,9,9,9,1,9|")]
    public void A_bad_statistics_entry_is_skipped_with_a_warning_and_the_good_ones_stay(string bad)
    {
        using var log = Log.Capture();
        var records = BotSyncTexts.DecodeStats(Example + bad);
        Assert.Equal(Example, BotSyncTexts.EncodeStats(records));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Slots_encode_team_1_then_the_ampersand_then_team_2_and_extra_entries_are_skipped_on_reading()
    {
        var team1 = new List<Slot> { new() { Player = "Ann" }, new() { Bot = "BOT A" } };
        var team2 = new List<Slot> { new() { Bot = "BOT B" } };
        Assert.Equal("Ann,|,BOT A|&,BOT B|", BotSyncTexts.EncodeSlots(team1, team2, oneTeam: false));
        Assert.Equal("Ann,|,BOT A|&", BotSyncTexts.EncodeSlots(team1, team2, oneTeam: true));

        using var log = Log.Capture();
        // The lists' lengths are the capacity for reading: two places for team 1, one for team 2.
        var read1 = new List<Slot> { new(), new() };
        var read2 = new List<Slot> { new() };
        BotSyncTexts.DecodeSlots("Ann,|,BOT A|Bob,|&,BOT B|x|", read1, read2, oneTeam: false);
        Assert.Equal(("Ann", ""), (read1[0].Player, read1[0].Bot));
        Assert.Equal(("", "BOT A"), (read1[1].Player, read1[1].Bot));
        Assert.Equal("BOT B", read2[0].Bot);
        Assert.Equal(2, log.Warnings.Count()); // a third team-1 slot, and a malformed team-2 entry
    }

    [Fact]
    public void Names_are_drawn_once_each_stay_unique_and_fall_back_to_numbered_bots()
    {
        GameRandom.InitState(3);
        // Two distinct names for four draws, so two results must be numbered. Sorting the set
        // keeps the draw order out of the comparison.
        var pool = new BotNamePool(["Ann", "Ann", "Bob"]);
        var taken = new HashSet<string>();
        for (int i = 0; i < 4; i++) taken.Add(pool.Draw("BOT {0}", taken.Contains));
        Assert.Equal(["BOT 1", "BOT 2", "BOT Ann", "BOT Bob"], taken.Order());
        Assert.Equal(0, pool.Count);
    }

    /// <summary>
    /// Comma, bar and ampersand divide the sync texts, so a name holding one would split its own
    /// record. The last case also loses a stray bracket and the outer blanks.
    /// </summary>
    [Theory]
    [InlineData("Ann,Bob", "AnnBob")]
    [InlineData("A|B&C", "ABC")]
    [InlineData("<color=red>Eve</color>", "Eve")]
    [InlineData(" <b>Max</b> > ", "Max")]
    public void Names_lose_the_separators_and_markup(string raw, string clean) => Assert.Equal(clean, BotNamePool.Clean(raw));
}
