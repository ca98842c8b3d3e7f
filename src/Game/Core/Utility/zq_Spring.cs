/*
 * Computes a spring's position directly from the total elapsed time instead of integrating step by
 * step. SetValues or UpdateEndValue sets the endpoints, and each Evaluate adds its delta to
 * springTime. The result stays in currentValue, which UpdateEndValue takes as the next start.
 */
namespace TARQ.Runtime;

/// <summary>A damped spring from a start value to an end value; the defaults are critically damped (no overshoot).</summary>
public sealed class zq_Spring
{
    public float damping = 26f;
    public float mass = 1f;
    public float stiffness = 169f;
    public float startValue;
    public float endValue;
    public float initialVelocity;
    public float springTime;
    public float currentValue;

    public void SetValues(float start, float end)
    {
        startValue = start;
        endValue = end;
    }

    public void Reset()
    {
        // Endpoints and initial velocity are kept, so the next Evaluate computes from them and
        // overwrites this zero.
        springTime = 0f;
        currentValue = 0f;
    }

    /// <summary>Retargets from where the spring is now, with the given starting velocity.</summary>
    public void UpdateEndValue(float value, float velocity)
    {
        startValue = currentValue;
        endValue = value;
        initialVelocity = velocity;
        springTime = 0f;
    }

    public float Evaluate(float deltaTime)
    {
        springTime += deltaTime;
        float t = springTime;
        // Damping ratio, which picks the branch below; the defaults give 26 / (2 * 13) = 1.
        float zeta = damping / (2f * MathF.Sqrt(mass * stiffness));
        float omega = MathF.Sqrt(stiffness / mass);
        float x0 = endValue - startValue;
        float u = initialVelocity;
        float c;
        if (zeta < 1f)
        {
            float wd = omega * MathF.Sqrt(1f - zeta * zeta);
            c = MathF.Exp(-zeta * omega * t) * (x0 * MathF.Cos(wd * t) + (zeta * omega * x0 - u) / wd * MathF.Sin(wd * t));
        }
        else if (zeta > 1f)
        {
            float wd = omega * MathF.Sqrt(zeta * zeta - 1f);
            // Splits x0 between two decaying exponentials so that the motion starts with velocity
            // u.
            float k = (-u - x0 * (wd - zeta * omega)) / (-2f * wd);
            c = MathF.Exp((-zeta * omega - wd) * t) * k + MathF.Exp((wd - zeta * omega) * t) * (x0 - k);
        }
        else
        {
            // Needs its own form: at ratio 1, wd would be 0, and both other branches divide by it.
            c = MathF.Exp(-omega * t) * (x0 + t * (omega * x0 - u));
        }
        // c is the distance left to the end; at t = 0 it equals x0, giving startValue.
        currentValue = endValue - c;
        return currentValue;
    }
}
