/*
 * Checks a TARQPlayer that has no network view behind it: which values it keeps, and where
 * GetPlayerPropertie finds its numbers. A bot's numbers come from KitLinks.BotStats, looked up by
 * the bot's name. A bot or key that is not known leads to a logged warning and a fallback result,
 * not an exception.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.AI;
using Xunit;

namespace Game.Tests.Core.Records;

public class TARQPlayerTests
{
    [Fact]
    public void Bot_without_a_view_has_no_actor_number() =>
        Assert.Equal(-1, new TARQPlayer(null, isRealPlayer: false, isAlive: true).ActorNumber);

    [Fact]
    public void Built_without_a_view_keeps_only_the_flags()
    {
        var p = new TARQPlayer(null, isRealPlayer: false, isAlive: false);

        // Name and team come from the view's data, so without one they stay at "" and Team.None.
        Assert.Equal((false, false, "", Team.None), (p.isRealPlayer, p.isAlive, p.Name, p.Team));
        Assert.Null(p.Actor);
    }

    [Fact]
    public void Unknown_bot_reports_zero_kills_after_the_warning()
    {
        using var host = EngineHost.ForTests();
        using var log = Log.Capture();
        var bot = new TARQPlayer { Name = "BOT Lena", isRealPlayer = false };

        Assert.Equal(0, bot.GetPlayerPropertie("Kills"));
        Assert.Contains("Bot BOT Lena not found in AI Manager, this could be a de-sync issue.", log.Warnings);
        // Even for an unknown bot the statistics are an object carrying its name, so the caller
        // gets no null here.
        Assert.Equal("BOT Lena", bot.GetBotStats().Name);
    }

    [Fact]
    public void Known_bot_reads_its_statistics()
    {
        var bots = new FakeBots { Stats = { ["BOT Omar"] = new TARQBotProperties { Name = "BOT Omar", Kills = 4, Deaths = 2, Score = 250 } } };
        // The link is static and is cleared in the finally block, or later tests would find this
        // bot too.
        KitLinks.BotStats = bots;
        try
        {
            var bot = new TARQPlayer { Name = "BOT Omar", isRealPlayer = false };
            Assert.Equal((4, 2, 250), (bot.GetPlayerPropertie("Kills"), bot.GetPlayerPropertie("Deaths"), bot.GetPlayerPropertie("Score")));
        }
        finally { KitLinks.Clear(); }
    }

    [Fact]
    public void Other_keys_are_not_kept()
    {
        using var host = EngineHost.ForTests();
        using var log = Log.Capture();

        // An unsupported key gives null, not the 0 of an unknown bot, so a caller that unboxes the
        // result must expect both.
        Assert.Null(new TARQPlayer().GetPlayerPropertie("Assists"));
        Assert.Contains("Property Assists has not been setup yet.", log.Warnings);
    }

    /// <summary>
    /// No network link is set here, so there is no room to search by nick, and the lookup ends in
    /// null.
    /// </summary>
    [Fact]
    public void Real_player_outside_a_room_has_no_network_player() =>
        Assert.Null(new TARQPlayer { Name = "Ann" }.GetNetworkPlayer());
}
