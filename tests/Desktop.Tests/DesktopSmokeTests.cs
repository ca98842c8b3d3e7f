/*
 * Checks the desktop program from the outside: most tests start it as its own process through
 * GameProcess and judge it by exit code, output text and the PNG it writes. Runs started with true
 * draw in a window, those with false are headless. The picture tests load the PNG and count
 * colours or light pixels rather than compare it with a stored image. Two tests also call
 * DesktopOptions.Parse directly, which returns null and an error text for a bad command line.
 */
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

public class DesktopSmokeTests
{
    /// <summary>
    /// A fresh name for each call, so a picture found there comes from this run. The tests delete
    /// it after their last assert, so a failed one leaves its picture to be looked at.
    /// </summary>
    static string TempPng() => TestShots.In($"shot-{Guid.NewGuid():N}.png");

    [WindowFact]
    public void The_smoke_scene_renders_to_a_png_with_the_label_drawn()
    {
        var png = TempPng();
        var run = GameProcess.Run(true, "--scene", SmokeScene.Name, "--frames", "30", "--screenshot", png,
            "--width", "800", "--height", "450", "--fixed-dt", "0.0166667", "--seed", "1");
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(png);
        Assert.Equal(800, img.Width);
        Assert.Equal(450, img.Height);

        // Every third pixel both ways, 267 × 150 samples of an 800×450 picture. A window that was
        // only cleared would give a single colour.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var p = img[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        Assert.True(colours.Count > 8, $"only {colours.Count} colours");

        // The label is white on a dark panel: both the ∞ and the digits must have put light pixels down.
        var font = Font.Load(Path.Combine(ContentDir(), "fonts", "DejaVuSans.ttf"));
        // The label is measured with the font file from the content folder to find where the ∞
        // ends. The first band covers that glyph alone; the second starts one space further on and
        // runs to the end of the text, so neither can make up for the other.
        float infinity = font.GetAdvance(0x221E, SmokeScene.LabelSize);
        float whole = font.MeasureWidth(SmokeScene.LabelText, SmokeScene.LabelSize);
        int x0 = (int)SmokeScene.LabelOrigin.X, y0 = (int)SmokeScene.LabelOrigin.Y, h = (int)SmokeScene.LabelSize;
        Assert.True(Bright(img, x0, (int)(x0 + infinity), y0, y0 + h) > 30, "the ∞ glyph is missing");
        Assert.True(Bright(img, (int)(x0 + infinity + font.GetAdvance(' ', SmokeScene.LabelSize)), (int)(x0 + whole), y0, y0 + h) > 60, "the digits are missing");
        File.Delete(png);
    }

