using System.Numerics;

namespace TARQ.Runtime.AI;

/// <summary>The launch velocity that puts a thrown grenade on the target, on the higher of the two arcs.</summary>
public static class BallisticLaunch
{
    public const float LaunchSpeed = 15f;

    /// <summary>
    /// <paramref name="delta"/> is target minus thrower. Out of reach, the throw goes flat along the ground
    /// direction at 15 m/s with 10.5 m/s up.
    /// </summary>
    public static Vector3 Velocity(Vector3 delta, Vector3 gravity)
    {
        float a = Vector3.Dot(delta, gravity) + LaunchSpeed * LaunchSpeed;
        float b = gravity.LengthSquared();
        float c = a * a - delta.LengthSquared() * b;
        if (c < 0f || b <= 0f)
        {
            var flat = new Vector3(delta.X, 0f, delta.Z);
            flat = flat.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(flat);
            return new Vector3(LaunchSpeed * flat.X, 10.5f, LaunchSpeed * flat.Z);
        }
        float t = MathF.Sqrt(2f * (a + MathF.Sqrt(c)) / b);
        return delta / t - gravity * t / 2f;
    }
}
