/*
 * Runs the sample confirmation window in a separate game process, loads its one screenshot and
 * checks the window's parts by pixel. Positions are worked out from UiSampleScene's own layout
 * values, so moving a part there moves the sampled point too. Flat areas are compared with Near at
 * one point, while text is found by counting bright or blue pixels in a box through Count.
 */
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>The toolkit drawn for real: the sample confirmation window, checked part by part in the screenshot.</summary>
public class UiSampleWindowTests
{
    const int W = 800, H = 600;

    [WindowFact]
    public void The_sample_window_draws_its_panel_rows_buttons_and_text()
    {
        var png = TestShots.In($"ui-{Guid.NewGuid():N}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        var run = GameProcess.Run(true, "--scene", UiSampleScene.Name, "--frames", "10", "--screenshot", png,
            "--width", W.ToString(), "--height", H.ToString(), "--fixed-dt", "0.0166667", "--seed", "1");
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(png);
        Assert.Equal((W, H), (img.Width, img.Height));

        // The window is centred; pixel rows count down from the top.
        int left = (int)((W - UiSampleScene.WindowSize.X) / 2), top = (int)((H - UiSampleScene.WindowSize.Y) / 2);
        // ButtonBottom is measured up from the window's lower edge, so the buttons need this edge
        // as well as the top.
        int bottom = top + (int)UiSampleScene.WindowSize.Y;
        Assert.True(Near(img[left + 8, top + 8], UiSampleScene.WindowColor), "window panel");
        Assert.False(Near(img[left - 8, top + 8], UiSampleScene.WindowColor), "outside the window");

        // Five rows, each with its colour in the middle and a name drawn at its left.
        for (int i = 0; i < 5; i++)
        {
            // Each row starts one height plus one spacing below the row before, and the added half
            // height lands on its middle line.
            int y = top + (int)(UiSampleScene.ListTop + i * (UiSampleScene.RowHeight + UiSampleScene.RowSpacing) + UiSampleScene.RowHeight / 2);
            Assert.True(Near(img[W / 2, y], UiSampleScene.RowColor), $"row {i + 1}");
            Assert.True(Bright(img, left + 40, left + 160, y - 10, y + 10) > 15, $"row {i + 1} has no name");
        }
        // This is the middle of the gap under the first row, where the window's own colour must
        // show through.
        int gapY = top + (int)(UiSampleScene.ListTop + UiSampleScene.RowHeight + UiSampleScene.RowSpacing / 2);
        Assert.True(Near(img[W / 2, gapY], UiSampleScene.WindowColor), "rows are spaced apart");

        int buttonY = bottom - (int)(UiSampleScene.ButtonBottom + UiSampleScene.ButtonSize.Y / 2);
        Assert.True(Near(img[left + 70, buttonY], UiSampleScene.CancelColor), "cancel button");
        // The window is centred, so its right edge is at W - left, and this point mirrors the one
        // used for the cancel button.
        Assert.True(Near(img[W - left - 70, buttonY], UiSampleScene.OkColor), "ok button");
        Assert.True(Bright(img, left + 100, left + 180, buttonY - 12, buttonY + 12) > 30, "cancel caption");

        Assert.True(Bright(img, left + 100, W - left - 100, top + 20, top + 64) > 150, "title");
        Assert.True(Blue(img, W / 2, W - left, top + 74, top + 100) > 20, "the coloured phrase of the message");
        File.Delete(png);
    }

    /// <summary>
    /// Scene colours run from 0 to 1 and are scaled to bytes; alpha is ignored. A channel of 0.5
    /// becomes 127.5, so bytes 124 to 131 pass and 132 does not.
    /// </summary>
    static bool Near((byte R, byte G, byte B, byte A) p, Color c) =>
        Math.Abs(p.R - c.r * 255f) < 4f && Math.Abs(p.G - c.g * 255f) < 4f && Math.Abs(p.B - c.b * 255f) < 4f;

    static int Bright(PngImage img, int x0, int x1, int y0, int y1) =>
        Count(img, x0, x1, y0, y1, p => p.R > 200 && p.G > 200 && p.B > 200);

    static int Blue(PngImage img, int x0, int x1, int y0, int y1) =>
        Count(img, x0, x1, y0, y1, p => p.B > 200 && p.R < 150 && p.G > 120);

    /// <summary>
    /// The upper bounds are exclusive and the box is clipped to the picture, so a box wholly
    /// outside it counts 0.
    /// </summary>
    static int Count(PngImage img, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                if (test(img[x, y])) n++;
        return n;
    }
}
