using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// A ragdoll's simulation bodies and the joints between them, kept together from one fall to the next: a body of
/// the set is parked with its joints switched off instead of losing them, so a death makes no new joint objects.
/// The body pool lends a set to the next ragdoll that falls once all its bodies are parked again. Each joint carries
/// its set as its tag: that is how the pool knows a body it gets back belongs to one, and every body of a set has a
/// joint of it.
/// </summary>
internal sealed class JointedBodies(JWorld sim, int slots)
{
    // By the bone's place in the ragdoll's layout; empty where the set has no body for that bone.
    readonly JRigidBody?[] bodies = new JRigidBody?[slots];
    // In the order they were first made; a ragdoll asks for them in the same order.
    readonly List<Constraint> joints = new();

    /// <summary>Whether the pool lists the set among those it may lend again.</summary>
    internal bool listed;

    internal int Slots => bodies.Length;

    internal JRigidBody? BodyAt(int slot) => (uint)slot < (uint)bodies.Length ? bodies[slot] : null;

    /// <summary>None of its bodies serves a rigid body: the set may be lent again.</summary>
    internal bool AllParked
    {
        get
        {
            foreach (var body in bodies)
                if (body is { IsValid: true } && (body.Tag != null || body.MotionType != MotionType.Static)) return false;
            return true;
        }
    }

    internal int ParkedCount
    {
        get
        {
            int n = 0;
            foreach (var body in bodies) if (body is { IsValid: true }) n++;
            return n;
        }
    }

    internal static JointedBodies? Of(JRigidBody body)
    {
        foreach (var joint in body.Constraints)
            if (joint.Tag is JointedBodies set) return set;
        return null;
    }

    /// <summary>
    /// The bone in <paramref name="slot"/> went on <paramref name="body"/>: the set's own body for it (which the
    /// rigid body did not take) leaves the set with its joints, to the pool's plain bodies.
    /// </summary>
    internal void Take(int slot, JRigidBody body, BodyPool pool)
    {
        if (bodies[slot] == body) return;
        if (bodies[slot] is { IsValid: true } old) pool.Release(old);
        bodies[slot] = body;
    }

    /// <summary>
    /// Joint number <paramref name="index"/> of the set, between the two bodies, as a new one would be: the set's
    /// own if it joins them, switched on, with no push carried over from its last life and the next place in the
    /// solver's order (the order follows when joints were made, and a kept one takes the place a new one would have).
    /// </summary>
    internal T Joint<T>(int index, JRigidBody body1, JRigidBody body2) where T : Constraint, new()
    {
        if (index < joints.Count && joints[index] is T kept && kept.IsValid && kept.Body1 == body1 && kept.Body2 == body2)
        {
            kept.ResetWarmStart();
            kept.Handle.Data.ConstraintId = JWorld.RequestId();
            kept.IsEnabled = true;
            return kept;
        }
        var made = sim.CreateConstraint<T>(body1, body2);
        made.Tag = this;
        if (index < joints.Count)
        {
            if (joints[index].IsValid) sim.Remove(joints[index]);
            joints[index] = made;
        }
        else joints.Add(made);
        return made;
    }

    /// <summary>
    /// After a ragdoll asked for its <paramref name="used"/> joints: any more go, and a body left without a joint of
    /// the set leaves it (a parked one to the pool's plain bodies at once, one in use when its rigid body goes).
    /// </summary>
    internal void Trim(int used, BodyPool pool)
    {
        for (int i = joints.Count - 1; i >= used; i--)
        {
            if (joints[i].IsValid) sim.Remove(joints[i]);
            joints.RemoveAt(i);
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i] is not { } body || (body.IsValid && Of(body) == this)) continue;
            bodies[i] = null;
            if (body.IsValid && body.Tag == null) pool.Release(body);
        }
    }
}
