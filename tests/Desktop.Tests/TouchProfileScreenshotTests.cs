using Xunit;

namespace Desktop.Tests;

/// <summary>The touch profile in a real window: the match draws its on-screen controls over the view.</summary>
public class TouchProfileScreenshotTests
{
    [WindowFact]
    public void The_touch_profile_draws_the_stick_and_the_fire_button_in_a_match()
    {
        var png = TestShots.In($"touch-{Guid.NewGuid():N}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        var run = GameProcess.Run(true, "--scene", "arena", "--touch", "--frames", "400", "--fixed-dt", "0.0166667", "--seed", "5",
            "--width", "1280", "--height", "720", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(png);
        // The fire button is a translucent red disc right of centre near the bottom; the stick's knob a pale disc bottom left.
        int red = 0, pale = 0;
        for (int y = (int)(0.62 * img.Height); y < (int)(0.78 * img.Height); y++)
        {
            for (int x = (int)(0.84 * img.Width); x < (int)(0.94 * img.Width); x++)
                if (img[x, y].R > img[x, y].G + 40 && img[x, y].R > img[x, y].B + 40) red++;
            for (int x = (int)(0.08 * img.Width); x < (int)(0.16 * img.Width); x++)
                if (img[x, y].R > 200 && img[x, y].G > 200 && img[x, y].B > 200) pale++;
        }
        Assert.True(red > 500, $"fire button: {red} red pixels");
        Assert.True(pale > 500, $"stick knob: {pale} pale pixels");
        File.Copy(png, TestShots.In("touch-profile-latest.png"), true);
        File.Delete(png);
    }
}
