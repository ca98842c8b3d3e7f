/*
 * Turns a centre and size in object space into scaled shape measures, with each setter calling
 * Refresh once the new value is stored.
 */
using System.Numerics;

namespace Engine;

/// <summary>An oriented box collider: <see cref="size"/> metres around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = Vector3.Abs(value); Refresh(); } }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void LocalShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation, out Vector3 halfExtents, out float shapeRadius, out float shapeHalfLength)
    {
        localCenter = centerValue * scale;
        localRotation = Quaternion.Identity;
        // Abs keeps extents non-negative under a mirroring scale: size 2 at scale -3 gives 3.
        halfExtents = Vector3.Abs(sizeValue * scale) * 0.5f;
        // Distance from centre to corner, so this radius encloses the box.
        shapeRadius = halfExtents.Length();
        shapeHalfLength = 0f;
    }
}
