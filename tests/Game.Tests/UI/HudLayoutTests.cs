/*
 * Measures the built HUD in screen pixels at several display sizes. BuildAt sets the display,
 * builds an offline HUD and steps it; R then reads the screen rectangle of a part. Two tests hand
 * named rectangles to AssertApartAndOnScreen, with a rule for the pairs that may overlap, and
 * another checks that parts lie inside a band. The last two also read the text generator, because
 * a rectangle alone does not tell how large or wide its text is drawn. The display is static
 * state, so Dispose has to put it back.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The match HUD built for the screens players use: nothing in the top row runs into anything else.</summary>
public sealed class HudLayoutTests : IDisposable
{
    readonly HudFixture fx = new();

    public void Dispose()
    {
        // The fixture does not restore the display, so without the next line the last size used
        // here would carry over into later tests.
        fx.Dispose();
        Screen.Display = new NullDisplay();
    }

    HudBuild BuildAt(int width, int height)
    {
        // The size is set before the HUD is built, and two frames run before anything is measured,
        // so the rectangles belong to this display and not to the one before.
        Screen.Display = new NullDisplay(width, height);
        var hud = fx.AddHud(null).Hud;
        fx.Step(2);
        return hud;
    }

    static Rect R(GameObject go) => go.rectTransform.GetScreenRect();

    /// <summary>
    /// The sizes cover several shapes as well as scales: 16:9, 4:3 (1024x768), 5:4 (1280x1024) and
    /// an ultra-wide 64:27 (2560x1080).
    /// </summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void The_clock_scores_header_countdown_and_kill_feed_keep_apart_and_on_screen(int width, int height)
    {
        var hud = BuildAt(width, height);
        // The header is measured by the parent of its room name, so moving that text in the
        // hierarchy changes what is tested. The keys matter too: the overlap rule below looks for
        // "score" and "player star" in them.
        var parts = new Dictionary<string, Rect>
        {
            ["clock"] = R(hud.PlayerBank.TimeUIRoot!),
            ["player star"] = R(hud.FreeForAllScore.Content!),
            ["team 1 score"] = R(hud.TeamScores.Team1UI!.gameObject),
            ["team 2 score"] = R(hud.TeamScores.Team2UI!.gameObject),
            ["header"] = R(hud.Root.RoomNameText!.transform.parent!.gameObject),
            ["kill feed"] = R(hud.KillFeedPanel.gameObject),
            ["countdown"] = R(hud.Countdown),
            ["match information"] = R(hud.MatchInfo.gameObject),
            ["frame rate"] = R(hud.FrameRate.gameObject),
        };
        // The free-for-all star and the team scores are never shown together.
        AssertApartAndOnScreen(width, height, parts, (a, b) => (a.Contains("score") && b == "player star") || (b.Contains("score") && a == "player star"));
    }

    /// <summary>Every part lies on the screen and no two overlap, but for the pairs that may (never shown together, or one drawn on the other).</summary>
    static void AssertApartAndOnScreen(int width, int height, Dictionary<string, Rect> parts, Func<string, string, bool>? mayOverlap = null)
    {
        // The edges count as inside, so a part may touch the border of the screen.
        var screen = new Rect(0, 0, width, height);
        foreach (var (name, rect) in parts)
            Assert.True(rect.xMin >= screen.xMin && rect.yMin >= screen.yMin && rect.xMax <= screen.xMax && rect.yMax <= screen.yMax,
                $"{width}x{height}: {name} {rect} leaves the screen");
        // The ordinal comparison yields each pair once and never a part with itself: three parts
        // give 3 pairs, not 9. It also fixes the order within a pair, so mayOverlap gets the name
        // that sorts first as its first argument.
        var apart = parts.Keys.SelectMany(a => parts.Keys.Where(b => string.CompareOrdinal(a, b) < 0).Select(b => (a, b)))
            .Where(p => mayOverlap is null || !mayOverlap(p.a, p.b));
        foreach (var (a, b) in apart)
            Assert.False(parts[a].Overlaps(parts[b]), $"{width}x{height}: {a} {parts[a]} overlaps {b} {parts[b]}");
    }

    /// <summary>The left side: notices, the match banner, the minimap with its compass, the room chat, health and the kill cam.</summary>
    [Theory]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_left_side_panels_keep_apart_and_on_screen(int width, int height)
    {
        var hud = BuildAt(width, height);
        // The compass is looked up as a direct child of the map, so its rectangle lies on the
        // map's and needs the exception passed below.
        var map = hud.MiniMap.MiniMapUIRoot!;
        // Health is measured two parents above the bar, and the kill cam by its "Panel" child.
        // Renaming or moving these objects breaks the lookup or measures something else.
        var parts = new Dictionary<string, Rect>
        {
            ["notifications"] = R(hud.Notifications.gameObject),
            ["match information"] = R(hud.MatchInfo.gameObject),
            ["minimap"] = R(map.gameObject),
            ["compass"] = R(map.Find("Compass")!.gameObject),
            ["chat lines"] = R(hud.Chat.chatText!.gameObject),
            ["chat field"] = R(hud.Chat.chatInputField!.gameObject),
            ["health"] = R(hud.PlayerBank.HealthBar!.transform.parent!.parent!.gameObject),
            ["kill cam"] = R(hud.KillCam.content!.transform.Find("Panel")!.gameObject),
        };
        // The compass lies along the map's own top edge.
        AssertApartAndOnScreen(width, height, parts, (a, b) => (a, b) == ("compass", "minimap"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_round_finish_band_covers_the_ammo_warning_under_its_count(int width, int height)
    {
        var hud = BuildAt(width, height);
        // Here overlap is wanted: the band must enclose each part completely, with shared edges
        // allowed.
        var band = R(hud.RoundFinish.content!.transform.Find("Band")!.gameObject);
        foreach (var part in new[] { hud.AmmoIndicator.gameObject, hud.RoundFinish.FinalCountText!.gameObject, hud.RoundFinish.FinalWinnerText!.gameObject })
        {
            var rect = R(part);
            Assert.True(rect.xMin >= band.xMin && rect.xMax <= band.xMax && rect.yMin >= band.yMin && rect.yMax <= band.yMax, $"{part.name} {rect} outside the band {band}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_player_star_name_reads_at_least_as_large_as_its_title(int width, int height)
    {
        var hud = BuildAt(width, height);
        hud.FreeForAllScore.SetScores(new TARQPlayer { Name = "Offline Player" });
        // Rich text tags come back as glyphs too. Dropping them keeps the letters of a tag from
        // being taken for letters of the title or the name.
        var glyphs = hud.FreeForAllScore.ScoreText!.cachedTextGenerator.glyphs.Where(g => g.visible && !g.isTag).ToArray();
        // The title stands before the name, so its P comes first. The name has a P of its own, so
        // a title without a capital P would make this compare the name with itself.
        float title = glyphs.First(g => g.character == 'P').fontSize;
        // "Offline Player" holds one capital O, in this spelling or in capitals, and it comes
        // after the title, so the last O belongs to the name.
        float name = glyphs.Last(g => g.character == 'O').fontSize;
        Assert.True(name >= title, $"the name is {name} px under a {title} px title");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void A_long_notice_stays_inside_its_feed_row(int width, int height)
    {
        var hud = BuildAt(width, height);
        var feed = hud.KillFeedPanel;
        // The notice goes in first and the kill second, so the last check can tell whether the
        // wide layout of a notice leaks into a kill line.
        feed.SetKillFeed(new KillFeed { messageType = KillFeedMessageType.Message, Message = "Offline Player Joined in the match" });
        feed.SetKillFeed(new KillFeed { messageType = KillFeedMessageType.WeaponKillEvent, Killer = "BOT Daniel", Killed = "BOT Omar", GunID = 1 });
        fx.Step(1);
        // The pool also holds rows that are not in use, so only the active ones are counted and
        // measured.
        var rows = feed.pool!.Cast<zq_KillFeedUIBinding>().Where(r => r.gameObject.activeSelf).ToArray();
        Assert.Equal(2, rows.Length);
        foreach (var row in rows)
        {
            var text = row.KillerText!;
            var box = R(row.gameObject);
            var place = text.rectTransform.GetScreenRect();
            // A text can run past a rectangle that itself fits the row, so the drawn width is
            // checked as well, with half a pixel allowed for rounding.
            float drawn = text.cachedTextGenerator.width;
            Assert.True(place.xMin >= box.xMin && place.xMax <= box.xMax, $"{text.text}: {place} outside its row {box}");
            Assert.True(drawn <= place.width + 0.5f, $"{text.text}: {drawn} px of text in {place.width} px");
        }
        // The kill line after the notice has its killer back in its own place, left of the weapon.
        var kill = rows.Single(r => r.KillerText!.text == "BOT Daniel");
        Assert.True(kill.KillerText!.rectTransform.GetScreenRect().xMax <= kill.WeaponIconImg!.rectTransform.GetScreenRect().xMin + 0.5f);
    }
}