    [WindowFact]
    public void The_game_runs_60_frames_in_a_window_and_writes_the_screenshot()
    {
        var png = TempPng();
        // No scene and no size are given, so this runs the program's defaults, and the picture's
        // size shows the default window to be 1280×720.
        var run = GameProcess.Run(true, "--frames", "60", "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.Output);
        var img = PngImage.Load(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        File.Delete(png);
    }

    [WindowFact]
    public void A_window_without_a_sound_device_says_so_in_one_warning()
    {
        // No sound server to reach and no sound card in the sound library's configuration, whatever this machine has.
        var noSound = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["ALSA_CONFIG_PATH"] = "/dev/null" };
        var run = GameProcess.RunWithContent(GameProcess.ContentRoot(), noSound, true, "--scene", SmokeScene.Name, "--frames", "5");
        Assert.True(run.ExitCode == 0, run.Output);
        // Exactly one line may say it: none fails, and so does a warning repeated each frame.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("No audio device"));
        // The sound libraries' own messages must stay out of the output too; raylib marks its
        // lines with AUDIO:.
        Assert.DoesNotContain("ALSA", run.Output);
        Assert.DoesNotContain("AUDIO:", run.Output);
    }

    [Fact]
    public void The_game_runs_600_headless_frames_without_any_display()
    {
        // 600 frames of 0.02 s are 12 seconds of game time. No scene is named, so the default one
        // runs; the second run below names the smoke scene.
        var run = GameProcess.Run(false, "--headless", "--frames", "600", "--fixed-dt", "0.02", "--seed", "3");
        Assert.True(run.ExitCode == 0, run.Output);
        // The embedded account backend starts with the game and says where.
        Assert.Matches(@"Backend listening on http://127\.0\.0\.1:\d+/backend/", run.Output);
        var smoke = GameProcess.Run(false, "--headless", "--scene", SmokeScene.Name, "--frames", "120");
        Assert.True(smoke.ExitCode == 0, smoke.Output);
    }

    /// <summary>
    /// Each case breaks one rule: a count of zero or not a number, a negative step, an unknown flag
    /// or scene, a port above 65535, and a backend address with no scheme or one that is not HTTP.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--bogus")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--relay", "127.0.0.1:99999")]
    [InlineData("--backend", "127.0.0.1:5080")]
    [InlineData("--backend", "ftp://127.0.0.1/backend/")]
    public void A_bad_command_line_exits_2_with_a_reason(params string[] args)
    {
        // --headless goes in front of each case, so the refusal can be tested on a machine without
        // a display.
        var run = GameProcess.Run(false, ["--headless", .. args]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("error:", run.Output);
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_exits_2_before_the_run_and_makes_no_folder()
    {
        var folder = TestShots.In($"shots-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var missing = Path.Combine(folder, "missing", "deeper");
        // Three paths: a folder, the same folder with a trailing slash, and a file two missing
        // folders down. Calling the parser directly spares a process start for each.
        foreach (var (path, says) in new[] { (folder, "is a folder"), (folder + "/", "is a folder"), (Path.Combine(missing, "shot.png"), "does not exist") })
        {
            Assert.Null(DesktopOptions.Parse(["--screenshot", path], out var error));
            Assert.Contains(says, error);
        }

        // The game itself: it says why at once, before any scene (the log would show the relay and the scene).
        var run = GameProcess.Run(false, "--headless", "--frames", "600", "--screenshot", Path.Combine(missing, "shot.png"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("does not exist", run.Output);
        Assert.DoesNotContain("Scene", run.Output);
        // Looks at the upper of the two missing folders, so creating either level would be
        // noticed.
        Assert.False(Directory.Exists(Path.Combine(folder, "missing")));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_broken_map_stops_a_headless_match_with_code_2_and_the_files_error()
    {
        // The content is copied so that one map can be broken without touching the real one. Only
        // files directly inside the three folders are taken.
        var content = TestShots.In($"content-{Guid.NewGuid():N}");
        foreach (var folder in new[] { "data", "maps", "fonts" })
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(GameProcess.ContentRoot(), folder)))
                File.Copy(file, Path.Combine(content, folder, Path.GetFileName(file)));
        }
        var map = Path.Combine(content, "maps", "arena.json");
        // Puts a string where the map has a number. The search text must match the file exactly,
        // spaces included: if the map's value changes, nothing is replaced, the map stays valid
        // and the exit code check below fails.
        File.WriteAllText(map, File.ReadAllText(map).Replace("\"fieldOfView\": 60", "\"fieldOfView\": \"NaN\""));
        // The finally removes the copied content even when an assert throws.
        try
        {
            var run = GameProcess.RunWithContent(content, false, "--headless", "--scene", "arena", "--frames", "600");
            Assert.True(run.ExitCode == 2, run.Output);
            Assert.Contains("maps/arena.json", run.Output);
            Assert.Contains("previewCamera.fieldOfView", run.Output);
            Assert.DoesNotContain("Match after", run.Output);
        }
        finally { Directory.Delete(content, true); }
    }

    [Fact]
    public void Options_parse_every_flag()
    {
        // -7 must be taken as the seed's value although it starts with a dash, and a.png has no
        // folder part yet is accepted.
        var o = DesktopOptions.Parse(["--scene", "Lobby", "--frames", "5", "--screenshot", "a.png", "--headless", "--fixed-dt", "0.02",
            "--seed", "-7", "--touch", "--width", "640", "--height", "360", "--log", "g.log"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("Lobby", 5, "a.png", true, 0.02, -7, true, 640, 360, "g.log"),
            (o.Scene, o.Frames, o.Screenshot, o.Headless, o.FixedDelta, o.Seed, o.Touch, o.Width, o.Height, o.LogPath));
    }

    /// <summary>
    /// Counts pixels with all three channels above 200 in a band whose right and bottom edges are
    /// excluded. The band is clipped to the picture, so one that lies outside counts 0 instead of
    /// failing.
    /// </summary>
    static int Bright(PngImage img, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                var p = img[x, y];
                if (p.R > 200 && p.G > 200 && p.B > 200) n++;
            }
        return n;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest ancestor that holds content/fonts.
    /// Parent is null at the root, which ends the loop and leads to the exception.
    /// </summary>
    static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "fonts"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/");
    }
}
