using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes, textures and fonts, made on first use and remade when the engine
/// object's version moves on. The handle lives in the engine object's NativeHandle slot, so a lookup is a cast.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    sealed class MeshHandle { public Rl.Mesh mesh; public int version; }
    sealed class TextureHandle { public Rl.Texture2D texture; public int version; public Rl.RenderTexture2D target; public bool isTarget; }
    sealed class FontHandle { public Rl.Font font; }

    readonly List<(object Owner, object Handle)> owned = new();
    Rl.Texture2D white;

    public const int FontBaseSize = 64;

    /// <summary>
    /// The white texel that untextured shapes are drawn with. It is sampled nearest: one texel looks the same
    /// either way, and a software rasteriser fetches a quarter as much for every pixel of every panel.
    /// </summary>
    public Rl.Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                white = Texture(Texture2D.whiteTexture);
                SetTextureFilter(white, Rl.TextureFilter.Point);
            }
            return white;
        }
    }

    public Rl.Mesh Mesh(Mesh m)
    {
        if (m.NativeHandle is MeshHandle h && h.version == m.Version) return h.mesh;
        if (m.NativeHandle is MeshHandle old) { UnloadMesh(old.mesh); owned.Remove((m, old)); }
        var handle = new MeshHandle { mesh = Upload(m), version = m.Version };
        m.NativeHandle = handle;
        owned.Add((m, handle));
        return handle.mesh;
    }

    static Rl.Mesh Upload(Mesh m)
    {
        var mesh = new Rl.Mesh(m.vertices.Length, m.triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        m.vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        m.normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        var uv = mesh.TexCoordsAs<Vector2>();
        if (m.uv.Length == m.vertices.Length) m.uv.AsSpan().CopyTo(uv); else uv.Clear();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < m.triangles.Length; i++) idx[i] = (ushort)m.triangles[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The GPU texture of a generated texture or of a render texture's colour buffer.</summary>
    public Rl.Texture2D Texture(Texture t)
    {
        if (t is RenderTexture rt) return Target(rt).Texture;
        if (t.NativeHandle is TextureHandle h && h.version == t.Version) return h.texture;
        var tex2d = (Texture2D)t;
        if (t.NativeHandle is TextureHandle stale && stale.texture.Width == t.width && stale.texture.Height == t.height)
        {
            fixed (Color32* p = tex2d.Pixels) UpdateTexture(stale.texture, p);
            stale.version = t.Version;
            return stale.texture;
        }
        if (t.NativeHandle is TextureHandle old) { UnloadTexture(old.texture); owned.Remove((t, old)); }
        Rl.Texture2D gpu;
        fixed (Color32* p = tex2d.Pixels)
        {
            var image = new Rl.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        Configure(gpu, t);
        var handle = new TextureHandle { texture = gpu, version = t.Version };
        t.NativeHandle = handle;
        owned.Add((t, handle));
        return gpu;
    }

    public Rl.RenderTexture2D Target(RenderTexture rt)
    {
        if (rt.NativeHandle is TextureHandle h && h.version == rt.Version) return h.target;
        if (rt.NativeHandle is TextureHandle old) { UnloadRenderTexture(old.target); owned.Remove((rt, old)); }
        var target = LoadRenderTexture(rt.width, rt.height);
        Configure(target.Texture, rt);
        var handle = new TextureHandle { target = target, isTarget = true, version = rt.Version, texture = target.Texture };
        rt.NativeHandle = handle;
        owned.Add((rt, handle));
        return target;
    }

    static void Configure(Rl.Texture2D gpu, Texture t)
    {
        SetTextureFilter(gpu, t.filterMode == FilterMode.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        SetTextureWrap(gpu, t.wrapMode == TextureWrapMode.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
    }

    /// <summary>The glyph atlas of a font, rasterised once with the standard codepoints.</summary>
    public Rl.Font Font(Font f)
    {
        if (f.NativeHandle is FontHandle h) return h.font;
        Rl.Font font;
        if (f.path is { } path && File.Exists(path))
        {
            var cps = Engine.Font.StandardCodepoints;
            font = LoadFontEx(path, FontBaseSize, cps, cps.Length);
            SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        }
        else font = GetFontDefault();
        var handle = new FontHandle { font = font };
        f.NativeHandle = handle;
        owned.Add((f, handle));
        return font;
    }

    public void Dispose()
    {
        foreach (var (owner, o) in owned)
        {
            // The engine objects outlive this window (shared primitives, the default font): forget the GPU copy.
            switch (owner)
            {
                case Mesh m: m.NativeHandle = null; break;
                case Texture t: t.NativeHandle = null; break;
                case Font f: f.NativeHandle = null; break;
            }
            switch (o)
            {
                case MeshHandle m: UnloadMesh(m.mesh); break;
                case TextureHandle { isTarget: true } t: UnloadRenderTexture(t.target); break;
                case TextureHandle t: UnloadTexture(t.texture); break;
                case FontHandle f when f.font.Texture.Id != GetFontDefault().Texture.Id: UnloadFont(f.font); break;
            }
        }
        owned.Clear();
        white = default;
    }
}
