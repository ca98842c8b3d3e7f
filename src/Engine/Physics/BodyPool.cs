using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Simulation bodies whose collider or rigid body went away, kept in the simulation without shapes and handed
/// out again. A bot brings a dozen hit boxes with every life and leaves a dozen ragdoll bones at every death,
/// and a fresh body makes a dozen allocations. Static bodies and moving ones are kept apart. A kept moving body
/// is parked as static and turned back into an awake dynamic body when handed out: parked awake, each was an
/// island of its own that every step integrated and sorted (a match keeps about a hundred); put to sleep
/// instead, one did not always wake for its next owner, and one that slept would start its next life a step late.
/// A ragdoll's bodies are parked the same way but together with their joints (<see cref="JointedBodies"/>), and
/// lent as a set to the next ragdoll.
/// </summary>
internal sealed class BodyPool(JWorld sim, CollisionReports collisions)
{
    static readonly (float, float) DefaultDamping = (0.002f, 0.005f);
    static readonly (float, float) DefaultSleepThreshold = (MathF.Sqrt(0.1f), MathF.Sqrt(0.1f));
    static readonly TimeSpan DefaultSleepTime = TimeSpan.FromSeconds(1);
    static readonly TimeSpan Never = TimeSpan.FromDays(1);

    readonly Stack<JRigidBody> parkedStatic = new();
    // Static bodies kept asleep with their one shape out of the tree, by the shape's type (see PhysicsSystem.KeepOutOfTree).
    readonly Dictionary<Type, Stack<JRigidBody>> keptOutOfTree = new();
    readonly Stack<JRigidBody> parkedMoving = new();
    readonly List<Constraint> joints = new();
    // Sets whose bodies went back, or some of them; one is lent once all are parked.
    readonly List<JointedBodies> sets = new();
    // The body the next moving body handed out is: a set's, for the bone that had it (see Offer).
    JRigidBody? offered;

    public int ParkedCount
    {
        get
        {
            int n = parkedStatic.Count + parkedMoving.Count;
            foreach (var kept in keptOutOfTree.Values) n += kept.Count;
            foreach (var set in sets) n += set.ParkedCount;
            return n;
        }
    }

    /// <summary>A set of jointed bodies whose bodies are all parked, the latest to come back; else a new, empty one.</summary>
    public JointedBodies TakeSet(int slots)
    {
        for (int i = sets.Count - 1; i >= 0; i--)
        {
            var set = sets[i];
            if (set.Slots != slots || !set.AllParked) continue;
            sets.RemoveAt(i);
            set.listed = false;
            return set;
        }
        return new JointedBodies(sim, slots);
    }

    /// <summary>
    /// The next <see cref="TakeMoving"/> hands out this parked body of a set (none: a plain one), so that a ragdoll's
    /// bone gets the body its joints are on. Offer null once the rigid body is made, in case it took none.
    /// </summary>
    public void Offer(JRigidBody? body) => offered = body;

    /// <summary>Keeps a static body, asleep and with its one shape out of the tree, as it is.</summary>
    public void KeepOutOfTree(JRigidBody body)
    {
        body.Tag = null;
        var type = body.Shapes[0].GetType();
        if (!keptOutOfTree.TryGetValue(type, out var stack)) keptOutOfTree[type] = stack = new Stack<JRigidBody>();
        stack.Push(body);
    }

    /// <summary>A kept static body whose shape is of this type, still asleep, tagged with its owner; else null.</summary>
    public JRigidBody? TakeKeptOutOfTree(Type shapeType, object owner)
    {
        if (!keptOutOfTree.TryGetValue(shapeType, out var stack)) return null;
        while (stack.TryPop(out var body))
        {
            if (body.IsActive)
            {
                // Woken while kept (nothing should): its shape goes back into the tree and it is given back as usual.
                sim.DynamicTree.AddProxy(body.Shapes[0], active: true);
                Give(body);
                continue;
            }
            body.Tag = owner;
            return body;
        }
        return null;
    }

    /// <summary>A static body at the origin, tagged with its owner.</summary>
    public JRigidBody TakeStatic(object owner)
    {
        if (!parkedStatic.TryPop(out var body))
        {
            body = New();
            body.MotionType = MotionType.Static;
        }
        body.Tag = owner;
        return body;
    }

    /// <summary>A dynamic, awake body at the origin, tagged with its owner.</summary>
    public JRigidBody TakeMoving(object owner)
    {
        var kept = offered;
        offered = null;
        if (kept is { IsValid: true, Tag: null } || parkedMoving.TryPop(out kept))
        {
            var body = kept;
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = true;
            body.DeactivationTime = DefaultSleepTime;
            body.SetActivationState(true);
            body.Tag = owner;
            return body;
        }
        var fresh = New();
        fresh.Tag = owner;
        return fresh;
    }

    JRigidBody New()
    {
        var body = sim.CreateRigidBody();
        collisions.Watch(body);
        return body;
    }

    /// <summary>
    /// Takes the body out of the simulation's work (its joints, shapes and contacts go, its settings return to
    /// the defaults) and keeps it for its next owner. Kinematic bodies are not kept, unless of a set; a set's
    /// body keeps its joints, switched off.
    /// </summary>
    public void Give(JRigidBody body)
    {
        var set = JointedBodies.Of(body);
        if (set is null && body.MotionType == MotionType.Kinematic)
        {
            sim.Remove(body);
            return;
        }
        if (set is null) RemoveJoints(body);
        else
            foreach (var joint in body.Constraints)
            {
                // Both ends wake as they would at the joint's removal.
                joint.Body1.SetActivationState(true);
                joint.Body2.SetActivationState(true);
                joint.IsEnabled = false;
            }
        // Shapes go while the owner is still known, so the reports of contacts they end still find it.
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        body.Tag = null;
        body.Data.Position = default;
        body.Data.Orientation = Jitter2.LinearMath.JQuaternion.Identity;
        if (body.MotionType == MotionType.Static)
        {
            parkedStatic.Push(body);
            return;
        }

        body.Velocity = default;
        body.AngularVelocity = default;
        body.AffectedByGravity = false;
        body.Damping = DefaultDamping;
        body.DeactivationThreshold = DefaultSleepThreshold;
        body.DeactivationTime = Never;
        body.SetMassInertia();
        body.MotionType = MotionType.Static;
        if (set is null) parkedMoving.Push(body);
        else if (!set.listed)
        {
            set.listed = true;
            sets.Add(set);
        }
    }

    /// <summary>A parked body of a set leaves it: its joints go and it joins the plain parked bodies.</summary>
    public void Release(JRigidBody body)
    {
        RemoveJoints(body);
        parkedMoving.Push(body);
    }

    void RemoveJoints(JRigidBody body)
    {
        joints.Clear();
        foreach (var joint in body.Constraints) joints.Add(joint);
        foreach (var joint in joints) sim.Remove(joint);
        joints.Clear();
    }
}
