using System.Numerics;
using Engine;
using Engine.Desktop;
using TARQ.Internal;
using TARQ.Runtime;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The first-person controller in a window: the arena map, a local player rig (capsule, controller, camera rig
/// with motion and shake pivots) at the first team spawn, driven by a scripted keyboard and mouse that walks,
/// turns, runs, jumps, slides and looks around. Screenshots at 0, 2 and 4 s are kept to be looked at.
/// </summary>
public class ControllerWindowTests
{
    public const string SceneName = "controller-walk";

    public static string Shot(int second) => TestShots.In($"controller-walk-{second}s.png");

    /// <summary>The arena with a player walking it on scripted input.</summary>
    public static void Build(Scene _)
    {
        new GameObject("Update Manager").AddComponent<zq_UpdateManager>();
        var map = MapBuilder.TryBuild("arena") ?? throw new InvalidOperationException("the arena map did not build");
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var spawn = map.spawnAreas[0].points[2];
        var root = new GameObject("Player") { tag = zq_TARQ.LocalPlayerTag };
        root.transform.SetPositionAndRotation(spawn.position + new Vector3(0f, 0.1f, 0f), spawn.rotation);
        var cc = root.AddComponent<CharacterController>();
        cc.height = 2f;
        cc.radius = 0.4f;
        cc.center = new Vector3(0f, 1f, 0f);
        cc.stepOffset = 0.4f;
        var cameraRoot = Child(root.transform, "CameraRoot", new Vector3(0f, 1.62f, 0f));
        var motion = Child(cameraRoot, "Motion", Vector3.Zero);
        var shake = Child(motion, "Shake", Vector3.Zero);
        var camera = Child(shake, "PlayerCamera", Vector3.Zero).gameObject.AddComponent<Camera>();
        camera.fieldOfView = 70f;
        camera.tag = "MainCamera";
        motion.gameObject.AddComponent<zq_CameraMotion>();
        shake.gameObject.AddComponent<zq_CameraShaker>();
        root.AddComponent<zq_FirstPersonController>();

        Cursor.lockState = CursorLockMode.Locked;
        if (InputSystem.Current is { } input) input.Device = Script();
    }

    static Transform Child(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>Walk and turn right, run, jump, slide, then look up and down; frame numbers at 60 frames a second.</summary>
    static ScriptedInputDevice Script()
    {
        var d = new ScriptedInputDevice();
        d.PressAt(5, KeyCode.W);
        for (int f = 10; f < 70; f++) d.At(f, s => s.MoveMouse(new Vector2(2f, 0f)));
        d.PressAt(70, KeyCode.LeftShift);
        d.PressAt(130, KeyCode.Space).ReleaseAt(133, KeyCode.Space);
        d.PressAt(175, KeyCode.C).ReleaseAt(230, KeyCode.C);
        for (int f = 190; f < 215; f++) d.At(f, s => s.MoveMouse(new Vector2(-5f, 2f)));
        for (int f = 215; f < 240; f++) d.At(f, s => s.MoveMouse(new Vector2(-5f, -1f)));
        return d;
    }

    static void RunTo(int frames, string png) =>
        Assert.Equal(0, VirtualDisplay.Run(() => DesktopHost.Run(
            ["--scene", SceneName, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png,
             "--width", "800", "--height", "450", "--fixed-dt", "0.0166667", "--seed", "1"],
            () =>
            {
                var registry = new SceneRegistry();
                registry.Add(SceneName, Build);
                return registry;
            })));

    [WindowFact]
    public void Scripted_walking_in_the_arena_moves_and_turns_the_view()
    {
        var shots = new[] { 0, 2, 4 }.Select(Shot).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(shots[0])!);
        RunTo(1, shots[0]);
        RunTo(120, shots[1]);
        RunTo(240, shots[2]);

        var images = shots.Select(PngImage.Load).ToArray();
        Assert.All(images, img => Assert.Equal((800, 450), (img.Width, img.Height)));
        // The view moved: each shot differs from the one before over a good part of the picture.
        for (int i = 1; i < images.Length; i++)
            Assert.True(Changed(images[i - 1], images[i]) > 0.2, $"shot {i} looks like shot {i - 1}");
    }

    /// <summary>The share of sampled pixels whose colour moved noticeably.</summary>
    static double Changed(PngImage a, PngImage b)
    {
        int changed = 0, total = 0;
        for (int y = 0; y < a.Height; y += 5)
            for (int x = 0; x < a.Width; x += 5)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) changed++;
                total++;
            }
        return (double)changed / total;
    }
}
