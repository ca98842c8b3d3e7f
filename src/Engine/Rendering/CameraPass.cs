using System.Numerics;

namespace Engine;

/// <summary>
/// What one camera draws this frame, prepared by the engine so every backend (and the headless one) sees
/// the same culling: renderers whose layer is in the mask and whose bounds the camera can see, split by how
/// they are drawn. Reused every frame.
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
        SetFrustum(view * projection);
        var meshes = RenderRegistry.meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (!r.IsInMask(mask)) continue;
            if (r is Decal d) { if (Visible(r.mesh, d.DecalMatrix)) decals.Add(d); }
            else if (!Visible(r.mesh, r.meshToWorldMatrix)) continue;
            else if (r.sharedMaterial.IsTransparent) transparent.Add(r);
            else opaque.Add(r);
        }
        var ls = RenderRegistry.lines;
        for (int i = 0; i < ls.Count; i++) if (ls[i].IsInMask(mask) && ls[i].positionCount > 1) lines.Add(ls[i]);
        var ps = RenderRegistry.particles;
        for (int i = 0; i < ps.Count; i++) if (ps[i].IsInMask(mask) && ps[i].particleCount > 0) particles.Add(ps[i]);
    }

    // Below these many pixels of radius on screen a round primitive is drawn coarser: its facets stay under a
    // pixel, so the picture is the same for a fraction of the triangles.
    const float MediumDetailPixels = 32f, LowDetailPixels = 10f;

    /// <summary>
    /// The mesh to draw for the renderer in this view: its own, except that a shared round primitive (sphere,
    /// capsule, cylinder) that covers few pixels is drawn with one of its coarser versions.
    /// </summary>
    public Mesh MeshFor(MeshRenderer r)
    {
        var mesh = r.mesh;
        if (!PrimitiveMeshes.IsRound(r.primitive) || !ReferenceEquals(mesh, PrimitiveMeshes.Get(r.primitive))) return mesh;
        if (!WorldBounds(mesh, r.meshToWorldMatrix, out var centre, out var half)) return mesh;
        // The clip w of the centre is its depth in front of a perspective camera and 1 for an orthographic one;
        // the projection's y scale over it gives the screen's half height per metre there.
        float depth = clipW.X * centre.X + clipW.Y * centre.Y + clipW.Z * centre.Z + clipW.W;
        if (depth <= 1e-3f) return mesh; // round the eye or behind it
        float pixels = half.Length() * MathF.Abs(projection.M22) * viewport.height * 0.5f / depth;
        if (pixels >= MediumDetailPixels) return mesh;
        return PrimitiveMeshes.Get(r.primitive, pixels >= LowDetailPixels ? MeshDetail.Medium : MeshDetail.Low);
    }

    // The four side planes of the view volume, as (normal, offset) with the inside positive. Near and far are
    // left out: the sides of a perspective view already meet at the eye, and a far plane culls next to nothing.
    readonly Vector4[] planes = new Vector4[4];
    // The clip space w of a world point, p · clipW + clipW.W.
    Vector4 clipW;

    void SetFrustum(Matrix4x4 m)
    {
        // Row vectors: clip = (p, 1) · m, inside where -w <= x <= w and -w <= y <= w.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        clipW = w;
        planes[0] = w + x;
        planes[1] = w - x;
        planes[2] = w + y;
        planes[3] = w - y;
    }

    /// <summary>The mesh's bounds carried into the world by <paramref name="m"/>, as a box; false when the bounds are unknown.</summary>
    static bool WorldBounds(Mesh mesh, in Matrix4x4 m, out Vector3 centre, out Vector3 half)
    {
        if (mesh.Version == 0) { centre = half = default; return false; } // never checked in
        var localCentre = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
        var localHalf = (mesh.boundsMax - mesh.boundsMin) * 0.5f;
        centre = Vector3.Transform(localCentre, m);
        half = new Vector3(
            MathF.Abs(m.M11) * localHalf.X + MathF.Abs(m.M21) * localHalf.Y + MathF.Abs(m.M31) * localHalf.Z,
            MathF.Abs(m.M12) * localHalf.X + MathF.Abs(m.M22) * localHalf.Y + MathF.Abs(m.M32) * localHalf.Z,
            MathF.Abs(m.M13) * localHalf.X + MathF.Abs(m.M23) * localHalf.Y + MathF.Abs(m.M33) * localHalf.Z);
        return true;
    }

    /// <summary>Whether any of the mesh's bounds, carried into the world, is inside the side planes.</summary>
    bool Visible(Mesh mesh, in Matrix4x4 toWorld)
    {
        if (!WorldBounds(mesh, toWorld, out var centre, out var half)) return true;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float distance = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W;
            float reach = MathF.Abs(p.X) * half.X + MathF.Abs(p.Y) * half.Y + MathF.Abs(p.Z) * half.Z;
            if (distance + reach < 0f) return false;
        }
        return true;
    }
}
