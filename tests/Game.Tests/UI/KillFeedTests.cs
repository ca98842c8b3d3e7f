/*
 * Follows kill feed lines from the message table to the row on screen. Most tests hand a table
 * straight to OnMessageReceive, which fills a row from the panel's pool; others call TryRead alone
 * to see what it accepts and what it resets. The last two put several clients in one room and send
 * lines over the harness network, so they step more frames before reading. The first child of the
 * panel is the newest line, while pool order stays fixed.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class KillFeedTests : IDisposable
{
    readonly HudFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds a table as a kill arrives, with type 0 under "mt". Tests change or remove entries to
    /// get other cases.
    /// </summary>
    static Dictionary<string, object?> Kill(string killer, string killed, int gunId, bool headshot = false) => new()
    {
        ["mt"] = 0, ["killer"] = killer, ["killed"] = killed, ["gunid"] = gunId, ["team"] = (int)Team.Team1, ["headshot"] = headshot,
    };

    [Fact]
    public void The_seventh_line_reuses_the_first_row_and_puts_it_on_top()
    {
        var (_, hud, feed) = fx.AddHud(null);
        fx.Step(2);
        var panel = hud.KillFeedPanel;
        // Six lines use up the whole pool, and the newest stands at child 0.
        for (int i = 1; i <= 6; i++) feed.OnMessageReceive(Kill("K" + i, "V" + i, 0));
        var firstRow = panel.pool![0];
        Assert.Equal("K6", ((zq_KillFeedUIBinding)panel.KillfeedPanel!.GetChild(0).GetComponent<zq_KillFeedUIBindingBase>()!).KillerText!.text);

        feed.OnMessageReceive(Kill("K7", "V7", 0));
        // The seventh line takes the oldest row, pool entry 0, and moves it to the top instead of
        // adding a child.
        Assert.Same(firstRow.transform, panel.KillfeedPanel.GetChild(0));
        Assert.Equal("K7", ((zq_KillFeedUIBinding)firstRow).KillerText!.text);
        Assert.Equal(6, panel.KillfeedPanel.childCount);
    }

    /// <summary>
    /// Negative gun ids pick custom icons: -3 means index 2, so three icons are enough and two are
    /// not. With no such icon the image is hidden.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void A_kill_with_gun_id_minus_3_shows_custom_icon_2(int icons, bool shown)
    {
        var (_, hud, feed) = fx.AddHud(null);
        fx.Step(2);
        var sprites = new List<Engine.UI.Sprite>();
        for (int i = 0; i < icons; i++)
        {
            var sprite = HudSprites.Get("custom " + i);
            sprites.Add(sprite);
            feed.AddCustomIcon(new CustomIcons { Name = "custom " + i, Icon = sprite });
        }
        feed.OnMessageReceive(Kill("A", "B", -3));

        var row = (zq_KillFeedUIBinding)hud.KillFeedPanel.pool![0];
        Assert.Equal(shown, row.WeaponIconImg!.gameObject.activeSelf);
        if (shown) Assert.Same(sprites[2], row.WeaponIconImg.sprite);
    }

    [Fact]
    public void Rows_fade_out_after_ten_seconds()
    {
        var (_, hud, feed) = fx.AddHud(null);
        fx.Step(2);
        feed.OnMessageReceive(Kill("A", "B", 0, headshot: true));
        var row = (zq_KillFeedUIBinding)hud.KillFeedPanel.pool![0];
        Assert.True(row.KillTypeImage!.gameObject.activeSelf);
        // The row is still active at 10.5 seconds, while it fades, and gone by 11.5.
        fx.Run(10.5);
        Assert.True(row.gameObject.activeSelf);
        fx.Run(1);
        Assert.False(row.gameObject.activeSelf);
    }

    [Fact]
    public void A_team_message_colours_the_name_and_keeps_it_plain()
    {
        var (_, hud, feed) = fx.AddHud(null);
        fx.Step(2);
        feed.OnMessageReceive(new Dictionary<string, object?> { ["mt"] = 1, ["killer"] = "<b>Ash</b>", ["message"] = "Join in  BRAVO", ["team"] = (int)Team.Team2 });
        var row = (zq_KillFeedUIBinding)hud.KillFeedPanel.pool![0];
        string hex = HudText.Hex(Team.Team2.GetTeamColor());
        // Only the name is coloured and made plain; the message follows unchanged, with both its
        // spaces.
        Assert.Equal($"<color=#{hex}>{HudText.Plain("<b>Ash</b>")}</color> Join in  BRAVO", row.KillerText!.text);
        Assert.False(row.KilledText!.gameObject.activeSelf);
    }

    /// <summary>
    /// The cases are a null killer, a missing "killed" entry and an unknown message type. The first
    /// value is used only in the killer case.
    /// </summary>
    [Theory]
    [InlineData(null, "killer")]
    [InlineData("text", "killed")]
    [InlineData(7, "unknown type")]
    public void Malformed_lines_are_dropped(object? killerValue, string what)
    {
        using var log = Log.Capture();
        var table = what == "unknown type" ? new Dictionary<string, object?> { ["mt"] = 7 } : Kill("A", "B", 0);
        if (what == "killer") table["killer"] = killerValue;
        if (what == "killed") table.Remove("killed");
        Assert.False(zq_KillFeed.TryRead(table, out _));
        // A warning is required only for the two broken kill lines, not for the unknown type.
        if (what != "unknown type") Assert.Contains(log.Warnings, w => w.Contains("Kill feed line dropped"));
    }

    [Fact]
    public void A_line_read_into_the_record_of_the_last_keeps_nothing_of_it()
    {
        // One record is read into twice, so whatever the second line lacks must be reset and not
        // left over from the kill.
        var record = new KillFeed();
        var kill = Kill("A", "B", 3);
        kill["headshot"] = true;
        Assert.True(zq_KillFeed.TryRead(kill, record));
        Assert.True(record.HeadShot);

        Assert.True(zq_KillFeed.TryRead(new Dictionary<string, object?> { ["mt"] = (int)KillFeedMessageType.Message, ["message"] = "hello" }, record));

        Assert.Equal(KillFeedMessageType.Message, record.messageType);
        Assert.Equal("hello", record.Message);
        // Names go back to empty strings rather than null, and the gun, the head-shot flag and the
        // team to their defaults.
        Assert.Equal(("", "", 0, false, Team.None), (record.Killer, record.Killed, record.GunID, record.HeadShot, record.KillerTeam));
    }

    [Fact]
    public void Kills_reach_every_client_and_a_leaver_is_announced_only_locally()
    {
        var clients = fx.StartRoom("FFA", 8, "Ash", "Birch", "Cedar");
        var a = fx.AddHud(clients[0].Client);
        var b = fx.AddHud(clients[1].Client);
        // Half a second of frames lets both HUDs wake and their join lines arrive before the kill
        // is sent. Cedar has no HUD, so the fixture services that client itself.
        fx.Step(30);

        a.Feed.SendKillMessageEvent(new FeedData { LeftText = "Ash", RightText = "Birch", Team = Team.All }.AddData("gunid", 2).AddData("headshot", true));
        fx.Step(30);
        foreach (var hud in new[] { a.Hud, b.Hud })
        {
            var top = (zq_KillFeedUIBinding)hud.KillFeedPanel.KillfeedPanel!.GetChild(0).GetComponent<zq_KillFeedUIBindingBase>()!;
            Assert.Equal(("Ash", "Birch"), (top.KillerText!.text, top.KilledText!.text));
            Assert.True(top.KillTypeImage!.gameObject.activeSelf);
        }

        // A departure is the case where both remaining clients could announce the same thing to
        // each other.
        clients[2].Client.LeaveRoom();
        fx.Step(30);
        foreach (var hud in new[] { a.Hud, b.Hud })
        {
            var top = (zq_KillFeedUIBinding)hud.KillFeedPanel.KillfeedPanel!.GetChild(0).GetComponent<zq_KillFeedUIBindingBase>()!;
            Assert.Equal("Cedar Left of match", top.KillerText!.text);
        }
        // Each client writes the line itself and sends nothing: one line per feed.
        Assert.Equal(1, CountLines(a.Hud, "Cedar Left of match"));
        Assert.Equal(1, CountLines(b.Hud, "Cedar Left of match"));
    }

    [Fact]
    public void A_client_that_wakes_in_a_room_tells_everybody_it_joined()
    {
        var clients = fx.StartRoom("FFA", 8, "Ash", "Birch");
        var a = fx.AddHud(clients[0].Client);
        fx.Step(10);
        // Birch's HUD wakes when that client is already in the room, and Ash's feed, running by
        // then, must receive the line once.
        fx.AddHud(clients[1].Client);
        fx.Step(30);
        Assert.Equal(1, CountLines(a.Hud, "Birch Joined in the match"));
    }

    /// <summary>
    /// Counts active rows only, because a faded row goes back to the pool and may still hold its
    /// old text.
    /// </summary>
    static int CountLines(HudBuild hud, string text) =>
        hud.KillFeedPanel.pool!.Count(r => r.gameObject.activeSelf && ((zq_KillFeedUIBinding)r).KillerText!.text == text);
}
