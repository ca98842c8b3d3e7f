/*
 * Builds a fixed test scene entirely in code and draws a 2D layer over it. Register hands Build to
 * a scene registry as a callback; Build then creates the light, solids, cameras and effects, with
 * Solid making the coloured shapes. The FirstPerson layer divides the view: the overlay camera
 * draws that layer alone, and the other two cameras leave it out. One render texture links the 3D
 * and 2D halves, as the minimap camera's target and as an image SmokeOverlay draws in its Update.
 */
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A small scene that exercises every part of the renderer: a textured ground, three coloured boxes, a
/// capsule and a ramp under a sun, a rolled camera with a first-person overlay camera, a top-down camera
/// into a render texture, a tracer line, particles, a decal, and a 2D label "∞ 123" with two images.
/// The desktop smoke test and the render benchmark use it.
/// </summary>
public static class SmokeScene
{
    public const string Name = "RenderSmoke";
    public const string LabelText = "∞ 123";
    public const float LabelSize = 48f;
    public static readonly Vector2 LabelOrigin = new(24f, 24f);

    public static void Register(SceneRegistry registry)
    {
        // The look-up by name makes a second call do nothing. Build is only handed over here, not
        // run.
        if (registry.FindByName(Name) is null) registry.AddContent("engine/render-smoke", Name, Build);
    }

    public static void Build(Scene scene)
    {
        // These settings are static, so values left from earlier would otherwise carry into this
        // picture.
        RenderSettings.Reset();
        // Used below as a shift count. C# keeps only the low five bits of that count, so an index
        // outside 0..31 would silently select another layer's bit.
        int firstPerson = LayerMask.NameToLayer("FirstPerson");

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.color = new Color(1f, 0.96f, 0.88f);

        var ground = Primitive.Create(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(2f, 1f, 2f);
        var gm = ground.GetComponent<MeshRenderer>()!.material;
        gm.mainTexture = ProceduralTextures.Checker(64, 2, new Color(0.55f, 0.55f, 0.5f), new Color(0.4f, 0.42f, 0.38f));
        gm.mainTextureScale = new Vector2(4f, 4f);

        Solid(PrimitiveType.Box, "Red", new Vector3(-2f, 0.5f, 4f), Vector3.One, new Color(0.85f, 0.15f, 0.12f), 0f);
        Solid(PrimitiveType.Box, "Green", new Vector3(0f, 0.75f, 6f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.2f, 0.7f, 0.25f), 0f);
        Solid(PrimitiveType.Box, "Blue", new Vector3(2.2f, 0.5f, 4.5f), Vector3.One, new Color(0.15f, 0.3f, 0.85f), 30f);
        Solid(PrimitiveType.Capsule, "Capsule", new Vector3(0.9f, 1f, 2.8f), new Vector3(0.6f, 0.5f, 0.6f), new Color(0.95f, 0.8f, 0.2f), 0f);
        Solid(PrimitiveType.Ramp, "Ramp", new Vector3(-3.6f, 0.5f, 7f), new Vector3(1.5f, 1f, 2f), new Color(0.6f, 0.5f, 0.45f), 0f);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 1.8f, -1.5f), Quaternion.Euler(12f, 0f, 8f));
        var cam = camGo.AddComponent<Camera>();
        // Every layer except the first-person one. With index 8, for example, the cleared bit is
        // 256, and the overlay camera's mask is exactly that bit.
        cam.cullingMask = LayerMask.Everything & ~(1 << firstPerson);
        camGo.AddComponent<AudioListener>();

