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
/// </summary>
internal sealed class BodyPool(JWorld sim, CollisionReports collisions)
{
    static readonly (float, float) DefaultDamping = (0.002f, 0.005f);
    static readonly (float, float) DefaultSleepThreshold = (MathF.Sqrt(0.1f), MathF.Sqrt(0.1f));
    static readonly TimeSpan DefaultSleepTime = TimeSpan.FromSeconds(1);
    static readonly TimeSpan Never = TimeSpan.FromDays(1);

    readonly Stack<JRigidBody> parkedStatic = new();
    readonly Stack<JRigidBody> parkedMoving = new();
    readonly List<Constraint> joints = new();

    public int ParkedCount => parkedStatic.Count + parkedMoving.Count;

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
        if (parkedMoving.TryPop(out var body))
        {
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = true;
            body.DeactivationTime = DefaultSleepTime;
            body.SetActivationState(true);
        }
        else body = New();
        body.Tag = owner;
        return body;
    }

    JRigidBody New()
    {
        var body = sim.CreateRigidBody();
        collisions.Watch(body);
        return body;
    }

    /// <summary>
    /// Takes the body out of the simulation's work (its joints, shapes and contacts go, its settings return to
    /// the defaults) and keeps it for its next owner. Kinematic bodies are not kept.
    /// </summary>
    public void Give(JRigidBody body)
    {
        if (body.MotionType == MotionType.Kinematic)
        {
            sim.Remove(body);
            return;
        }
        joints.Clear();
        foreach (var joint in body.Constraints) joints.Add(joint);
        foreach (var joint in joints) sim.Remove(joint);
        joints.Clear();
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
        parkedMoving.Push(body);
    }
}
