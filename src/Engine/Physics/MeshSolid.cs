using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The one convex shape that a closed, convex, outward-facing mesh (the level's ramps and pillars) encloses.
/// Moving bodies make contact with it instead of its triangles: one pair and one convex test where a bone on a
/// ramp met up to eight triangles (a pillar's 64 are tall boxes in the tree), each tested twice over because of
/// the filter for triangles' inner edges; and a solid has no inner edges to catch on, nor faces to slip
/// behind. Queries still test the triangles.
/// </summary>
internal static class MeshSolid
{
    /// <summary>The solid of the mesh's triangles (corners in <paramref name="vertices"/>), or null if they do not close one.</summary>
    public static RigidBodyShape? Of(ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices)
    {
        int n = indices.Length / 3;
        if (n < 4) return null;
        if (!Closed(indices)) return null;

        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (int i = 0; i < indices.Length; i++)
        {
            min = JVector.Min(min, vertices[indices[i]]);
            max = JVector.Max(max, vertices[indices[i]]);
        }
        // Corners may sit this far in front of a face (rounding) and the mesh still count as convex.
        float tolerance = 1e-4f * (max - min).Length();
        for (int t = 0; t < n; t++)
        {
            var a = vertices[indices[3 * t]];
            var normal = JVector.Normalize(JVector.Cross(vertices[indices[3 * t + 1]] - a, vertices[indices[3 * t + 2]] - a));
            for (int i = 0; i < indices.Length; i++)
                if (JVector.Dot(normal, vertices[indices[i]] - a) > tolerance) return null;
        }

        var used = new List<JVector>();
        var seen = new HashSet<int>();
        for (int i = 0; i < indices.Length; i++)
            if (seen.Add(indices[i])) used.Add(vertices[indices[i]]);
        return new PointCloudShape(used);
    }

    /// <summary>Whether every edge runs once each way: the triangles close a surface and agree on which side is out.</summary>
    static bool Closed(ReadOnlySpan<int> indices)
    {
        var edges = new HashSet<(int, int)>();
        for (int i = 0; i < indices.Length; i += 3)
            for (int k = 0; k < 3; k++)
                if (!edges.Add((indices[i + k], indices[i + (k + 1) % 3]))) return false;
        foreach (var (from, to) in edges)
            if (!edges.Contains((to, from))) return false;
        return true;
    }
}
