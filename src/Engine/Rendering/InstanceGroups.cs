using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A camera pass's opaque renderers gathered by the mesh they draw and their material, in the order each pair
/// first appears, so that every pair shared by several renderers (the same body part on every body) is one
/// instanced draw (for a backend that can). Flat quads, drawn from both sides, stay single. Reused every pass;
/// it allocates only to grow.
/// </summary>
public sealed class InstanceGroups
{
    /// <summary>One renderer's placement, laid out for a vertex stage to read per instance.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Instance
    {
        public Matrix4x4 model;
        // The columns of the normal matrix: the inverse of the placement's upper 3 × 3.
        public Vector3 normal0, normal1, normal2;
    }

    public static readonly int Stride = Marshal.SizeOf<Instance>();

    readonly Dictionary<(Mesh, Material), int> groupOf = new(64);
    Mesh[] meshes = new Mesh[64];
    Material[] materials = new Material[64];
    MeshRenderer[] firsts = new MeshRenderer[64];
    int[] counts = new int[64], starts = new int[64], filled = new int[64];
    // Room for a full match of bodies in view, so a match grows it rarely if ever.
    Instance[] instances = new Instance[1024];
    int instanceCount;
    readonly List<MeshRenderer> singles = new(64);

    /// <summary>Groups gathered; those of one renderer are drawn through <see cref="Singles"/> instead.</summary>
    public int Count { get; private set; }
    public ReadOnlySpan<Instance> Instances => instances.AsSpan(0, instanceCount);
    /// <summary>Renderers drawn on their own: alone in their group, or flat.</summary>
    public List<MeshRenderer> Singles => singles;

    public Mesh MeshOf(int group) => meshes[group];
    public Material MaterialOf(int group) => materials[group];
    /// <summary>How many renderers share the group: below 2 it is not an instanced draw.</summary>
    public int CountOf(int group) => counts[group];
    public int StartOf(int group) => starts[group];

    public void Gather(CameraPass pass)
    {
        groupOf.Clear();
        singles.Clear();
        Array.Clear(meshes, 0, Count);
        Array.Clear(materials, 0, Count);
        Array.Clear(firsts, 0, Count);
        Count = 0;
        instanceCount = 0;
        var opaque = pass.opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            var mesh = pass.MeshFor(r);
            if (mesh.triangles.Length == 0) continue;
            if (Flat(r, mesh)) { singles.Add(r); continue; }
            var key = (mesh, r.sharedMaterial);
            if (!groupOf.TryGetValue(key, out int g))
            {
                g = Count++;
                if (g == meshes.Length) Grow();
                groupOf[key] = g;
                meshes[g] = mesh;
                materials[g] = r.sharedMaterial;
                firsts[g] = r;
                counts[g] = 0;
            }
            counts[g]++;
        }
        for (int g = 0; g < Count; g++)
        {
            filled[g] = 0;
            if (counts[g] < 2) { singles.Add(firsts[g]); continue; }
            starts[g] = instanceCount;
            instanceCount += counts[g];
        }
        if (instances.Length < instanceCount) instances = new Instance[Math.Max(instanceCount, instances.Length * 2)];
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            var mesh = pass.MeshFor(r);
            if (mesh.triangles.Length == 0 || Flat(r, mesh)) continue;
            int g = groupOf[(mesh, r.sharedMaterial)];
            if (counts[g] >= 2) instances[starts[g] + filled[g]++] = Place(r.meshToWorldMatrix);
        }
    }

    static bool Flat(MeshRenderer r, Mesh mesh) => r.primitive == PrimitiveType.Quad && ReferenceEquals(mesh, PrimitiveMeshes.Get(PrimitiveType.Quad));

    static Instance Place(in Matrix4x4 m)
    {
        // The engine's row-vector matrix is, laid out as it is, the column-major matrix the shader reads.
        if (!Matrix4x4.Invert(m, out var inv)) inv = Matrix4x4.Identity;
        return new Instance
        {
            model = m,
            normal0 = new Vector3(inv.M11, inv.M21, inv.M31),
            normal1 = new Vector3(inv.M12, inv.M22, inv.M32),
            normal2 = new Vector3(inv.M13, inv.M23, inv.M33),
        };
    }

    void Grow()
    {
        int n = meshes.Length * 2;
        Array.Resize(ref meshes, n);
        Array.Resize(ref materials, n);
        Array.Resize(ref firsts, n);
        Array.Resize(ref counts, n);
        Array.Resize(ref starts, n);
        Array.Resize(ref filled, n);
    }
}
