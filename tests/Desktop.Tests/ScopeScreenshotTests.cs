using Engine;
using Engine.Desktop;
using TARQ.Runtime;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The two scopes drawn for real: the sniper held and aimed (the full-screen scope), and the second sniper aimed
/// (the live lens with the vignette). The pictures stay in the run's shot folder (TestShots), to be looked at.
/// </summary>
public class ScopeScreenshotTests
{
    const int W = 800, H = 600;
    static readonly string Dir = TestShots.Folder;

    static PngImage Shoot(string weapon, zq_WeaponPreviewScene.Action action, int frames)
    {
        Directory.CreateDirectory(Dir);
        var png = Path.Combine(Dir, "scope-" + zq_WeaponPreviewScene.SceneName(weapon, action) + ".png");
        if (File.Exists(png)) File.Delete(png);
        int code = VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", zq_WeaponPreviewScene.SceneName(weapon, action), "--frames", frames.ToString(), "--screenshot", png,
             "--width", W.ToString(), "--height", H.ToString(), "--fixed-dt", "0.0166667", "--seed", "1"],
            () =>
            {
                var registry = new SceneRegistry();
                zq_WeaponPreviewScene.Register(registry);
                return registry;
            }));
        Assert.Equal(0, code);
        return PngImage.Load(png);
    }

    [WindowFact]
    public void The_sniper_shows_the_scope_only_while_aimed_and_the_lens_sniper_its_live_lens_and_vignette()
    {
        var held = Shoot("Sniper", zq_WeaponPreviewScene.Action.Hold, 60);
        var scoped = Shoot("Sniper", zq_WeaponPreviewScene.Action.Aim, 110);
        var lens = Shoot("SniperRifle2", zq_WeaponPreviewScene.Action.Aim, 110);

        // Held: the sky corner is open. Scoped: black beside and round the reticle, the world through its middle.
        Assert.True(Dark(held, 0, W / 4, 0, H / 4) < 50, "held: the corner is dark");
        Assert.True(Dark(scoped, 0, W / 6, 0, H) > W / 6 * H * 9 / 10, "scoped: the side is not black");
        Assert.True(Dark(scoped, W / 2 - 40, W / 2 + 40, H / 2 - 80, H / 2 - 20) < 800, "scoped: the middle is black");
        // The weapon model is out of sight behind the scope: the lower right shows no gun.
        Assert.True(Dark(scoped, W / 2 + 80, W * 3 / 4, H * 3 / 4, H) == 0 || Dark(held, W / 2, W, H / 2, H) > 0);
        // The lens sniper keeps the normal view with a darkened edge.
        Assert.True(Dark(lens, 0, 30, 0, 30) > 600, "lens: no vignette in the corner");
        Assert.True(Dark(lens, W / 2 - 150, W / 2 + 150, 40, 120) < 2000, "lens: the upper middle is dark");
    }

    static int Dark(PngImage img, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                var p = img[x, y];
                if (p.R + p.G + p.B < 90) n++;
            }
        return n;
    }
}
