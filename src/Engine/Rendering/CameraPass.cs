using System.Numerics;

namespace Engine;

/// <summary>
/// What one camera draws this frame, prepared by the engine so every backend (and the headless one) sees
/// the same culling: renderers whose layer is in the mask, split by how they are drawn. Reused every frame.
/// </summary>
public sealed class CameraPass
{
    public Camera camera = null!;
    public Matrix4x4 view;
    public Matrix4x4 projection;
    /// <summary>Viewport in pixels of the target, from the bottom-left.</summary>
    public Rect viewport;
    public RenderTexture? target;
    public bool clearColor;
    public bool clearDepth;
    public Color clearTo;
    public Vector3 cameraPosition;
    public Vector3 cameraRight;
    public Vector3 cameraUp;

    public Vector3 lightDirection;
    public Color lightColor;
    public Color ambient;

    public readonly List<MeshRenderer> opaque = new();
    public readonly List<MeshRenderer> transparent = new();
    public readonly List<Decal> decals = new();
    public readonly List<LineRenderer> lines = new();
    public readonly List<ParticleEmitter> particles = new();

    public int DrawnCount => opaque.Count + transparent.Count + decals.Count + lines.Count + particles.Count;

    internal void Build(Camera cam)
    {
        camera = cam;
        target = cam.targetTexture;
        view = cam.worldToCameraMatrix;
        projection = cam.projectionMatrix;
        viewport = cam.pixelRect;
        var t = cam.transform;
        cameraPosition = t.position;
        cameraRight = t.right;
        cameraUp = t.up;

        clearColor = !cam.overlay && cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        clearDepth = cam.overlay || cam.clearFlags != CameraClearFlags.Nothing;
        clearTo = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : RenderSettings.skyColor;

        ambient = RenderSettings.ambientLight;
        lightColor = Color.black;
        lightDirection = -Vector3.UnitY;
        var lights = RenderRegistry.lights;
        if (lights.Count > 0)
        {
            var sun = lights[0];
            lightDirection = sun.transform.forward;
            lightColor = sun.color * sun.intensity;
        }

        opaque.Clear(); transparent.Clear(); decals.Clear(); lines.Clear(); particles.Clear();
        int mask = cam.cullingMask;
        var meshes = RenderRegistry.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsInMask(mask)) continue;
            if (r is Decal d) decals.Add(d);
            else if (r.sharedMaterial.IsTransparent) transparent.Add(r);
            else opaque.Add(r);
        }
        var ls = RenderRegistry.lines;
        for (int i = 0; i < ls.Count; i++) if (ls[i].IsInMask(mask) && ls[i].positionCount > 1) lines.Add(ls[i]);
        var ps = RenderRegistry.particles;
        for (int i = 0; i < ps.Count; i++) if (ps[i].IsInMask(mask) && ps[i].particleCount > 0) particles.Add(ps[i]);
    }
}
