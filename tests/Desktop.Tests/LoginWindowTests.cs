using Xunit;

namespace Desktop.Tests;

/// <summary>The login windows drawn in a window, each with sample data and one control focused.</summary>
public class LoginWindowTests
{
    static bool Focused((byte R, byte G, byte B, byte A) p) => p.R is > 95 and < 140 && p.G is > 60 and < 95 && p.B < 45;
    static bool PaleAccent((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 210 && p.B is > 120 and < 190;
    static bool Accent((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G is > 130 and < 180 && p.B < 70;

    static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(img[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void Sign_in_registration_summary_and_lock_windows_draw_with_the_focus_shown()
    {
        // (scene, the band where the focused control or the count-down sits, what it looks like)
        var cases = new (string Scene, int Top, int Bottom, Func<(byte R, byte G, byte B, byte A), bool> Look)[]
        {
            ("LoginDemoSignIn", 217, 251, Focused),     // the password field
            ("LoginDemoSignUp", 257, 291, Focused),     // the e-mail field
            ("LoginDemoSummary", 360, 398, PaleAccent), // the continue button
            ("LoginDemoLocked", 230, 280, Accent),      // the count-down
        };
        foreach (var (scene, top, bottom, look) in cases)
        {
            var png = TestShots.In($"{scene}-{Guid.NewGuid():N}.png");
            var run = GameProcess.RunProgram(GameProcess.LoginDemoDll, true, "--scene", scene, "--frames", "90", "--fixed-dt", "0.0166667", "--screenshot", png);
            Assert.True(run.ExitCode == 0, run.Output);
            var img = PngImage.Load(png);
            Assert.True(Count(img, 440, top, 840, bottom, look) > 300, $"{scene}: the focused control is not drawn where it belongs");
            // The window title in the accent colour above the panel.
            Assert.True(Count(img, 500, 90, 780, 120, Accent) > 40, $"{scene}: the title is missing");
            File.Delete(png);
        }
    }
}
