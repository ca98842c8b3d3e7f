using Xunit;

namespace Desktop.Tests;

/// <summary>The ranking, the profile and the admin panel drawn in a window with sample data.</summary>
public class AccountWindowTests
{
    static bool Accent((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 130 and < 180 && p.B < 70;
    static bool LocalRow((byte R, byte G, byte B, byte A) p) => p.R is > 95 and < 130 && p.G is > 65 and < 90 && p.B < 40;
    static bool Bright((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(img[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void Ranking_profile_and_admin_panel_draw_their_title_and_content()
    {
        // (scene, the title's band, a band of content and what it looks like there)
        var cases = new (string Scene, (int X0, int Y0, int X1, int Y1) Title, (int X0, int Y0, int X1, int Y1) Content, Func<(byte R, byte G, byte B, byte A), bool> Look)[]
        {
            ("RankingDemo", (560, 65, 720, 100), (260, 152, 1020, 182), LocalRow), // the local player's row on top
            ("ProfileDemo", (570, 30, 710, 65), (580, 175, 700, 200), Bright),     // the score
            ("AdminDemo", (690, 65, 810, 100), (760, 480, 1180, 525), Bright),     // the role buttons' names
        };
        foreach (var (scene, title, content, look) in cases)
        {
            var png = TestShots.In($"{scene}-{Guid.NewGuid():N}.png");
            var run = GameProcess.RunProgram(GameProcess.AccountsDemoDll, true, "--scene", scene, "--frames", "90", "--fixed-dt", "0.0166667", "--screenshot", png);
            Assert.True(run.ExitCode == 0, run.Output);
            var img = PngImage.Load(png);
            Assert.True(Count(img, title.X0, title.Y0, title.X1, title.Y1, Accent) > 40, $"{scene}: the title is missing");
            Assert.True(Count(img, content.X0, content.Y0, content.X1, content.Y1, look) > 60, $"{scene}: the content is not drawn where it belongs");
            File.Delete(png);
        }
    }
}
