using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Static simulation bodies whose collider went away, parked in the simulation without shapes (a static body
/// costs the solver nothing) and handed out again. A bot brings a dozen hit boxes with every life, and a fresh
/// body makes a dozen allocations. Moving bodies are not kept: the solver's sleeping groups do not reliably
/// wake a body that slept under its last owner, so those are made new.
/// </summary>
internal sealed class BodyPool(JWorld sim, CollisionReports collisions)
{
    readonly Stack<JRigidBody> parked = new();

    public int ParkedCount => parked.Count;

    /// <summary>A static body at the origin, tagged with its owner.</summary>
    public JRigidBody TakeStatic(object owner)
    {
        if (!parked.TryPop(out var body))
        {
            body = TakeMoving(owner);
            body.MotionType = MotionType.Static;
        }
        body.Tag = owner;
        return body;
    }

    /// <summary>A fresh dynamic, awake body at the origin, tagged with its owner.</summary>
    public JRigidBody TakeMoving(object owner)
    {
        var body = sim.CreateRigidBody();
        collisions.Watch(body);
        body.Tag = owner;
        return body;
    }

    /// <summary>Takes the body out of the simulation: a static one is kept, without shapes or contacts, for its next owner.</summary>
    public void Give(JRigidBody body)
    {
        if (body.MotionType != MotionType.Static || body.Constraints.Count > 0)
        {
            sim.Remove(body);
            return;
        }
        // Shapes go while the owner is still known, so the reports of contacts they end still find it.
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        body.Tag = null;
        body.Data.Position = default;
        body.Data.Orientation = Jitter2.LinearMath.JQuaternion.Identity;
        parked.Push(body);
    }
}
