/*
 * Keeps a copy of a shape's sizes and pose, so that a convex test can ask for its farthest point
 * along a direction without going back to the collider. The factories fill the fields their kind
 * needs, and SupportMap chooses its formula by Kind. Its answers leave out Position and
 * Orientation, which the caller has to apply.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The support function of one collider shape (or one mesh triangle) in its own frame, for the sweep and
/// penetration tests that Jitter's narrow phase runs (box casts, the character capsule, trigger overlaps).
/// </summary>
internal struct ConvexSupport : ISupportMappable
{
    public ShapeKind Kind;
    public Vector3 Half;
    public float Radius;
    public float HalfLength;
    // Triangle corners relative to Position.
    public Vector3 A, B, C;
    public bool IsTriangle;

    // Pose in the world.
    public Vector3 Position;
    public Quaternion Orientation;

    public static ConvexSupport Box(Vector3 half, Vector3 position, Quaternion orientation) =>
        new() { Kind = ShapeKind.Box, Half = half, Position = position, Orientation = orientation };

    public static ConvexSupport Capsule(float radius, float halfLength, Vector3 position, Quaternion orientation) =>
        new() { Kind = ShapeKind.Capsule, Radius = radius, HalfLength = halfLength, Position = position, Orientation = orientation };

    public static ConvexSupport Of(Collider c, int tri)
    {
        if (c is MeshCollider m && tri >= 0 && m.worldTriangles is { } w)
        {
            var a = w[3 * tri]; var b = w[3 * tri + 1]; var cc = w[3 * tri + 2];
            // Corners are kept relative to their mean, so that the zero given by GetCenter lies
            // within the triangle. Corners (0,0,0), (3,0,0) and (0,3,0) give centre (1,1,0) and A
            // = (-1,-1,0). World corners are already rotated, hence the identity.
            var centre = (a + b + cc) / 3f;
            return new ConvexSupport
            {
                Kind = ShapeKind.Mesh, IsTriangle = true, A = a - centre, B = b - centre, C = cc - centre,
                Position = centre, Orientation = Quaternion.Identity,
            };
        }
        // A mesh without a triangle index or world triangles also ends here; its corners stay
        // zero, so it acts as a point at worldCenter.
        return new ConvexSupport
        {
            Kind = c.Kind, Half = c.worldHalf, Radius = c.worldRadius, HalfLength = c.worldHalfLength,
            Position = c.worldCenter, Orientation = c.worldRotation,
        };
    }

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        switch (Kind)
        {
            case ShapeKind.Box:
                result = new JVector(d.X >= 0f ? Half.X : -Half.X, d.Y >= 0f ? Half.Y : -Half.Y, d.Z >= 0f ? Half.Z : -Half.Z);
                return;
            case ShapeKind.Sphere:
                result = Unit(d) * Radius;
                return;
            case ShapeKind.Capsule:
                // The sphere's answer, moved to the end the direction leans to: radius 0.5, half
                // length 1 and direction (0,-2,0) give (0,-1.5,0).
                result = Unit(d) * Radius + new Vector3(0f, d.Y >= 0f ? HalfLength : -HalfLength, 0f);
                return;
            default:
            {
                float da = Vector3.Dot(A, d), db = Vector3.Dot(B, d), dc = Vector3.Dot(C, d);
                result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
                return;
            }
        }
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;

    static Vector3 Unit(Vector3 d)
    {
        float l = d.Length();
        // A direction of no length would divide by zero; up stands in for it.
        return l > 1e-12f ? d / l : Vector3.UnitY;
    }
}
