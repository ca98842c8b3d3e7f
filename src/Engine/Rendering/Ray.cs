/*
 * Pairs an origin with a direction that the constructor and the setter normalise, so the distance
 * given to GetPoint is a length along the ray.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    Vector3 dir;

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => dir;
        // A vector no longer than 1e-6 becomes +Z, since normalising zero would give NaN.
        set => dir = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitZ;
    }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {dir}";
}
