/*
 * Gives the System.Numerics vectors lower-case direction constants, lengths and geometric helpers
 * through extension blocks, static ones on the type and instance ones on a value. Degenerate input
 * such as a zero-length normal is answered with a defined result instead of a division by zero.
 * Angles are in degrees, and SignedAngle takes its size from Angle. SmoothDamp alone carries
 * state, in a velocity the caller owns.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Direction constants and helpers on the System.Numerics types. The world is Y-up with +Z forward and
/// +X right; a positive rotation about an axis follows the right-hand rule of System.Numerics, so a positive
/// yaw turns forward towards right and a positive pitch looks down.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;

        // Returns the target itself once it is within reach, so repeated calls end exactly there:
        // from 0 towards 10 by 3 gives 3, 6, 9, 10. A negative maxDelta moves away from the
        // target.
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            var d = target - current;
            float len = d.Length();
            return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float max)
        {
            float l = v.Length();
            return l > max && l > 0f ? v / l * max : v;
        }

        // Dividing by the squared length lets the normal have any length: (1, 2, 3) against (0, 2,
        // 0) gives (1, 0, 3). A near-zero normal defines no plane and leaves v as it is.
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
        {
            float sq = normal.LengthSquared();
            return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
        }

        // The part of v along onNormal, which need not be unit length; ProjectOnPlane returns the
        // rest.
        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            return sq < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            // A zero-length vector has no direction, so the angle is reported as 0.
            if (denom < 1e-15f) return 0f;
            // Rounding can take the cosine slightly past ±1, where Acos would return NaN.
            return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float a = Vector3.Angle(from, to);
            // Positive when the turn is right-handed about the axis: forward to right about up is
            // +90. Parallel and opposite vectors have no cross product, so they keep the unsigned
            // 0 or 180.
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -a : a;
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        // Each axis is damped on its own. The caller must keep velocity between calls and pass it
        // back, since the next step continues from it.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        // Lengths up to 1e-5 give zero, whereas Vector3.Normalize would return NaN for a zero
        // vector.
        public Vector3 normalized { get { float l = v.Length(); return l > 1e-5f ? v / l : Vector3.Zero; } }
        // Drops the height without rescaling, so a sloped unit vector comes out shorter than 1.
        public Vector3 Flat() => new(v.X, 0f, v.Z);
    }
}

/// <summary>The same helpers for 2D vectors.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        // Uses the same 1e-5 cut-off as the 3D version, so a zero vector stays zero.
        public Vector2 normalized { get { float l = v.Length(); return l > 1e-5f ? v / l : Vector2.Zero; } }
    }
}
