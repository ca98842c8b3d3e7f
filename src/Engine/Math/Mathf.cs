/*
 * Stateless number helpers, mostly one-line calls into MathF. The clamped blends limit their
 * parameter through Clamp01, and the angle helpers work in degrees through DeltaAngle, which wraps
 * with Repeat, so they turn the short way round. SmoothDamp is the one calculation that carries
 * state between calls, and the caller owns that state as the ref velocity.
 */
namespace Engine;

/// <summary>Float helpers in the shape game code expects.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float: adding it to an ordinary value changes nothing, so use
    /// Approximately to compare with a tolerance.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 rather than dividing by zero. A descending range works too: from 10 to
    /// 0, the value 4 gives 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => Math.Abs(v);
    /// <summary>
    /// Zero counts as positive here, unlike MathF.Sign, which returns 0 for it.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Pow(float v, float p) => MathF.Pow(v, p);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Tan(float v) => MathF.Tan(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Asin(float v) => MathF.Asin(v);
    public static float Acos(float v) => MathF.Acos(v);
    public static float Exp(float v) => MathF.Exp(v);
    public static float Log(float v) => MathF.Log(v);
    public static float Floor(float v) => MathF.Floor(v);
    public static float Ceil(float v) => MathF.Ceiling(v);
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// Floors before the cast, because a cast alone truncates towards zero: -0.5 gives -1, not 0.
    /// </summary>
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so 0.001 around 1000. The tiny
    /// constant keeps the strict comparison true for two zeros.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1e-44f);

    /// <summary>
    /// Floor makes negatives wrap upwards: -30 over 360 gives 330. A zero length gives NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }

    /// <summary>Shortest signed difference from a to b in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // From 10 to 350 the wrapped difference is 340, which becomes -20; exactly 180 stays
        // positive.
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// A negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        // Returns target as given, otherwise an unwrapped angle: from 359 towards 1, a step of 1
        // gives 360 but a step of 5 gives 1.
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(current, current + d, maxDelta);
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring towards target (the usual game-programming form).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x, the spring's decay over this step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance caps the speed; the working target then moves to match, which is
        // why the real one was saved first.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has passed the real target from either side, so it is snapped there
        // instead of overshooting.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, Time.deltaTime);

    /// <summary>
    /// The target is restated as the nearest equivalent angle to current, so the result may leave
    /// the 0 to 360 range.
    /// </summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, Time.deltaTime);
}
