using System.Numerics;

namespace Engine;

/// <summary>
/// Merges the renderers of level geometry that never moves into a few combined meshes: one per material and
/// layer (split where a mesh would outgrow 16-bit indices), so a level of hundreds of solids costs a handful of
/// draws. The merged renderers stay on their objects, disabled; colliders and everything else are untouched.
/// Blended surfaces and flat quads (drawn from both sides) are left as they are.
/// </summary>
public static class StaticBatching
{
    const int MaxVertices = ushort.MaxValue;

    /// <summary>Merges the enabled renderers under <paramref name="root"/>; returns how many combined renderers it made.</summary>
    public static int Combine(GameObject root)
    {
        var groups = new Dictionary<(Material, int), List<MeshRenderer>>();
        var order = new List<(Material, int)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r is Decal || r.sharedMaterial.IsTransparent) continue;
            var mesh = r.mesh;
            if (mesh.triangles.Length == 0 || ReferenceEquals(mesh, PrimitiveMeshes.Get(PrimitiveType.Quad))) continue;
            var key = (r.sharedMaterial, r.gameObject.layer);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }

        // Vertices go into the root's space, so the combined objects sit under it with no pose of their own.
        var toRoot = Matrix4x4.Invert(root.transform.localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        int made = 0;
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2) continue;
            int first = 0;
            while (first < list.Count)
            {
                int end = first, vertices = 0;
                while (end < list.Count && vertices + list[end].mesh.vertices.Length <= MaxVertices) vertices += list[end++].mesh.vertices.Length;
                if (end == first) { first++; continue; } // a single mesh too big to merge keeps its own draw
                Emit(root, key.Item1, key.Item2, list, first, end, vertices, toRoot, made++);
                first = end;
            }
        }
        return made;
    }

    static void Emit(GameObject root, Material material, int layer, List<MeshRenderer> list, int first, int end, int vertexCount, Matrix4x4 toRoot, int index)
    {
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        int triangleCount = 0;
        for (int i = first; i < end; i++) triangleCount += list[i].mesh.triangles.Length;
        var triangles = new int[triangleCount];

        int v = 0, t = 0;
        for (int i = first; i < end; i++)
        {
            var r = list[i];
            var m = r.mesh;
            var toSpace = r.meshToWorldMatrix * toRoot;
            // Normals go with the inverse transpose, as the shader's normal matrix takes them.
            var normalMatrix = Matrix4x4.Invert(toSpace, out var inv) ? Matrix4x4.Transpose(inv) : toSpace;
            for (int k = 0; k < m.triangles.Length; k++) triangles[t++] = m.triangles[k] + v;
            for (int k = 0; k < m.vertices.Length; k++)
            {
                positions[v + k] = Vector3.Transform(m.vertices[k], toSpace);
                var n = Vector3.TransformNormal(m.normals[k], normalMatrix);
                normals[v + k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n;
                uvs[v + k] = m.uv.Length == m.vertices.Length ? m.uv[k] : Vector2.Zero;
            }
            v += m.vertices.Length;
            r.enabled = false;
        }

        var combined = new Mesh { name = $"Static batch {index}", vertices = positions, normals = normals, uv = uvs, triangles = triangles };
        combined.UploadChanged();
        var go = new GameObject($"Static batch {index} ({material.name})") { layer = layer };
        go.transform.SetParent(root.transform, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = combined;
        renderer.sharedMaterial = material;
    }
}
