/*
 * Adds degree-based rotation helpers to System.Numerics.Quaternion through extension blocks, so
 * they are called as Quaternion.Euler(...) or q.eulerAngles. The first block builds, compares and
 * blends rotations; the second reads a rotation back as angles or applies it to a vector.
 * RotateTowards relies on Angle returning exactly 0 for nearly equal rotations, and eulerAngles
 * passes its results through Wrap360. Nothing is stored between calls.
 */
using System.Numerics;

namespace Engine;

/// <summary>Euler angles in degrees (applied Z, then X, then Y) and the usual rotation helpers.</summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        // The axis may have any length; one shorter than about 1e-6 has no usable direction and
        // gives no rotation.
        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            axis.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>Rotation whose forward (+Z) is the given direction and whose up is as close to upwards as it can be.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            var f = Vector3.Normalize(forward);
            // With Y up and Z forward this order gives +X, the right-hand side; swapping the
            // operands would mirror the basis.
            var r = Vector3.Cross(upwards, f);
            if (r.LengthSquared() < 1e-12f)
            {
                // Looking straight along the up vector: pick any perpendicular right.
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }
            r = Vector3.Normalize(r);
            var u = Vector3.Cross(f, r);
            // System.Numerics multiplies row vectors, so the rows are where X, Y and Z end up:
            // right, up and forward.
            var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = Vector3.Normalize(from);
            var b = Vector3.Normalize(to);
            float d = Vector3.Dot(a, b);
            if (d > 0.999999f) return Quaternion.Identity;
            // Opposite directions make both the cross product and 1 + d vanish, so a half turn
            // about some perpendicular axis is used; Y replaces X when a lies along X.
            if (d < -0.999999f)
            {
                var axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            var c = Vector3.Cross(a, b);
            // The cross product has length sin θ and 1 + d is 1 + cos θ, whose ratio is tan(θ/2),
            // so normalizing yields the half-angle form without trigonometry. X to Y gives (0, 0,
            // 1, 1), a quarter turn about Z.
            return Quaternion.Normalize(new Quaternion(c, 1f + d));
        }

        public static float Angle(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, hence the absolute value; the cap keeps rounding
            // from pushing Acos out of its domain.
            float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            // Angles below roughly 0.16° read as 0.
            return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            float angle = Quaternion.Angle(from, to);
            // Lands exactly on the target and avoids dividing by zero below.
            if (angle == 0f) return to;
            // With 90° to go and a limit of 30°, t is 1/3; the cap prevents overshooting.
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
        }

        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360).</summary>
        public Vector3 eulerAngles
        {
            get
            {
                // Only the local copy is normalized; the caller's quaternion is unchanged.
                q = Quaternion.Normalize(q);
                // Inverse of yaw(Y) * pitch(X) * roll(Z).
                float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
                float pitch, yaw, roll;
                // Taken within about 0.8° of vertical, where the general yaw and roll formulas
                // degenerate; pitch then snaps to ±90°.
                if (MathF.Abs(sinPitch) >= 0.9999f)
                {
                    // Looking straight up or down: yaw and roll share an axis, so put it all in yaw.
                    pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
                    var right = Vector3.Transform(Vector3.UnitX, q);
                    // A pure yaw sends +X to (cos, 0, -sin), so this recovers it. Euler(90, 30,
                    // 10) reads back as (90, 20, 0), the same rotation.
                    yaw = MathF.Atan2(-right.Z, right.X);
                    roll = 0f;
                }
                else
                {
                    pitch = MathF.Asin(sinPitch);
                    yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
                    roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
                }
                return new Vector3(Wrap360(pitch * Mathf.Rad2Deg), Wrap360(yaw * Mathf.Rad2Deg), Wrap360(roll * Mathf.Rad2Deg));
            }
        }

        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so -30 becomes 330. Values within 1e-4 of a full
    /// turn become 0, which also catches tiny negatives that round up to 360.
    /// </summary>
    static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f - 1e-4f) r = 0f;
        return r;
    }
}
