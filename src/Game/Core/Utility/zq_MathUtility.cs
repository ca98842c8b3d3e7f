using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>Math helpers; angles in degrees.</summary>
public static class zq_MathUtility
{
    /// <summary>Where gravity comes from; the physics world points this at its own setting.</summary>
    public static Func<Vector3> GravitySource = static () => new Vector3(0f, -9.81f, 0f);

    public static Vector3 Gravity => GravitySource();

    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        return Vector3.Dot(value - a, ab) / Vector3.Dot(ab, ab);
    }

    /// <summary>Clamps the rotation around X (axis 1) or Y (any other axis) of a look rotation.</summary>
    public static Quaternion ClampRotationAroundAxis(Quaternion q, float min, float max, int axis)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        if (axis == 1)
        {
            float angle = Mathf.Clamp(114.59156f * MathF.Atan(q.X), min, max);
            q.X = MathF.Tan(angle * 0.008726646f);
        }
        else
        {
            float angle = Mathf.Clamp(114.59156f * MathF.Atan(q.Y), min, max);
            q.Y = MathF.Tan(angle * 0.008726646f);
        }
        return q;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Clamps to [min, max] where the range may wrap through 0 (min above max, e.g. 300 to 60).</summary>
    public static float Clamp360Angle(float angle, float min, float max)
    {
        if (angle <= min)
            angle = min <= max ? min : angle <= max ? angle : GetNearestBetweenTwo(angle, min, max);
        if (angle >= max)
            angle = min <= max ? max : angle >= min ? angle : GetNearestBetweenTwo(angle, min, max);
        return angle;
    }

    public static float GetNearestBetweenTwo(float value, float min, float max) =>
        MathF.Abs(min - value) < MathF.Abs(max - value) ? min : max;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    /// <summary>The angle modulo 360 (keeping its sign), minus 360 above 180.</summary>
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        return angle > 180f ? angle - 360f : angle;
    }

    /// <summary>Signed angle between two directions seen along the axis.</summary>
    public static float AngleAroundAxis(Vector3 a, Vector3 b, Vector3 axis)
    {
        if (axis.LengthSquared() > 1e-12f)
        {
            a = Vector3.ProjectOnPlane(a, axis);
            b = Vector3.ProjectOnPlane(b, axis);
        }
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float angle = MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    public static float AngleSigned(Vector3 a, Vector3 b, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * Mathf.Rad2Deg;

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    /// <summary>Angle from the forward direction to the target, negative when the target is to the left.</summary>
    public static float LookAtAngle(Vector3 fromPosition, Vector3 fromForward, Vector3 toPosition)
    {
        var offset = toPosition - fromPosition;
        var direction = offset.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(offset);
        float angle = Vector3.Angle(fromForward, direction);
        return Vector3.Cross(fromForward, direction).Y < 0f ? -angle : angle;
    }

    public static float LookAtAngleHorizontal(Vector3 fromPosition, Vector3 fromForward, Vector3 toPosition) =>
        LookAtAngle(HorizontalVector(fromPosition), HorizontalVector(fromForward), HorizontalVector(toPosition));

    public static Vector3 HorizontalVector(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Air drag: opposite to the velocity, growing with the square of the speed.</summary>
    public static Vector3 CalculateDrag(Vector3 velocity)
    {
        float speed = velocity.Length();
        if (speed <= 1e-5f) return Vector3.Zero;
        return -velocity / speed * (speed * speed * 0.002405282f / 0.2f);
    }

    /// <summary>An ease that overshoots a little before it settles on <paramref name="to"/>.</summary>
    public static float Spring(float from, float to, float t) => from + (to - from) * SpringFactor(t);

    public static Vector3 Spring(Vector3 from, Vector3 to, float t) => from + (to - from) * SpringFactor(t);

    static float SpringFactor(float t)
    {
        t = Mathf.Clamp01(t);
        float s = MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t));
        return (1f + 1.2f * (1f - t)) * (t + MathF.Pow(1f - t, 2.2f) * s);
    }
}
