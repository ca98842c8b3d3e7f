/*
 * Pure functions that map progress t to an eased weight, running from about 0 at t = 0 to about 1
 * at t = 1. In starts slowly and Out mirrors it as 1 - In(1 - t); InOut and OutIn squeeze one
 * half-size curve into each side of t = 0.5. When changing a two-part formula, check that both
 * parts still give about 0.5 there, or the animation jumps midway.
 */
namespace TARQ.Tween;

/// <summary>
/// The easing curves, one nested class per family. Nothing is clamped and the ends are not special-cased
/// (Exponential.In(0) is 2^-10), so tweens that overshoot their progress keep the curve's shape.
/// </summary>
public static class EasingFunctions
{
    const float HalfPi = 1.5707964f;
    const float Pi = 3.1415927f;

    public static class Exponential
    {
        public static float In(float t) => MathF.Pow(2f, 10f * (t - 1f));
        public static float Out(float t) => 1f - MathF.Pow(2f, -10f * t);

        public static float InOut(float t)
        {
            // u runs from -1 to 1 and is 0 at the middle, where both branches give 0.5.
            float u = 2f * t - 1f;
            return t < 0.5f ? 0.5f * MathF.Pow(2f, 10f * u) : 1f - 0.5f * MathF.Pow(2f, -10f * u);
        }

        /// <summary>
        /// The halves miss 0.5 by 2^-11 on either side, a step of about 0.001.
        /// </summary>
        public static float OutIn(float t) =>
            t < 0.5f ? 0.5f * (1f - MathF.Pow(2f, -20f * t)) : 0.5f * (1f + MathF.Pow(2f, 20f * (t - 1f)));
    }

    public static class Linear
    {
        public static float Identity(float t) => t;
    }

    public static class Quintic
    {
        public static float In(float t) => t * t * t * t * t;

        public static float Out(float t)
        {
            float u = t - 1f;
            return u * u * u * u * u + 1f;
        }

        public static float InOut(float t)
        {
            if (t < 0.5f) return 16f * t * t * t * t * t;
            float u = t - 1f;
            // With u = -0.5 this gives 16 * -0.03125 + 1 = 0.5, the value the first branch
            // reaches.
            return 16f * u * u * u * u * u + 1f;
        }

        public static float OutIn(float t)
        {
            // An odd power keeps the sign of u, so one formula serves both halves: t = 0.25 gives
            // 0.484375 and t = 0.75 gives 0.515625.
            float u = 2f * t - 1f;
            return 0.5f * (u * u * u * u * u + 1f);
        }
    }

    public static class Quadratic
    {
        public static float In(float t) => t * t;
        public static float Out(float t) => -t * (t - 2f);
        /// <summary>
        /// The second part is 1 - 2(1 - t)^2 multiplied out; t = 0.75 gives 0.875.
        /// </summary>
        public static float InOut(float t) => t < 0.5f ? 2f * t * t : 4f * t - 2f * t * t - 1f;
        public static float OutIn(float t) => t < 0.5f ? 2f * t - 2f * t * t : 2f * t * t - 2f * t + 1f;
    }

    public static class Sinusoidal
    {
        public static float In(float t) => 1f - MathF.Cos(t * HalfPi);
        public static float Out(float t) => MathF.Sin(t * HalfPi);
        public static float InOut(float t) => 0.5f * (1f - MathF.Cos(Pi * t));
        /// <summary>
        /// Shifting the cosine by a quarter turn makes it sin(Pi * t), so the second half climbs
        /// from 0.5 to 1 as the sine falls back to 0.
        /// </summary>
        public static float OutIn(float t) => t < 0.5f ? 0.5f * MathF.Sin(Pi * t) : 0.5f * (2f - MathF.Cos(Pi * t - HalfPi));
    }

    public static class Bounce
    {
        public static float In(float t) => 1f - Out(1f - t);

        public static float Out(float t)
        {
            // Four arcs of one parabola, split at 1/2.75, 2/2.75 and 2.5/2.75. The first rises to
            // 1; each later one is centred by the subtraction and dips to its added constant, so t
            // = 0.54545456 gives 0.75, and touches 1 at both ends.
            if (t < 0.36363637f) return 7.5625f * t * t;
            if (t < 0.72727275f) { t -= 0.54545456f; return 7.5625f * t * t + 0.75f; }
            if (t < 0.90909094f) { t -= 0.8181818f; return 7.5625f * t * t + 0.9375f; }
            t -= 0.95454544f;
            return 7.5625f * t * t + 0.984375f;
        }

        public static float InOut(float t) => t < 0.5f ? 0.5f * (1f - Out(1f - 2f * t)) : 0.5f * Out(2f * t - 1f) + 0.5f;
    }

    public static class Back
    {
        /// <summary>
        /// Negative until t is about 0.63, which is the pull back before the move: t = 0.5 gives
        /// about -0.088.
        /// </summary>
        public static float In(float t) => t * t * (2.70158f * t - 1.70158f);

        public static float Out(float t)
        {
            float u = t - 1f;
            return u * u * (2.70158f * u + 1.70158f) + 1f;
        }

        public static float InOut(float t)
        {
            float b = 2f * t;
            // The constants are the other overload's k + 1 and k for s = 1.70158, worked out
            // beforehand; change them together.
            if (b < 1f) return 0.5f * (b * b * (3.5949094f * b - 2.5949094f));
            float c = b - 2f;
            return 0.5f * (c * c * (3.5949094f * c + 2.5949094f) + 2f);
        }

        /// <summary>With a free overshoot <paramref name="s"/> (1.70158 gives the standard curve).</summary>
        public static float InOut(float t, float s)
        {
            // An s of 0 makes k 0 and leaves a plain cubic with no overshoot; a larger s swings
            // further out.
            float k = s * 1.525f;
            float b = 2f * t;
            if (b < 1f) return 0.5f * (b * b * ((k + 1f) * b - k));
            float c = b - 2f;
            return 0.5f * (c * c * ((k + 1f) * c + k) + 2f);
        }
    }
}
