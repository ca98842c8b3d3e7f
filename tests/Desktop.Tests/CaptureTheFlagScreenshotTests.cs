using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The outpost's north base with its flag, under the match HUD: the flag panel at the top and the minimap drawn
/// from its own camera bottom left. The shot is kept to be looked at.
/// </summary>
public class CaptureTheFlagScreenshotTests
{
    public static string Shot => TestShots.In("outpost-flag.png");

    static readonly Vector3 Eye = new(-7f, 2.6f, 62f), Target = new(0f, 2f, 76f);

    static void Build()
    {
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        var map = MapBuilder.TryBuild("outpost") ?? throw new InvalidOperationException("the outpost map did not build");
        MapMarkerBehaviours.AddTo(map);
        var mode = CaptureOfFlagSetup.AddTo(map);
        // No room here to claim the match: the flags are shown by hand.
        mode.Content!.SetActive(true);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var cam = new GameObject("Camera");
        cam.transform.SetPositionAndRotation(Eye, Quaternion.LookRotation(Target - Eye));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.tag = "MainCamera";
        var hud = HudBuilder.Build();
        cam.AddComponent<ShowHud>().Hud = hud;
    }

    /// <summary>What the match would show once the player is in: the flag panel with a score, the minimap on the camera.</summary>
    sealed class ShowHud : Behaviour
    {
        public HudBuild? Hud;

        protected override void Start()
        {
            var flags = Hud!.FlagScores;
            flags.Content!.SetActive(true);
            flags.SetScores(2, 1);
            flags.Team1FlagImage!.color = flags.Team1ScoreText!.color = new Color(0.2f, 0.45f, 1f);
            flags.Team2FlagImage!.color = flags.Team2ScoreText!.color = new Color(0.95f, 0.3f, 0.2f);
            Hud.MiniMap.SetTarget(gameObject);
            Hud.MiniMap.MiniMapUIRoot!.gameObject.SetActive(true);
        }
    }

    static bool FlagRed((int R, int G, int B) p) => p.R > 150 && p.G < 110 && p.B < 100;

    [WindowFact]
    public void The_north_flag_the_flag_panel_and_the_minimap_are_drawn()
    {
        string png = Shot;
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        if (File.Exists(png)) File.Delete(png);
        Assert.Equal(0, VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", "ctf-shot", "--frames", "30", "--screenshot", png, "--width", "960", "--height", "540", "--fixed-dt", "0.0166667", "--seed", "1"],
            () =>
            {
                var registry = new SceneRegistry();
                registry.Add("ctf-shot", _ => Build());
                return registry;
            })));
        var image = PngImage.Load(png);
        int red = 0, minimapLit = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image[x, y];
                if (FlagRed((p.R, p.G, p.B))) red++;
                // The minimap's square, bottom left: the map's grass and yard, not the dark backing.
                if (x > 25 && x < 150 && y > image.Height - 270 && y < image.Height - 130 && p.R + p.G + p.B > 200) minimapLit++;
            }
        Assert.True(red > 40, $"{red} red samples");
        Assert.True(minimapLit > 200, $"{minimapLit} lit minimap samples");
    }
}
