/*
 * Checks the HUD by counting coloured pixels, not by comparing whole pictures. Shot runs one scene
 * of the demo tool as a separate process and loads the picture it saves; Count then tallies the
 * pixels in a rectangle that pass a colour test, and each test asks for more than a minimum.
 * Rectangles are fractions of the picture, so they hold at any size, while the minimums are plain
 * pixel counts. Moving or recolouring a HUD element means adjusting its rectangle or colour test
 * here.
 */
using Xunit;

namespace Desktop.Tests;

/// <summary>The match HUD drawn for real from the HUD demo tool's scenes, at both desktop sizes players use.</summary>
public class HudScreenshotTests
{
    /// <summary>
    /// A fixed time step and seed keep the scene repeatable; the default 40 frames come to about
    /// 0.67 s of game time. The random part of the file name keeps runs apart, and the file is
    /// deleted only after it has loaded, so a failed run leaves any picture it made for inspection.
    /// </summary>
    static PngImage Shot(string scene, int width, int height, int frames = 40)
    {
        var png = TestShots.In($"hud-{scene}-{height}-{Guid.NewGuid():N}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        var run = GameProcess.RunProgram(GameProcess.HudDemoDll, true, "--scene", scene, "--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--seed", "1",
            "--width", width.ToString(), "--height", height.ToString(), "--screenshot", png);
        // The program's output serves as the failure message. A logged "[error]" fails the test
        // even when the exit code is 0.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        var img = PngImage.Load(png);
        File.Delete(png);
        return img;
    }

