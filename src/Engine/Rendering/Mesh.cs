using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry in the engine's coordinates. A triangle (a, b, c) faces the side that
/// cross(b − a, c − a) points to. Call <see cref="UploadChanged"/> after editing so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    public int[] triangles = [];

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }

    public int Version { get; private set; }

    /// <summary>Owned by the rendering backend (its GPU mesh).</summary>
    public object? NativeHandle { get; set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>Flat-shaded normals from the triangles (shared vertices get the average).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Checks the arrays agree and marks the mesh for upload; bad data throws here, not in the renderer.</summary>
    public void UploadChanged()
    {
        if (normals.Length != vertices.Length) throw new InvalidOperationException($"mesh {name}: {normals.Length} normals for {vertices.Length} vertices");
        if (uv.Length != 0 && uv.Length != vertices.Length) throw new InvalidOperationException($"mesh {name}: {uv.Length} uvs for {vertices.Length} vertices");
        if (triangles.Length % 3 != 0) throw new InvalidOperationException($"mesh {name}: triangle list length {triangles.Length} is not a multiple of 3");
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length) throw new InvalidOperationException($"mesh {name}: index {t} out of range");
        if (vertices.Length > ushort.MaxValue) throw new InvalidOperationException($"mesh {name}: more than {ushort.MaxValue} vertices");
        RecalculateBounds();
        Version++;
    }
}
