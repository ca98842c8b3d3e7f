using Jitter2.Collision.Shapes;
using System.Numerics;

namespace Engine;

/// <summary>
/// A static triangle mesh (level geometry). Triangles face the side from which their corners run
/// counter-clockwise; queries hit front faces only. It never moves with a rigid body and cannot be a trigger.
/// </summary>
public sealed class MeshCollider : Collider
{
    // The triangles in the simulation while registered; never shared with a copy.
    [NonCloned] internal RigidBodyShape[]? meshShapes;
    // The convex solid the triangles close, if they do: it makes the contacts, the triangles answer queries.
    [NonCloned] internal RigidBodyShape? solidShape;

    Vector3[] vertices = [];
    int[] indices = [];

    // World-space corners, three per triangle, rebuilt when the object moves.
    [NonCloned] internal Vector3[]? worldTriangles;
    [NonCloned] internal Vector3[]? worldNormals;

    internal override ShapeKind Kind => ShapeKind.Mesh;

    public int triangleCount => indices.Length / 3;

    /// <summary>Sets the mesh in the object's space. Triangles with a bad index or no area are dropped with a warning.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        var kept = new List<int>(triangleIndices.Length);
        int dropped = 0;
        for (int i = 0; i + 2 < triangleIndices.Length; i += 3)
        {
            int a = triangleIndices[i], b = triangleIndices[i + 1], c = triangleIndices[i + 2];
            bool inRange = (uint)a < (uint)meshVertices.Length && (uint)b < (uint)meshVertices.Length && (uint)c < (uint)meshVertices.Length;
            if (!inRange || Vector3.Cross(meshVertices[b] - meshVertices[a], meshVertices[c] - meshVertices[a]).LengthSquared() < 1e-14f)
            {
                dropped++;
                continue;
            }
            kept.Add(a); kept.Add(b); kept.Add(c);
        }
        if (dropped > 0 || triangleIndices.Length % 3 != 0) Log.Warning($"MeshCollider on {name}: dropped {dropped} bad triangle(s)");
        vertices = meshVertices.ToArray();
        indices = kept.ToArray();
        Refresh();
    }

    internal ReadOnlySpan<Vector3> LocalVertices => vertices;
    internal ReadOnlySpan<int> Indices => indices;

    internal override void LocalShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation, out Vector3 halfExtents, out float shapeRadius, out float shapeHalfLength)
    {
        localCenter = Vector3.Zero;
        localRotation = Quaternion.Identity;
        halfExtents = Vector3.Zero;
        shapeRadius = 0f;
        shapeHalfLength = 0f;
    }

    private protected override void ComputeBounds()
    {
        int n = indices.Length;
        if (worldTriangles is null || worldTriangles.Length != n) worldTriangles = new Vector3[n];
        if (worldNormals is null || worldNormals.Length != n / 3) worldNormals = new Vector3[n / 3];
        var m = Matrix4x4.CreateScale(seenScale) * Matrix4x4.CreateFromQuaternion(seenRotation) * Matrix4x4.CreateTranslation(seenPosition);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(vertices[indices[i]], m);
            worldTriangles[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        for (int t = 0; t < n / 3; t++)
        {
            var a = worldTriangles[3 * t];
            worldNormals[t] = Vector3.Normalize(Vector3.Cross(worldTriangles[3 * t + 1] - a, worldTriangles[3 * t + 2] - a));
        }
        if (n == 0) min = max = seenPosition;
        boundsMin = min;
        boundsMax = max;
        worldCenter = seenPosition;
    }
}
