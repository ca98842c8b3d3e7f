using Xunit;

namespace Desktop.Tests;

public class ShellDesktopTests
{
    static string TempPng() => TestShots.In($"shell-{Guid.NewGuid():N}.png");

    static int Colours(PngImage img)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = img[x, y];
                seen.Add((p.R, p.G, p.B));
            }
        return seen.Count;
    }

    [WindowFact]
    public void Start_up_shows_the_loading_panel_or_the_login_scene_not_a_blank_window()
    {
        foreach (var frames in new[] { "40", "180" })
        {
            var png = TempPng();
            var run = GameProcess.Run(true, "--frames", frames, "--screenshot", png);
            Assert.True(run.ExitCode == 0, run.Output);
            var img = PngImage.Load(png);
            // A panel or a sky with a title: a few colours and anti-aliased text, never one flat colour.
            Assert.True(Colours(img) > 4, $"frame {frames}: only {Colours(img)} colours");
            File.Delete(png);
        }
    }

    [WindowFact]
    public void The_settings_window_draws_its_tabs_and_rows()
    {
        var png = TempPng();
        var run = GameProcess.Run(true, "--scene", "SettingsPreview", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(png);

        // The dark window covers the middle of the sky; the title is drawn in the accent orange.
        var middle = img[300, 530]; // below the rows, left of the buttons
        Assert.True(middle.R < 60 && middle.G < 60 && middle.B < 60, $"window colour {middle}");
        int orange = 0;
        for (int y = 70; y < 120; y++)
            for (int x = 500; x < 780; x++)
            {
                var p = img[x, y];
                if (p.R > 200 && p.G > 120 && p.G < 190 && p.B < 80) orange++;
            }
        Assert.True(orange > 40, "the tab title is missing");
        Assert.True(Colours(img) > 12);
        File.Delete(png);
    }
}
