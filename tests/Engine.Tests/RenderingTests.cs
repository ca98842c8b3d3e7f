/*
 * Checks what can be tested of rendering without a window: camera projection, which renderers and
 * decals reach each camera pass and in what order, mesh detail, fonts, primitive meshes, materials
 * and particles. Tests that need to see drawing install a backend that records passes, build
 * objects and cameras, and then call host.Frame(), which hands the backend one CameraPass per
 * camera drawn. The others call the engine's types directly or run frames just to advance time, at
 * 60 frames a second. Screen, RenderSystem, Draw2D and GameRandom are reached through static
 * members, so a test sets up the backend or seed it depends on before it acts.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class RenderingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists by the time the
    /// display is set.
    /// </summary>
    readonly EngineHost host = EngineHost.ForTests();

    /// <summary>
    /// The pixel numbers in the tests follow from this size: the centre is (400, 300), the top row
    /// is 600 and the aspect is 4:3.
    /// </summary>
    public RenderingTests() => Screen.Display = new NullDisplay(800, 600);
    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 at, Quaternion rotation)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(at, rotation);
        return cam;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, true)]   // +X is screen-right
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(90f, 0f, 1f, true)]  // rolled 90°: world up is screen-right
    [InlineData(-90f, 0f, 1f, false)]
    public void World_to_screen_follows_the_camera_roll(float roll, float x, float y, bool right)
    {
        // Rolling by 90 degrees turns the camera's right axis from +X to +Y, so the point at y = 1
        // lands right of the centre; by -90 degrees the axis becomes -Y and the same point lands
        // on the left.
        var cam = MakeCamera(Vector3.Zero, Quaternion.Euler(0f, 0f, roll));
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 5f));
        Assert.Equal(right, p.X > 400f);
        // Each case puts the point on the camera's horizontal axis, so its height on screen stays
        // at the middle; an error in the roll would show here too.
        Assert.Equal(300f, p.Y, 2);
        Assert.Equal(5f, p.Z, 4);
    }

    [Fact]
    public void Screen_points_are_from_the_bottom_left_and_depth_is_negative_behind()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The third component is the distance along the view direction in metres, not a normalised
        // depth.
        Assert.Equal(new Vector3(400f, 300f, 10f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y > 300f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -3f)).Z < 0f);
        // A 60° field of view: a point at the top edge of the view maps to the top pixel row.
        float edge = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        // Half the view's height at 10 m is 10 * tan 30° = 5.77 m, and a point that far up has to
        // reach the full 600 pixels.
        Assert.Equal(600f, cam.WorldToScreenPoint(new Vector3(0f, edge, 10f)).Y, 2);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 25f)]
    [InlineData(true, 0f)]
    [InlineData(true, -40f)]
    public void A_ray_through_a_projected_point_passes_through_it(bool ortho, float roll)
    {
        var cam = MakeCamera(new Vector3(1f, 2f, -3f), Quaternion.Euler(15f, 30f, roll));
        cam.orthographic = ortho;
        // The camera fills only the middle half of the width, pixels 200 to 600, so both
        // directions of the conversion must account for the offset and the narrower aspect.
        cam.rect = new Rect(0.25f, 0f, 0.5f, 1f);
        foreach (var p in new[] { new Vector3(2f, 1f, 4f), new Vector3(-1f, 3f, 8f), new Vector3(4f, 2.5f, 2f) })
        {
            var screen = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(screen);
            var toP = p - ray.origin;
            // Subtracting the part of the offset that runs along the ray leaves the distance from
            // the point to the ray; this holds only while the direction has unit length.
            var off = toP - ray.direction * Vector3.Dot(toP, ray.direction);
            Assert.True(off.Length() < 1e-3f, $"ray misses {p} by {off.Length()}");
            // The point must also lie ahead of the origin, since a ray pointing the opposite way
            // would pass the distance check.
            Assert.True(Vector3.Dot(toP, ray.direction) > 0f);
            // The screen point still carries its depth in Z, which is what lets it be turned back
            // into a single world position.
            Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(screen)) < 1e-2f);
        }
    }

    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(string Camera, int Drawn, bool ClearColor)> Passes = new();
        public int ScreenCommands;
        /// <summary>
        /// Clearing here leaves just the latest frame's passes, so a test can run several frames
        /// and check each on its own.
        /// </summary>
        public void BeginFrame() => Passes.Clear();
        /// <summary>
        /// Name and count are copied out while the pass is drawn, so later changes to the pass do
        /// not alter the record.
        /// </summary>
        public void DrawCamera(CameraPass pass) => Passes.Add((pass.camera.name, pass.opaque.Count, pass.clearColor));
        public void DrawScreen(DrawList2D list) => ScreenCommands += list.Count;
        public void EndFrame() { }
    }

    [Fact]
    public void Cameras_draw_render_textures_first_then_by_depth_then_overlays_and_cull_by_layer()
    {
        var backend = new RecordingBackend();
        RenderSystem.Install(backend);
        int fp = LayerMask.NameToLayer("FirstPerson");
        Primitive.Create(PrimitiveType.Box, "World box");
        // Both primitives stand at the origin, where the cameras are too, so each is in reach of
        // every view and only the layer masks decide what is drawn.
        Primitive.Create(PrimitiveType.Sphere, "Gun").layer = fp;

        var weapon = MakeCamera(Vector3.Zero, Quaternion.Identity);
        weapon.name = "Weapon";
        weapon.overlay = true;
        weapon.depth = -5f; // overlays come last whatever their depth
        weapon.cullingMask = 1 << fp;
        var main = MakeCamera(Vector3.Zero, Quaternion.Identity);
        main.name = "Main";
        // The complement of the weapon camera's mask: every layer except the first-person one.
        main.cullingMask = ~(1 << fp);
        var sky = MakeCamera(Vector3.Zero, Quaternion.Identity);
        sky.name = "Sky";
        sky.depth = -1f;
        var map = MakeCamera(Vector3.Zero, Quaternion.Identity);
        map.name = "Map";
        map.depth = 10f;
        // Drawing into a texture puts this camera first in spite of having the highest depth, so
        // that cameras drawn later can use the image.
        map.targetTexture = new RenderTexture(64, 64);

        host.Frame();
        Assert.Equal(["Map", "Sky", "Main", "Weapon"], backend.Passes.Select(p => p.Camera));
        // Map and Sky keep the default mask and see both objects; Main sees only the box and
        // Weapon only the gun.
        Assert.Equal([2, 2, 1, 1], backend.Passes.Select(p => p.Drawn));
        // The overlay must not clear the colour, or it would wipe the picture beneath it.
        Assert.False(backend.Passes[3].ClearColor);

        weapon.gameObject.SetActive(false);
        host.Frame();
        Assert.DoesNotContain("Weapon", backend.Passes.Select(p => p.Camera));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1f, true)]      // ahead
    [InlineData(0f, 0f, -5f, 1f, false)]    // behind
    [InlineData(20f, 0f, 5f, 1f, false)]    // far off to the right
    [InlineData(0f, -30f, 10f, 1f, false)]  // far below the view
    [InlineData(3.6f, 0f, 5f, 1f, true)]    // its centre is outside, its edge is on screen
    [InlineData(0f, 0f, -3f, 20f, true)]    // behind, but big enough to reach in front
    [InlineData(0f, 0f, 0f, 1f, true)]      // around the camera
    public void A_camera_draws_only_what_its_view_reaches(float x, float y, float z, float size, bool drawn)
    {
        var backend = new RecordingBackend();
        RenderSystem.Install(backend);
        var box = Primitive.Create(PrimitiveType.Box, "Box");
        box.transform.position = new Vector3(x, y, z);
        // The box primitive is 1 m wide, so the scale is its edge length: at z = -3 with size 20
        // it spans -13 to 7 and surrounds the camera.
        box.transform.localScale = new Vector3(size);
        MakeCamera(Vector3.Zero, Quaternion.Identity).name = "Main";

        host.Frame();
        // Single also requires that the one camera makes a pass even when nothing is in view.
        Assert.Equal(drawn ? 1 : 0, backend.Passes.Single().Drawn);
    }

    [Fact]
    public void Marks_out_of_the_view_are_left_out()
    {
        var seen = new List<string>();
        // The names are gathered inside the callback, while the pass is being drawn. Both marks
        // lie on the camera's axis, so only being in front or behind separates them.
        RenderSystem.Install(new PassBackend(pass => seen.AddRange(pass.decals.Select(d => d.name))));
        foreach (var (name, z) in new[] { ("Ahead", 5f), ("Behind", -5f) })
        {
            var mark = new GameObject(name).AddComponent<Decal>();
            mark.transform.position = new Vector3(0f, 0f, z);
        }
        MakeCamera(Vector3.Zero, Quaternion.Identity);

        host.Frame();
        Assert.Equal(["Ahead"], seen);
    }

    sealed class PassBackend(Action<CameraPass> onPass) : IRenderBackend
    {
        public void BeginFrame() { }
        public void DrawCamera(CameraPass pass) => onPass(pass);
        public void DrawScreen(DrawList2D list) { }
        public void EndFrame() { }
    }

    /// <summary>Installs a backend that records the mesh each pass would draw for its opaque renderers.</summary>
    static List<Mesh> RecordMeshChoices()
    {
        // The callback adds to this list on every pass and nothing clears it, so callers run one
        // frame with one camera and one renderer and can then use Single.
        var drawn = new List<Mesh>();
        RenderSystem.Install(new PassBackend(pass => drawn.AddRange(pass.opaque.Select(pass.MeshFor))));
        return drawn;
    }

    // An arm-sized capsule (about 100 pixels of radius at 1 m in an 800 × 600 view with the default 60°) drawn by a
    // camera from the distance given; orthographic cameras look straight down at it from 50 m.
    [Theory]
    [InlineData(PrimitiveType.Capsule, false, 2f, MeshDetail.Full)]
    [InlineData(PrimitiveType.Capsule, false, 6f, MeshDetail.Medium)]
    [InlineData(PrimitiveType.Capsule, false, 20f, MeshDetail.Low)]
    [InlineData(PrimitiveType.Sphere, false, 20f, MeshDetail.Low)]
    [InlineData(PrimitiveType.Cylinder, false, 6f, MeshDetail.Medium)]
    [InlineData(PrimitiveType.Box, false, 20f, MeshDetail.Full)]      // one mesh at every detail
    [InlineData(PrimitiveType.Capsule, true, 30f, MeshDetail.Low)]    // orthographic size 30: a couple of pixels
    [InlineData(PrimitiveType.Capsule, true, 1f, MeshDetail.Full)]    // orthographic size 1: a third of the view
    public void A_round_primitive_is_drawn_coarser_the_fewer_pixels_it_covers(PrimitiveType type, bool orthographic, float distance, MeshDetail expected)
    {
        var drawn = RecordMeshChoices();
        var arm = Primitive.Create(type, "Arm");
        // Scaled from the 1 by 2 by 1 primitive, the capsule is 0.12 m thick and 0.35 m long. From
        // about 100 pixels at 1 m it shrinks to some 50 at 2 m, 17 at 6 m and 5 at 20 m.
        arm.transform.localScale = new Vector3(0.12f, 0.175f, 0.12f);
        var cam = orthographic
            ? MakeCamera(new Vector3(0f, 50f, 0f), Quaternion.Euler(90f, 0f, 0f))
            : MakeCamera(new Vector3(0f, 0f, -distance), Quaternion.Identity);
        cam.orthographic = orthographic;
        // For an orthographic camera the distance argument means half the view's height. It stands
        // 50 m away in both such cases, so a choice made by distance instead of pixels would give
        // them the same mesh. At size 30 a metre covers 600 / 60 = 10 pixels.
        cam.orthographicSize = distance;

        host.Frame();
        // Compared by reference, which relies on Get returning the same shared mesh for the same
        // type and detail. For the box the coarser details come out as the full mesh.
        Assert.Same(PrimitiveMeshes.Get(type, expected), drawn.Single());
    }

    [Fact]
    public void A_renderer_with_a_mesh_of_its_own_keeps_it_at_any_distance()
    {
        var drawn = RecordMeshChoices();
        var own = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], triangles = [0, 1, 2] };
        own.UploadChanged();
        var far = Primitive.Create(PrimitiveType.Capsule, "Far");
        // Ten times farther than where a plain capsule already drops to low detail, so the
        // replacement would show if it applied to meshes set by hand.
        far.transform.position = new Vector3(0f, 0f, 200f);
        far.GetComponent<MeshRenderer>()!.mesh = own;
        MakeCamera(Vector3.Zero, Quaternion.Identity);

        host.Frame();
        Assert.Same(own, drawn.Single());
    }

    [Fact]
    public void The_immediate_list_holds_one_frame_and_labels_are_placed_by_anchor()
    {
        RenderSystem.Install(new NullRenderBackend());
        var font = Font.Default;
        Draw2D.Label(new Rect(0f, 0f, 200f, 100f), "ab", 20f, Color.white, TextAnchor.MiddleCenter);
        // The label must be the list's first command, so this also depends on the list being empty
        // when the test starts.
        var cmd = Draw2D.List.Commands[0];
        float w = font.MeasureWidth("ab", 20f);
        Assert.Equal((200f - w) / 2f, cmd.rect.x, 3);
        // A single line counts as tall as its font size: (100 - 20) / 2 = 40.
        Assert.Equal(40f, cmd.rect.y, 3);
        host.Frame();
        // Running a frame empties the list; text that should stay visible has to be issued again
        // each frame.
        Assert.Equal(0, Draw2D.List.Count);
    }

    [Fact]
    public void The_shipped_font_holds_infinity_and_measures_without_a_window()
    {
        var font = Font.Default;
        Assert.NotNull(font.path);
        Assert.True(font.HasCharacter(0x221E));
        Assert.True(font.HasCharacter('é'));
        Assert.False(font.HasCharacter(0x10FFFD));
        float one = font.GetAdvance('1', 48f);
        Assert.InRange(one, 20f, 35f);
        // The width is the plain sum of the advances, with no spacing added between equal digits.
        Assert.Equal(one * 3f, font.MeasureWidth("111", 48f), 3);
        Assert.Equal(font.GetAdvance(0x221E, 48f) + font.GetAdvance(' ', 48f) + font.MeasureWidth("123", 48f), font.MeasureWidth("∞ 123", 48f), 3);
        Assert.True(font.GetAdvance(0x10FFFD, 48f) > 0f); // a missing glyph still takes its box's room
        var two = font.Measure("ab\ncdef", 20f);
        Assert.Equal(font.MeasureWidth("cdef", 20f), two.X, 3);
        // Two lines take one line step plus one font size, not two line steps; the width is that
        // of the widest line.
        Assert.Equal(font.GetLineHeight(20f) + 20f, two.Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(100)]
    [InlineData(5000)]
    public void A_damaged_font_file_is_an_error_not_a_crash(int keep)
    {
        var bytes = File.ReadAllBytes(Font.Default.path!);
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.ttf");
        // The lengths run from an empty file to one cut off further in. The Min keeps the slice
        // valid should the font be shorter than the length asked for.
        File.WriteAllBytes(path, bytes[..Math.Min(keep, bytes.Length)]);
        try
        {
            Assert.Throws<InvalidDataException>(() => Font.Load(path));
            // Capturing starts after the throwing load, so the one warning expected below belongs
            // to LoadOrFallback alone.
            using var cap = Log.Capture();
            var fallback = Font.LoadOrFallback(path);
            Assert.True(fallback.MeasureWidth("abc", 10f) > 0f);
            Assert.Single(cap.Warnings);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(PrimitiveType.Box, MeshDetail.Full)]
    [InlineData(PrimitiveType.Sphere, MeshDetail.Full)]
    [InlineData(PrimitiveType.Capsule, MeshDetail.Full)]
    [InlineData(PrimitiveType.Cylinder, MeshDetail.Full)]
    [InlineData(PrimitiveType.Ramp, MeshDetail.Full)]
    [InlineData(PrimitiveType.Sphere, MeshDetail.Medium)]
    [InlineData(PrimitiveType.Capsule, MeshDetail.Medium)]
    [InlineData(PrimitiveType.Cylinder, MeshDetail.Medium)]
    [InlineData(PrimitiveType.Sphere, MeshDetail.Low)]
    [InlineData(PrimitiveType.Capsule, MeshDetail.Low)]
    [InlineData(PrimitiveType.Cylinder, MeshDetail.Low)]
    public void Closed_primitives_face_outwards_and_fill_their_documented_size(PrimitiveType type, MeshDetail detail)
    {
        var mesh = PrimitiveMeshes.Get(type, detail);
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        // The test needs a point strictly inside the shape. The ramp's slope passes through the
        // middle of its box, where the product below would be zero, so a point under the slope is
        // used instead.
        var centre = type == PrimitiveType.Ramp ? new Vector3(0f, -0.2f, 0.2f) : Vector3.Zero;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.vertices[t[i]], b = mesh.vertices[t[i + 1]], c = mesh.vertices[t[i + 2]];
            // The corner order decides which way this normal points. These shapes are convex, so
            // every face must look away from the inner point; a triangle without area gives zero
            // and fails too.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{type} triangle {i / 3} faces inwards");
        }
        var size = mesh.boundsMax - mesh.boundsMin;
        // Checked at every detail: a coarser mesh that cut its corners would visibly shrink when
        // the detail changes.
        var expected = type is PrimitiveType.Capsule or PrimitiveType.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One;
        Assert.True(Vector3.Distance(expected, size) < 1e-3f, $"{type} is {size}");
    }

    [Fact]
    public void Renderers_switched_off_leave_the_draw_order_of_the_rest_and_come_back_last_once()
    {
        var made = Enumerable.Range(0, 5).Select(i => new GameObject("R" + i).AddComponent<MeshRenderer>()).ToList();
        var before = RenderRegistry.Meshes.ToList();
        // The registry may already hold other renderers, so the test looks only at its tail. The
        // count taken here stays the offset for the later checks.
        Assert.Equal(made, before.Skip(before.Count - 5));

        made[3].enabled = false;
        made[1].gameObject.SetActive(false);
        Assert.Equal([made[0], made[2], made[4]], RenderRegistry.Meshes.Skip(before.Count - 5));
        made[1].gameObject.SetActive(true);
        made[3].enabled = true;
        // Rejoining puts a renderer at the end, in the order they were switched on and not their
        // old order: 1 came back before 3. A double registration would make the list too long.
        Assert.Equal([made[0], made[2], made[4], made[1], made[3]], RenderRegistry.Meshes.Skip(before.Count - 5));

        EngineObject.Destroy(made[0].gameObject);
        host.Frame();
        Assert.Equal([made[2], made[4], made[1], made[3]], RenderRegistry.Meshes.Skip(before.Count - 5));
    }

    [Fact]
    public void Renderer_material_is_copied_once_and_a_clone_gets_its_own_copy()
    {
        var shared = new Material(Color.red);
        var a = Primitive.Create(PrimitiveType.Box, "A", shared).GetComponent<MeshRenderer>()!;
        var own = a.material;
        Assert.NotSame(shared, own);
        // Only the first read makes a copy; a new one on every read would lose the colour set
        // through an earlier reference.
        Assert.Same(own, a.material);
        own.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        b.material.color = Color.green;
        // The clone is made after the first renderer has its own material. If the two shared it,
        // the green set on the clone would show up here.
        Assert.Equal(Color.blue, a.material.color);
    }

    [Fact]
    public void Particles_live_for_their_lifetime_and_respect_the_cap()
    {
        var e = new GameObject("Fx").AddComponent<ParticleEmitter>();
        // With no steady emission, Emit is the only source and the counts below are exact.
        e.emissionRate = 0f;
        e.maxParticles = 5;
        e.lifetime = 0.5f;
        e.Emit(8);
        Assert.Equal(5, e.particleCount);
        host.RunFrames(20);
        Assert.Equal(5, e.particleCount);
        // 20 frames are 0.33 s, inside the 0.5 s lifetime; 15 more make 0.58 s, past it.
        host.RunFrames(15);
        Assert.Equal(0, e.particleCount);
        e.emissionRate = 60f;
        e.maxParticles = 100;
        host.RunSeconds(0.25);
        // 60 a second for 0.25 s makes 15, with a little room for how fractions of a particle
        // carry over between frames. None is old enough to expire.
        Assert.InRange(e.particleCount, 13, 16);
    }

    [Theory]
    [InlineData(200, new[] { 8, 8, 8 }, 24)]
    [InlineData(200, new[] { 10, 150, 100 }, 200)]
    [InlineData(40, new[] { 17, 17, 17 }, 40)]
    public void Bursts_keep_earlier_particles_up_to_the_cap(int cap, int[] bursts, int expected)
    {
        var e = new GameObject("Fx").AddComponent<ParticleEmitter>();
        e.emissionRate = 0f;
        e.maxParticles = cap;
        e.lifetime = 2f;
        foreach (int n in bursts)
        {
            // A burst is cut to the room left and pushes nothing out: with a cap of 40, two bursts
            // of 17 make 34 and the third adds only 6.
            e.Emit(n);
            host.Frame();
        }
        Assert.Equal(expected, e.particleCount);
        // Older particles keep their age: the first burst has lived the longest.
        Assert.All(e.Live.ToArray(), p => Assert.InRange(p.age, 0.01f, 1f));
        // Live begins with the oldest particle. It has aged one frame per burst, three frames or
        // 0.05 s here, which shows that later bursts did not overwrite it.
        Assert.Equal(bursts.Length / 60f, e.Live[0].age, 3);

        e.maxParticles = 3;
        // Emitting nothing still applies the lowered cap, so the surplus goes without waiting for
        // its lifetime.
        e.Emit(0);
        Assert.Equal(3, e.particleCount);
    }

    [Fact]
    public void An_emitter_with_its_own_random_leaves_the_seeded_game_draws_as_they_were()
    {
        GameRandom.InitState(11);
        float expected = GameRandom.value;
        GameRandom.InitState(11);
        var e = new GameObject("Fx").AddComponent<ParticleEmitter>();
        e.random = new Random(3);
        e.Emit(20);
        // The next draw equals the first one after seeding, so the 20 particles took nothing from
        // the game's sequence.
        Assert.Equal(expected, GameRandom.value);

        // Without one it draws from the game's source.
        GameRandom.InitState(11);
        e.random = null;
        e.Emit(1);
        // Even one particle takes at least one number from the shared source, so the next draw is
        // a later one in the sequence.
        Assert.NotEqual(expected, GameRandom.value);
    }
}
