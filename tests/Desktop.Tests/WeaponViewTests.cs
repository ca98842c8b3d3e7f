/*
 * Renders five weapon preview scenes in this process and checks where dark pixels lie and how far
 * the pictures differ. Shoot runs one scene for a number of frames and returns the path of its
 * screenshot; Dark and Differ then count pixels in chosen parts of the view. The nested
 * VirtualDisplay must be in place before the first Shoot, since the host opens its window in this
 * process. It lasts for the whole test and is disposed after the pictures have been cleaned up.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The first-person weapons drawn for real: the weapon preview scenes run in this process through the desktop
/// host (on a virtual display when there is none) and each screenshot is checked where the weapon should be.
/// Set WEAPON_SHOTS_DIR to keep the pictures.
/// </summary>
public class WeaponViewTests
{
    const int W = 800, H = 600;

    static string Shoot(string weapon, zq_WeaponPreviewScene.Action action, int frames)
    {
        // An empty variable counts as not set, here and in the clean-up, so both agree on whether
        // the pictures are kept.
        var dir = Environment.GetEnvironmentVariable("WEAPON_SHOTS_DIR") is { Length: > 0 } keep ? keep : TestShots.Folder;
        Directory.CreateDirectory(dir);
        var png = Path.Combine(dir, zq_WeaponPreviewScene.SceneName(weapon, action) + ".png");
        int code = DesktopHost.Run(
            ["--scene", zq_WeaponPreviewScene.SceneName(weapon, action), "--frames", frames.ToString(), "--screenshot", png,
             "--width", W.ToString(), "--height", H.ToString(), "--fixed-dt", "0.0166667", "--seed", "1"],
            () =>
            {
                var registry = new SceneRegistry();
                zq_WeaponPreviewScene.Register(registry);
                return registry;
            });
        Assert.Equal(0, code);
        return png;
    }

    [WindowFact]
    public void Weapons_draw_over_the_world_held_aimed_and_mid_reload()
    {
        // Inside this class the name means the nested type below, not the VirtualDisplay whose Run
        // other tests call. One display serves all five scenes.
        using var display = VirtualDisplay.Ensure();
        try
        {
            var rifle = PngImage.Load(Shoot("AK47", zq_WeaponPreviewScene.Action.Hold, 60));
            var shotgun = PngImage.Load(Shoot("Shotgun", zq_WeaponPreviewScene.Action.Hold, 70));
            var pistol = PngImage.Load(Shoot("Pistol", zq_WeaponPreviewScene.Action.Hold, 60));
            var aimed = PngImage.Load(Shoot("M4A1", zq_WeaponPreviewScene.Action.Aim, 90));
            var reload = PngImage.Load(Shoot("AK47", zq_WeaponPreviewScene.Action.Reload, 100));

            // Held weapons sit in the lower right; the upper left shows only the world.
            foreach (var (name, img) in new[] { ("rifle", rifle), ("shotgun", shotgun), ("pistol", pistol) })
            {
                // The quarter holds 400 x 300 = 120000 pixels, so the weapon must darken more than
                // 2.5 percent of it.
                Assert.True(Dark(img, W / 2, W, H / 2, H) > 3000, $"{name}: no weapon in the lower right");
                Assert.True(Dark(img, 0, W / 3, 0, H / 3) < 50, $"{name}: something dark in the sky corner");
            }
            // Three different models.
            Assert.True(Differ(rifle, shotgun, W / 2, W, H / 2, H) > 2000);
            Assert.True(Differ(rifle, pistol, W / 2, W, H / 2, H) > 2000);
            Assert.True(Differ(shotgun, pistol, W / 2, W, H / 2, H) > 2000);
            // Aiming brings the weapon to the middle of the view.
            Assert.True(Dark(aimed, W / 2 - 60, W / 2 + 60, H / 2, H) > 3000, "aimed: nothing under the crosshair");
            // The held rifle must put less than half as many dark pixels in this strip. This shows
            // that aiming moved the weapon there, which the count for the aimed picture alone
            // would not.
            Assert.True(Dark(rifle, W / 2 - 60, W / 2 + 60, H / 2, H) < Dark(aimed, W / 2 - 60, W / 2 + 60, H / 2, H) / 2);
            // Mid-reload the rifle is tilted and its magazine is out: the picture is not the held one.
            Assert.True(Differ(rifle, reload, W / 2, W, H / 3, H) > 3000, "the reload pose looks like the held pose");
        }
        finally
        {
            // Runs after a failed assertion too, so pictures are kept only when the variable names
            // a folder.
            if (Environment.GetEnvironmentVariable("WEAPON_SHOTS_DIR") is not { Length: > 0 })
                foreach (var f in Directory.GetFiles(TestShots.Folder, "weapon-*.png")) File.Delete(f);
        }
    }

    /// <summary>
    /// The three channels are added: (49, 50, 50) gives 149 and is dark, (50, 50, 50) gives 150 and
    /// is not.
    /// </summary>
    static int Dark(PngImage img, int x0, int x1, int y0, int y1) => Count(img, x0, x1, y0, y1, p => p.R + p.G + p.B < 150);

    /// <summary>
    /// Counts pixels whose channel differences add up to more than 60, so slight shading changes
    /// are ignored. The limits come from a, so b must cover the same area; the scenes here are shot
    /// at one size.
    /// </summary>
    static int Differ(PngImage a, PngImage b, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, a.Height); y++)
            for (int x = x0; x < Math.Min(x1, a.Width); x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }

    static int Count(PngImage img, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                if (test(img[x, y])) n++;
        return n;
    }

    /// <summary>The display to open windows on: the session's own, else an Xvfb server started for this test.</summary>
    sealed class VirtualDisplay : IDisposable
    {
        [DllImport("libc", SetLastError = true)] static extern int setenv(string name, string value, int overwrite);
        [DllImport("libc", SetLastError = true)] static extern int unsetenv(string name);

        /// <summary>
        /// Stays null when the session already has a display, and Dispose then leaves the
        /// environment alone.
        /// </summary>
        Process? server;

        public static VirtualDisplay Ensure()
        {
            var display = new VirtualDisplay();
            if (GameProcess.HasDisplay)
            {
                DisplayHold.Ensure();
                return display;
            }
            // Xvfb is looked for beside the xvfb-run script if that was found, otherwise through
            // the search path.
            var xvfb = GameProcess.XvfbRun is { } run ? Path.Combine(Path.GetDirectoryName(run)!, "Xvfb") : "Xvfb";
            // The random start, 90 to 189, makes it less likely that test runs starting together
            // try the same number; from there the loop counts up to a free one.
            for (int n = 90 + Random.Shared.Next(100); ; n++)
            {
                // Either a socket or a lock file marks a display number as taken.
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                display.server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                    { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
                // The socket file appearing is the sign that the server can be reached. The wait
                // ends after 10 seconds, or sooner if the server exits.
                var until = DateTime.UtcNow.AddSeconds(10);
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until && !display.server.HasExited) Thread.Sleep(50);
                if (!File.Exists($"/tmp/.X11-unix/X{n}")) throw new InvalidOperationException("Xvfb did not start");
                // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
                setenv("DISPLAY", $":{n}", 1);
                // The managed copy is set as well, because .NET code and the processes it starts
                // read that one.
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                return display;
            }
        }

        public void Dispose()
        {
            if (server is null) return;
            unsetenv("DISPLAY");
            // A null value removes the variable, so later checks do not find a display that is
            // about to go away.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            if (!server.HasExited)
            {
                server.Kill();
                // Waits up to 5 seconds for the killed server to end before its handle is
                // released.
                server.WaitForExit(5000);
            }
            server.Dispose();
        }
    }
}
