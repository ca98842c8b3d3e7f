/*
 * Keeps a sphere's local center and radius, calls Refresh after either is set, and derives the
 * scaled shape from them in LocalShape.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }
    public float radius { get => radiusValue; set { radiusValue = MathF.Max(0f, value); Refresh(); } }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void LocalShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation, out Vector3 halfExtents, out float shapeRadius, out float shapeHalfLength)
    {
        // The signed scale is used here, so a negative axis mirrors the center.
        localCenter = centerValue * scale;
        localRotation = Quaternion.Identity;
        var s = Vector3.Abs(scale);
        // Absolute values let a mirrored axis count by its size: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        shapeRadius = radiusValue * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        halfExtents = new Vector3(shapeRadius);
        shapeHalfLength = 0f;
    }
}
