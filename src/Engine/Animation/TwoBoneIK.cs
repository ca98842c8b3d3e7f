using System.Numerics;

namespace Engine;

/// <summary>Analytic solvers that bend a posed chain of transforms toward a goal.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches the target
    /// (or points at it when out of reach), bending in the plane toward <paramref name="hint"/>. Weight 0 leaves the pose.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float weight)
    {
        weight = Mathf.Clamp01(weight);
        if (weight <= 0f) return;
        var pa = upper.position;
        var pb = lower.position;
        var pc = end.position;
        var goal = Vector3.Lerp(pc, target, weight);
        float l1 = Vector3.Distance(pa, pb), l2 = Vector3.Distance(pb, pc);
        if (l1 < 1e-5f || l2 < 1e-5f) return;

        var toGoal = goal - pa;
        float reach = toGoal.Length();
        if (reach < 1e-5f) return;
        var dir = toGoal / reach;
        float d = Math.Clamp(reach, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        // The bend direction: the hint (else the current knee) with its part along the reach taken out.
        var pole = hint - pa;
        pole -= dir * Vector3.Dot(pole, dir);
        if (pole.LengthSquared() < 1e-8f)
        {
            pole = pb - pa;
            pole -= dir * Vector3.Dot(pole, dir);
        }
        if (pole.LengthSquared() < 1e-8f) pole = Vector3.Cross(dir, Vector3.UnitX);
        if (pole.LengthSquared() < 1e-8f) pole = Vector3.Cross(dir, Vector3.UnitZ);
        pole = Vector3.Normalize(pole);

        float cosA = Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f);
        var knee = pa + dir * (cosA * l1) + pole * (MathF.Sqrt(1f - cosA * cosA) * l1);

        upper.rotation = Quaternion.FromToRotation(pb - pa, knee - pa) * upper.rotation;
        pb = lower.position;
        pc = end.position;
        lower.rotation = Quaternion.FromToRotation(pc - pb, pa + dir * d - pb) * lower.rotation;
    }

    /// <summary>
    /// Turns <paramref name="bone"/> so that its local <paramref name="localForward"/> points toward the target, by
    /// <paramref name="weight"/>, never more than <paramref name="maxDegrees"/> away from its posed direction.
    /// </summary>
    public static void LookAt(Transform bone, Vector3 localForward, Vector3 target, float weight, float maxDegrees)
    {
        weight = Mathf.Clamp01(weight);
        if (weight <= 0f) return;
        // Read once: the turn is applied to the same posed rotation the aim was taken from.
        var posed = bone.rotation;
        var from = Vector3.Transform(localForward, posed);
        var to = target - bone.position;
        if (to.LengthSquared() < 1e-8f || from.LengthSquared() < 1e-8f) return;
        var turn = Quaternion.FromToRotation(from, to);
        float angle = Quaternion.Angle(Quaternion.Identity, turn);
        float allowed = MathF.Min(angle, maxDegrees) * weight;
        if (angle > 1e-4f) turn = Quaternion.Slerp(Quaternion.Identity, turn, allowed / angle);
        bone.rotation = turn * posed;
    }
}