        var overlayGo = new GameObject("Weapon Camera");
        // Passing false keeps the local pose, so the overlay camera shares the main camera's
        // position, pitch and roll.
        overlayGo.transform.SetParent(camGo.transform, false);
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.overlay = true;
        overlay.depth = 1f;
        overlay.nearClipPlane = 0.05f;
        overlay.cullingMask = 1 << firstPerson;
        var weapon = Solid(PrimitiveType.Box, "Weapon", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.6f), new Color(0.25f, 0.25f, 0.28f), 0f);
        weapon.layer = firstPerson;
        weapon.transform.SetParent(camGo.transform, false);
        // Set after parenting, so it is an offset in the camera's own axes: right, down and ahead.
        // The box is 0.6 long, so it spans 0.4 to 1.0 ahead, beyond the 0.05 near plane.
        weapon.transform.localPosition = new Vector3(0.35f, -0.28f, 0.7f);

        var minimap = new RenderTexture(160, 160) { name = "Minimap" };
        var mapGo = new GameObject("Minimap Camera");
        mapGo.transform.SetPositionAndRotation(new Vector3(0f, 20f, 5f), Quaternion.Euler(90f, 0f, 0f));
        var mapCam = mapGo.AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 8f;
        mapCam.depth = -1f;
        mapCam.clearFlags = CameraClearFlags.SolidColor;
        mapCam.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        mapCam.targetTexture = minimap;
        // Copies the main camera's mask, which must already be set at this point; it keeps the
        // weapon off the map.
        mapCam.cullingMask = cam.cullingMask;

        var tracer = new GameObject("Tracer").AddComponent<LineRenderer>();
        tracer.SetPositions([new Vector3(-1.2f, 1.4f, 1.5f), new Vector3(3f, 1.1f, 10f)]);
        tracer.startColor = new Color(1f, 0.9f, 0.3f);
        tracer.endColor = new Color(1f, 0.3f, 0.1f);
        tracer.startWidth = 0.04f;
        tracer.endWidth = 0.08f;

        var sparks = new GameObject("Sparks");
        // Just above the red box, whose top is at 0.5 + 0.5 = 1. The -90 pitch turns the forward
        // axis upwards.
        sparks.transform.SetPositionAndRotation(new Vector3(-2f, 1.05f, 4f), Quaternion.Euler(-90f, 0f, 0f));
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.emissionRate = 60f;
        emitter.lifetime = 0.8f;
        emitter.startSpeed = 1.5f;
        emitter.spread = 20f;
        emitter.startSize = 0.25f;
        emitter.endSize = 0.05f;
        emitter.startColor = new Color(1f, 0.6f, 0.1f);
        emitter.endColor = new Color(1f, 0.2f, 0f, 0f);
        emitter.gravity = new Vector3(0f, -1f, 0f);

        var mark = new GameObject("Scorch");
        // On the green box's near face: centre 6 less half its 1.5 depth gives z = 5.25. Moving or
        // resizing that box means changing this too.
        mark.transform.SetPositionAndRotation(new Vector3(0f, 0.9f, 6f - 0.75f), Quaternion.Identity);
        var decal = mark.AddComponent<Decal>();
        decal.size = new Vector2(0.5f, 0.5f);
        decal.sharedMaterial = new Material(new Color(0.08f, 0.08f, 0.08f, 0.85f)) { mainTexture = ProceduralTextures.SoftCircle(32), lit = false };

        var hud = new GameObject("Overlay").AddComponent<SmokeOverlay>();
        // The fields are filled after the component is added, so Update tests each for null before
        // drawing it.
        hud.minimap = minimap;
        hud.image = ProceduralTextures.Gradient(4, 64, new Color(0.9f, 0.2f, 0.6f), new Color(0.2f, 0.8f, 1f));
    }

    /// <summary>
    /// Makes one primitive with a material of its own, so recolouring one solid leaves the others
    /// alone. Yaw is in degrees about the vertical axis. The object is returned for callers that go
    /// on to change its layer or parent, as the weapon does.
    /// </summary>
    static GameObject Solid(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color, float yaw)
    {
        var go = Primitive.Create(type, name, new Material(color) { name = name });
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>The smoke scene's immediate 2D pass: the label on a dark panel, a gradient image and the minimap.</summary>
    public sealed class SmokeOverlay : Behaviour
    {
        public RenderTexture? minimap;
        public Texture2D? image;

        /// <summary>
        /// Measured from the same text, size and origin that Update draws with, so the two agree.
        /// Only the width comes from the font; the height is simply the font size, 48.
        /// </summary>
        public static Rect LabelArea
        {
            get
            {
                float w = Font.Default.MeasureWidth(LabelText, LabelSize);
                return new Rect(LabelOrigin.X, LabelOrigin.Y, w, LabelSize);
            }
        }

        protected override void Update()
        {
            var area = LabelArea;
            // Pads the label by 12 at each side and 8 above and below: from origin (24, 24) the
            // panel starts at (12, 16) and is 64 high. It is drawn before the label so the text
            // lands on top.
            Draw2D.Rect(new Rect(area.x - 12f, area.y - 8f, area.width + 24f, area.height + 16f), new Color(0f, 0f, 0f, 0.6f));
            Draw2D.Label(LabelOrigin, LabelText, LabelSize, Color.white);
            // Read on every update, so the images keep to the right edge when the width changes.
            // At 1280 wide the gradient spans 1080..1120 and the minimap 1130..1256, leaving a
            // margin of 24.
            int w = Screen.width;
            if (image != null) Draw2D.Texture(new Rect(w - 200f, 24f, 40f, 160f), image);
            if (minimap != null) Draw2D.Texture(new Rect(w - 150f, 24f, 126f, 126f), minimap, new Color(1f, 1f, 1f, 0.9f));
        }
    }
}
