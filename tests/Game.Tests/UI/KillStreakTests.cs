/*
 * Drives the HUD's kill streak notice with kill and death events and reads back its text, its
 * waiting queue and the player's score. The constructor opens a one-player TDM room, builds a HUD
 * for that client and steps two frames. Most tests then replace Manager.Data with a small table
 * before the first kill. Kill() dispatches one event and steps, so Shown reads what the display
 * made of it. The notifier table is unloaded before and after a test because it is reached
 * statically and would otherwise carry over.
 */
using Engine;
using Multiplayer.Client;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class KillStreakTests : IDisposable
{
    readonly HudFixture fixture = new();
    readonly MultiplayerClient client;
    readonly HudBuild hud;

    public KillStreakTests()
    {
        zq_KillNotifierData.Unload();
        client = fixture.StartRoom("TDM", 4, "A")[0].Client;
        hud = fixture.AddHud(client).Hud;
        fixture.Step(2);
    }

    public void Dispose()
    {
        zq_KillNotifierData.Unload();
        fixture.Dispose();
    }

    zq_KillNotifier Notifier => hud.KillStreak;
    zq_KillStreakManager Manager => Notifier.Manager!;
    /// <summary>
    /// Tests activeSelf first, so text left in a hidden notice does not count as shown.
    /// </summary>
    string Shown => Notifier.Content!.activeSelf ? Notifier.KillText!.text : "";

    /// <summary>A first kill and a double kill worth 10, as a small table would have them.</summary>
    static zq_KillNotifierData TwoSteps(bool overrideOnNew = true) => new()
    {
        KillsStreaks = [new KillStreakInfo { KillName = "Kill" }, new KillStreakInfo { KillName = "Double Kill", ExtraScore = 10 }],
        OverrideOnNewStreak = overrideOnNew,
    };

    void Kill(string killed = "B", bool headshot = false)
    {
        // "A" is the name the room was started with, so the kill belongs to the local player.
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo { Killer = "A", Killed = killed, byHeadShot = headshot });
        fixture.Step(2);
    }

    [Fact]
    public void Kills_past_the_table_reuse_its_last_step_and_read_as_ordinals()
    {
        Manager.Data = TwoSteps();
        var texts = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Kill();
            texts.Add(Shown);
        }
        // The step's KillName does not appear: "Double Kill" reads as "2ND KILL", because the text
        // is made from the streak's count.
        Assert.Equal(["1ST KILL", "2ND KILL", "3RD KILL", "4TH KILL"], texts);
        // Each kill from the second on grants the double kill's 10.
        Assert.Equal(30, client.LocalPlayer.GetPlayerScore());
    }

    [Fact]
    public void The_shipped_table_counts_in_ordinals()
    {
        for (int i = 0; i < 4; i++) Kill();
        Assert.Equal("4TH KILL", Shown);
        Assert.Equal(10 + 20 + 30, client.LocalPlayer.GetPlayerScore());
    }

    [Fact]
    public void A_death_ends_the_streak_drops_what_waits_and_the_next_kill_shows_again()
    {
        Manager.Data = TwoSteps(overrideOnNew: false);
        Kill();
        Kill();
        Kill();
        // With overriding off, the first kill keeps the screen, so kills 2 and 3 are the two that
        // wait.
        Assert.Equal(2, Manager.queueNotifiers.Count);

        zq_EventHandler.DispatchPlayerLocalDeathEvent();
        fixture.Step(2);
        Assert.Equal("", Shown);
        Assert.Empty(Manager.queueNotifiers);
        Assert.Equal(0, Manager.currentStreak);
        // Gives a dropped notice time to come up after all, which an immediate check would miss.
        fixture.Run(5);
        Assert.Equal("", Shown);

        Kill();
        Assert.Equal("1ST KILL", Shown);
    }

    [Fact]
    public void Waiting_steps_keep_their_own_numbers_and_show_one_after_another()
    {
        // Kills 2 and 3 share the table's second step; each waits as its own copy.
        Manager.Data = TwoSteps(overrideOnNew: false);
        Kill();
        Kill();
        Kill();
        var texts = new List<string> { Shown };
        for (int i = 0; i < 2; i++)
        {
            // One wait of 3.5 seconds must let exactly one notice end and the next appear, or the
            // list of texts would skip or repeat an entry.
            fixture.Run(3.5);
            texts.Add(Shown);
        }
        Assert.Equal(["1ST KILL", "2ND KILL", "3RD KILL"], texts);
        fixture.Run(3.5);
        Assert.False(Notifier.isShowing);
        Assert.Equal(0, Manager.Data!.KillsStreaks[1].killID); // the table's own record is untouched
    }

    [Fact]
    public void A_skipped_step_shows_nothing_and_grants_nothing_but_counts()
    {
        // The first kill meets the skipped step, so its 50 is not paid. The second still reads
        // "2ND" and earns 5, which shows that the skipped kill was counted.
        Manager.Data = new zq_KillNotifierData { KillsStreaks = [new KillStreakInfo { Skip = true, ExtraScore = 50 }, new KillStreakInfo { ExtraScore = 5 }] };
        Kill();
        Assert.Equal("", Shown);
        Assert.Equal(0, client.LocalPlayer.GetPlayerScore());
        Kill();
        Assert.Equal("2ND KILL", Shown);
        Assert.Equal(5, client.LocalPlayer.GetPlayerScore());
    }

    [Fact]
    public void An_empty_table_shows_nothing_and_warns_once()
    {
        using var log = Log.Capture();
        Manager.Data = new zq_KillNotifierData();
        Kill();
        Kill();
        Assert.Equal("", Shown);
        Assert.Single(log.Warnings, w => w.Contains("kill notifier"));
    }

    /// <summary>
    /// 11, 12, 13 and 111 take "th" although they end in 1, 2 or 3, while 21 and 101 follow their
    /// last digit. Zero and negative numbers come back without a suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void Ordinals(int n, string expected) => Assert.Equal(expected, zq_KillNotifierUtils.AddOrdinal(n));
}
