/*
 * Describes a capsule as an upright one along Y plus a rotation onto the chosen axis, with scale
 * already applied to its measures. Setters clamp their input before calling Refresh, so LocalShape
 * works from a non-negative radius and height and an axis of 0 to 2.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule collider: <see cref="height"/> end to end (caps included) along the axis <see cref="direction"/>
/// (0 = X, 1 = Y, 2 = Z) of the object's space.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }
    public float radius { get => radiusValue; set { radiusValue = MathF.Max(0f, value); Refresh(); } }
    public float height { get => heightValue; set { heightValue = MathF.Max(0f, value); Refresh(); } }
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); Refresh(); } }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void LocalShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation, out Vector3 halfExtents, out float shapeRadius, out float shapeHalfLength)
    {
        localCenter = centerValue * scale;
        var s = Vector3.Abs(scale);
        float axisScale, sideScale;
        switch (directionValue)
        {
            case 0:
                // A quarter turn that carries +Y onto +X; case 2 likewise carries +Y onto +Z.
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                axisScale = s.X; sideScale = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                axisScale = s.Z; sideScale = MathF.Max(s.X, s.Y);
                break;
            default:
                localRotation = Quaternion.Identity;
                axisScale = s.Y; sideScale = MathF.Max(s.X, s.Z);
                break;
        }
        // The larger side scale applies all round, as the cross-section must stay circular.
        shapeRadius = radiusValue * sideScale;
        // Half the straight part, without caps: height 2 and radius 0.5 unscaled give 0.5. A
        // height below the diameter gives 0, leaving a sphere.
        shapeHalfLength = MathF.Max(0f, heightValue * axisScale * 0.5f - shapeRadius);
        // Measured before localRotation, so the long extent is Y for every direction.
        halfExtents = new Vector3(shapeRadius, shapeHalfLength + shapeRadius, shapeRadius);
    }
}