    /// <summary>
    /// Bounds are cut down to whole pixels, the start included and the end left out. On a 1280 wide
    /// picture 0.40 to 0.46 covers columns 512 to 587, and an upper bound of 1.00 stops at the last
    /// column. Rows count from the top.
    /// </summary>
    static int Count(PngImage img, double x0, double x1, double y0, double y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (int x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
                if (test(img[x, y])) n++;
        return n;
    }

    /// <summary>
    /// Every channel must be bright, so the blended edges of thin letters mostly drop out; minimums
    /// for text are low for that reason.
    /// </summary>
    static bool White((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 220 && p.B > 220;
    static bool Dark((byte R, byte G, byte B, byte A) p) => p.R < 40 && p.G < 45 && p.B < 55;

    [WindowFact]
    public void During_a_fight_scores_clock_feed_health_and_ammo_sit_where_a_player_looks()
    {
        // The same minimums serve both sizes. The larger picture has 2.25 times the pixels, so the
        // smaller one is the stricter case.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var img = Shot("HudDemo", w, h);
            // Team colours either side of the clock at the top.
            Assert.True(Count(img, 0.40, 0.46, 0.02, 0.08, p => p.B > 180 && p.R < 80) > 50, $"{h}: team 1 score");
            Assert.True(Count(img, 0.54, 0.60, 0.02, 0.08, p => p.R > 180 && p.G < 90) > 50, $"{h}: team 2 score");
            Assert.True(Count(img, 0.46, 0.54, 0.02, 0.08, White) > 30, $"{h}: clock digits");
            Assert.True(Count(img, 0.70, 1.00, 0.01, 0.25, White) > 80, $"{h}: kill feed");
            Assert.True(Count(img, 0.00, 0.22, 0.86, 0.98, p => p.G > 180 && p.R < 120) > 200, $"{h}: health bar");
            Assert.True(Count(img, 0.78, 1.00, 0.85, 0.98, p => p.R > 200 && p.G > 120 && p.B < 90) > 80, $"{h}: ammo count");
            Assert.True(Count(img, 0.48, 0.52, 0.47, 0.53, White) > 10, $"{h}: crosshair");
        }
    }

    [WindowFact]
    public void The_scoreboard_held_open_lists_both_teams()
    {
        var img = Shot("HudDemoScoreboard", 1280, 720);
        // The rectangle holds about 120,000 pixels, so roughly a sixth of it must be dark; this
        // leaves room for text and coloured rows.
        Assert.True(Count(img, 0.20, 0.49, 0.25, 0.70, Dark) > 20000, "team 1 table");
        Assert.True(Count(img, 0.51, 0.80, 0.25, 0.70, Dark) > 20000, "team 2 table");
        Assert.True(Count(img, 0.20, 0.49, 0.28, 0.45, White) > 150, "team 1 rows");
        Assert.True(Count(img, 0.51, 0.80, 0.28, 0.45, White) > 150, "team 2 rows");
    }

    [WindowFact]
    public void The_kill_cam_panel_names_the_killer_and_offers_the_revives()
    {
        var img = Shot("HudDemoKillCam", 1280, 720);
        // About 53,000 pixels are searched, so a little over a quarter must be panel background.
        Assert.True(Count(img, 0.32, 0.68, 0.79, 0.95, Dark) > 15000, "panel");
        Assert.True(Count(img, 0.35, 0.55, 0.82, 0.88, White) > 60, "killer name");
        Assert.True(Count(img, 0.35, 0.50, 0.88, 0.94, p => p.R > 200 && p.G > 120 && p.B < 90) > 500, "coin revive button");
    }

    [WindowFact]
    public void The_match_end_screen_shows_the_results()
    {
        var img = Shot("HudDemoMatchEnd", 1280, 720);
        Assert.True(Count(img, 0.35, 0.65, 0.06, 0.14, p => p.R > 200 && p.G > 120 && p.B < 90) > 200, "title");
        Assert.True(Count(img, 0.18, 0.45, 0.30, 0.65, White) > 300, "statistics");
        Assert.True(Count(img, 0.40, 0.60, 0.87, 0.95, p => p.R > 200 && p.G > 120 && p.B < 90) > 1000, "lobby button");
    }

    /// <summary>
    /// Strong red, medium or higher green and little blue: orange to yellow. The lower limit on
    /// green keeps out the plain red used for team 2.
    /// </summary>
    static bool Accent((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 120 && p.B < 90;

    [WindowFact]
    public void The_pause_menu_frames_the_scoreboard_with_its_window_buttons_and_resume()
    {
        var img = Shot("HudDemoPauseMenu", 1280, 720);
        Assert.True(Count(img, 0.00, 0.15, 0.00, 0.06, Accent) > 100, "title");
        Assert.True(Count(img, 0.38, 0.62, 0.00, 0.06, White) > 60, "window buttons");
        Assert.True(Count(img, 0.86, 0.99, 0.93, 1.00, Accent) > 3000, "resume button");
        Assert.True(Count(img, 0.20, 0.49, 0.28, 0.45, White) > 150, "scoreboard rows");
    }

    [WindowFact]
    public void The_vote_panel_names_the_vote_and_offers_the_keys()
    {
        var img = Shot("HudDemoVoteKick", 1280, 720);
        Assert.True(Count(img, 0.01, 0.19, 0.38, 0.42, Accent) > 60, "kick question");
        // The two button areas meet at 0.10, and the colours tell them apart: green needs red
        // below 120 and the other needs it above 170, so no pixel counts for both.
        Assert.True(Count(img, 0.02, 0.10, 0.48, 0.53, p => p.G > 150 && p.R < 120) > 1500, "yes button");
        Assert.True(Count(img, 0.10, 0.19, 0.48, 0.53, p => p.R > 170 && p.G < 110) > 1500, "no button");
    }

    [WindowFact]
    public void The_open_chat_shows_its_lines_over_the_input_field()
    {
        var img = Shot("HudDemoChat", 1280, 720);
        // Right of the minimap's place, above the health panel.
        Assert.True(Count(img, 0.16, 0.44, 0.64, 0.72, White) > 300, "chat lines");
        Assert.True(Count(img, 0.16, 0.44, 0.745, 0.775, Dark) > 3000, "input field");
    }

    [WindowFact]
    public void A_rewarded_advert_covers_the_screen_and_offers_its_reward_once_the_countdown_is_over()
    {
        // Six seconds of game time: the five-second countdown has run out.
        var img = Shot("HudDemoAdvert", 1280, 720, frames: 360);
        // The band is 72 rows high at this size, 92,160 pixels in all, of which more than 73,728
        // must be dark. The formula is tied to 1280 by 720 and has to change with the shot's size.
        Assert.True(Count(img, 0.0, 1.0, 0.45, 0.55, Dark) > 0.8 * 1280 * 72, "backdrop");
        // Both buttons pass the same colour test, so only their places, left and right of the
        // middle, tell them apart.
        Assert.True(Count(img, 0.32, 0.48, 0.59, 0.65, p => p.R > 200 && p.G > 120 && p.B < 90) > 3000, "reward button");
        Assert.True(Count(img, 0.52, 0.68, 0.59, 0.65, p => p.R > 200 && p.G > 120 && p.B < 90) > 3000, "close button");
        Assert.True(Count(img, 0.35, 0.65, 0.34, 0.42, White) > 300, "title");
    }
}
