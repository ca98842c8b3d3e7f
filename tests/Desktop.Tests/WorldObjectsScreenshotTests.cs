using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Internal;
using TARQ.Runtime;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The arena's world objects in a window, each from a camera placed to look at it: a hall door (one swung open),
/// the east ladder, the medical kit in the hall and the hurting vent. The shots are kept to be looked at.
/// </summary>
public class WorldObjectsScreenshotTests
{
    public static string Shot(string what) => TestShots.In($"arena-{what}.png");

    static readonly Dictionary<string, (Vector3 Eye, Vector3 Target)> Views = new()
    {
        ["door"] = (new Vector3(3.5f, 1.8f, -13f), new Vector3(0f, 1.4f, -7f)),
        ["ladder"] = (new Vector3(25.5f, 2.6f, -3.5f), new Vector3(30.6f, 2.2f, 0f)),
        ["pickup"] = (new Vector3(-1.8f, 1.3f, -2.2f), new Vector3(0f, 0.6f, 0f)),
        ["vent"] = (new Vector3(19.2f, 1.9f, 3.2f), new Vector3(22f, 0.4f, 6f)),
    };

    static void Build(string what)
    {
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        var map = MapBuilder.TryBuild("arena") ?? throw new InvalidOperationException("the arena map did not build");
        MapMarkerBehaviours.AddTo(map);
        // One door stands open, so that the shot shows the leaf on its hinge.
        map.GetComponentsInChildren<zq_BasicDoor>().Single(d => d.name == "Door S").SetDoorStateInstantly(zq_DoorBase.State.OpenToOutside);
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var (eye, target) = Views[what];
        var cam = new GameObject("Camera");
        cam.transform.SetPositionAndRotation(eye, Quaternion.LookRotation(target - eye));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 65f;
        camera.tag = "MainCamera";
    }

    static PngImage Take(string what, int frames = 20)
    {
        string png = Shot(what);
        Directory.CreateDirectory(Path.GetDirectoryName(png)!);
        if (File.Exists(png)) File.Delete(png);
        Assert.Equal(0, VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", "world-" + what, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--width", "800", "--height", "450", "--fixed-dt", "0.0166667", "--seed", "1"],
            () =>
            {
                var registry = new SceneRegistry();
                registry.Add("world-" + what, _ => Build(what));
                return registry;
            })));
        return PngImage.Load(png);
    }

    /// <summary>The share of sampled pixels close to the colour.</summary>
    static double Share(PngImage img, Func<(int R, int G, int B), bool> like)
    {
        int hits = 0, total = 0;
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var p = img[x, y];
                if (like((p.R, p.G, p.B))) hits++;
                total++;
            }
        return (double)hits / total;
    }

    // Browns of wood (doors, ladders) and the kit's green, as lit and shaded in the arena.
    static bool Wood((int R, int G, int B) p) => p.R > p.G + 25 && p.G > p.B + 10 && p.R < 220;
    static bool KitGreen((int R, int G, int B) p) => p.G > p.R + 40 && p.G > p.B + 30;
    // The vent's glowing floor and embers: orange to deep red.
    static bool Glow((int R, int G, int B) p) => p.R > 150 && p.R > p.G + 50 && p.G > p.B;

    [WindowFact]
    public void A_door_a_ladder_and_a_pickup_of_the_arena_are_drawn()
    {
        var door = Take("door");
        var ladder = Take("ladder");
        var pickup = Take("pickup");
        Assert.True(Share(door, Wood) > 0.03, $"door: {Share(door, Wood):P1} wood");
        Assert.True(Share(ladder, Wood) > 0.005, $"ladder: {Share(ladder, Wood):P1} wood");
        Assert.True(Share(pickup, KitGreen) > 0.005, $"pickup: {Share(pickup, KitGreen):P1} green");
    }

    [WindowFact]
    public void The_vent_glows_and_its_embers_rise_once_they_have_come_up()
    {
        var vent = Take("vent", frames: 180);
        Assert.True(Share(vent, Glow) > 0.03, $"vent: {Share(vent, Glow):P1} glow");
    }
}
