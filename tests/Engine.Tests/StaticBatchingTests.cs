/*
 * Checks that StaticBatching.Combine merges the solid meshes under a root without changing what is
 * drawn. The first test lists the drawn triangles in world space before and after the merge and
 * pairs them off, then looks at which renderers were switched off and how many batches took their
 * place. The second builds a group too big for 16-bit indices and checks how it is split.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class StaticBatchingTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();

    public void Dispose() => host.Dispose();

    static readonly Material Stone = new(new Color(0.5f, 0.5f, 0.5f)) { name = "stone" };
    static readonly Material Wood = new(new Color(0.6f, 0.4f, 0.2f)) { name = "wood" };
    static readonly Material Glass = new(new Color(0.8f, 0.9f, 1f, 0.4f)) { name = "glass" };

    static MeshRenderer Solid(GameObject root, PrimitiveType type, Material material, Vector3 position, Vector3 euler, Vector3 scale, int layer = 0)
    {
        var go = Primitive.Create(type, $"{type} {position}", material);
        go.layer = layer;
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.transform.localScale = scale;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>Every triangle the enabled renderers under the root draw: material, layer, and world corners with normals and uvs.</summary>
    static List<(string Look, float[] Corners)> DrawnTriangles(GameObject root)
    {
        var result = new List<(string, float[])>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled) continue;
            var m = r.meshToWorldMatrix;
            // Normals go through the inverse transpose because the solids are scaled unevenly;
            // with the plain matrix they would tilt away from their faces. TransformNormal ignores
            // translation, so the root's position has no effect on them.
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var mesh = r.mesh;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                var corners = new List<float>();
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.triangles[i + k];
                    var p = Vector3.Transform(mesh.vertices[v], m);
                    var n = Vector3.Normalize(Vector3.TransformNormal(mesh.normals[v], nm));
                    corners.AddRange([p.X, p.Y, p.Z, n.X, n.Y, n.Z, mesh.uv[v].X, mesh.uv[v].Y]);
                }
                result.Add(($"{r.sharedMaterial.name} {r.gameObject.layer}", corners.ToArray()));
            }
        }
        return result;
    }

    /// <summary>Each triangle of one list matches one of the other, corner for corner and in the same order.</summary>
    static void AssertSameTriangles(List<(string Look, float[] Corners)> expected, List<(string Look, float[] Corners)> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        // Works on a copy and removes each match, so two identical triangles need two partners.
        // With the equal counts checked above, nothing can be left over on either side.
        var left = actual.ToList();
        foreach (var (look, corners) in expected)
        {
            int match = left.FindIndex(t => t.Look == look && t.Corners.Zip(corners).All(p => MathF.Abs(p.First - p.Second) < 1e-4f));
            Assert.True(match >= 0, $"no drawn triangle matches {look} [{string.Join(", ", corners)}]");
            left.RemoveAt(match);
        }
    }

    [Fact]
    public void Merged_solids_draw_the_same_triangles_where_they_stood_one_draw_per_material_and_layer()
    {
        var root = new GameObject("Level");
        root.transform.SetPositionAndRotation(new Vector3(3f, 0f, -2f), Quaternion.Euler(0f, 30f, 0f));
        // Stone on layer 0 has three members and wood has two, so these five merge. The last box
        // shares its material with the first three but is alone on layer 4. The root is moved and
        // turned, so a merge that left out its transform would shift the triangles.
        var sources = new[]
        {
            Solid(root, PrimitiveType.Box, Stone, new Vector3(0f, 0f, 5f), Vector3.Zero, new Vector3(4f, 1f, 2f)),
            Solid(root, PrimitiveType.Ramp, Stone, new Vector3(2f, 1f, 0f), new Vector3(0f, 90f, 10f), new Vector3(1f, 2f, 3f)),
            Solid(root, PrimitiveType.Cylinder, Stone, new Vector3(-3f, 0f, 1f), new Vector3(20f, 0f, 0f), new Vector3(1f, 0.5f, 1f)),
            Solid(root, PrimitiveType.Box, Wood, new Vector3(1f, 3f, 1f), new Vector3(0f, 45f, 0f), Vector3.One),
            Solid(root, PrimitiveType.Box, Wood, new Vector3(-1f, 3f, 1f), Vector3.Zero, new Vector3(-1f, 1f, 1f)), // mirrored
            Solid(root, PrimitiveType.Box, Stone, new Vector3(0f, 5f, 0f), Vector3.Zero, Vector3.One, layer: 4),
        };
        var lone = Solid(root, PrimitiveType.Box, Stone, new Vector3(9f, 0f, 0f), Vector3.Zero, Vector3.One, layer: 5);
        // Two panes with the same material and layer would form a group if they were solid; their
        // alpha of 0.4 is what keeps them out.
        var glass = Solid(root, PrimitiveType.Box, Glass, new Vector3(0f, 0f, -4f), Vector3.Zero, Vector3.One);
        var glass2 = Solid(root, PrimitiveType.Box, Glass, new Vector3(0f, 2f, -4f), Vector3.Zero, Vector3.One);
        var collider = sources[0].gameObject.AddComponent<BoxCollider>();
        // Has to be taken before Combine, which disables the source renderers that DrawnTriangles
        // would otherwise read.
        var before = DrawnTriangles(root);

        int made = StaticBatching.Combine(root);

        Assert.Equal(2, made); // stone on layer 0, wood; the lone stone on its layer and the glass keep their own draws
        AssertSameTriangles(before, DrawnTriangles(root));
        Assert.All(sources.Take(5), r => Assert.False(r.enabled));
        Assert.True(sources[5].enabled && lone.enabled && glass.enabled && glass2.enabled);
        // Merging switches off the renderer alone: the source object keeps its collider working.
        Assert.True(collider.enabled);
        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && r.mesh.name.StartsWith("Static batch")).ToList();
        Assert.Equal(2, batches.Count);
        Assert.Contains(batches, b => b.sharedMaterial == Stone && b.gameObject.layer == 0);
        Assert.Contains(batches, b => b.sharedMaterial == Wood);
        // Nine solids were made, five gave up their draw and two batches were added, so six
        // renderers stay registered.
        Assert.Equal(9 - 5 + 2, RenderRegistry.Meshes.Count);
    }

    /// <summary>
    /// 3000 boxes of 24 vertices make 72000, over the 65535 allowed. One mesh holds at most 2730
    /// whole boxes (65520 vertices), so two are needed. The sum over enabled renderers must come
    /// back to 72000: a lost box would lower it, and a source left enabled beside its batch would
    /// raise it.
    /// </summary>
    [Fact]
    public void A_group_too_large_for_one_mesh_is_split_below_the_index_limit()
    {
        var root = new GameObject("Level");
        int boxes = 3000; // 24 vertices each: more than one 16-bit mesh holds
        for (int i = 0; i < boxes; i++) Solid(root, PrimitiveType.Box, Stone, new Vector3(i % 60, 0f, i / 60), Vector3.Zero, Vector3.One);

        Assert.Equal(2, StaticBatching.Combine(root));
        var batches = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList();
        Assert.All(batches, b => Assert.True(b.mesh.vertices.Length <= ushort.MaxValue));
        Assert.Equal(boxes * 24, batches.Sum(b => b.mesh.vertices.Length));
    }
}
