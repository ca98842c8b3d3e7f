using System.Numerics;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Trigger enter and exit, worked out after each fixed step by testing every enabled trigger against the
/// moving colliders (those on rigid bodies, and character controllers) near it. A pair that appears raises
/// enter on both sides, one that goes away raises exit. Disabling either side ends the pair without an exit;
/// destroying one raises exit on the other side at once.
/// </summary>
internal sealed class TriggerReports
{
    readonly PhysicsSystem physics;
    List<Pair> current = new(), next = new();
    HashSet<ulong> currentKeys = new(), nextKeys = new();
    readonly List<(Collider Collider, int Triangle)> candidates = new();
    readonly List<Pair> exiting = new();

    struct Pair
    {
        public Collider Trigger, Other;
        public int TriggerId, OtherId;
        public ulong Key;
        public readonly bool Valid => Trigger.physicsId == TriggerId && Other.physicsId == OtherId;
    }

    /// <summary>
    /// Moves on after the shape tests of every pass (of any world). A collider stamps its world geometry with it
    /// whenever that is worked out, so a pass can tell what has not moved since the previous one looked.
    /// </summary>
    internal static int Clock;
    // The clock while the previous pass tested, and what could change a pair's standing without a move.
    int testedAt = -1;
    int layerChangesSeen = -1, filterChangesSeen = -1;

    public TriggerReports(PhysicsSystem physics) => this.physics = physics;

    public void Update()
    {
        var triggers = physics.triggers;
        next.Clear();
        nextKeys.Clear();
        // A trigger and a collider that have both kept their geometry since the previous pass are in each other
        // or not as they were then: a parked car's triggers on the ground, a dropped gun's, bones lying in a spawn
        // volume. Unless a layer or an ignored pair changed since, which decides whether a pair counts at all.
        int unmovedUpTo = GameObject.LayerChanges == layerChangesSeen && physics.FilterChanges == filterChangesSeen ? testedAt : int.MinValue;
        testedAt = Clock;
        if (triggers.Count > 0) physics.CollectReporters();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            bool triggerReports = t.ReportsTriggers;
            // A trigger that reports itself pairs with anything in it; any other only with the colliders that do.
            if (triggerReports) physics.Gather(t.boundsMin, t.boundsMax, candidates);
            else physics.GatherReporters(t.boundsMin, t.boundsMax, candidates);
            var reported = physics.triggerReported[i];
            bool triggerStill = !triggerReports && t.boundsMin == reported.Min && t.boundsMax == reported.Max;
            // Worked out once per trigger rather than for each collider in it: most triggers ignore nothing, and
            // the spawn and out-of-bounds volumes hold every moving thing of the match.
            uint collidesWith = physics.LayersCollidingWith(t.gameObject.layer);
            bool ignoresSome = physics.IgnoresAny(t);
            var holds = HoldsBoundsTest(t);
            bool triggerUnmoved = t.geometryStamp <= unmovedUpTo;
            for (int k = 0; k < candidates.Count; k++)
            {
                var (o, tri) = candidates[k];
                if (o == t || tri >= 0) continue;
                if (!triggerReports && !o.ReportsTriggers) continue;
                if ((collidesWith & (1u << (o.gameObject.layer & 31))) == 0) continue;
                if (ignoresSome && physics.GetIgnoreCollision(t, o)) continue;
                var key = PhysicsSystem.PairKey(t.physicsId, o.physicsId);
                // Both kept still since the previous pass (or a sleeping body in a trigger that has not moved): in
                // each other or not as they were. Bodies lie about for seconds after a death, parked cars for good.
                bool inside = (triggerUnmoved && o.geometryStamp <= unmovedUpTo) || (triggerStill && o.owner is { } body && body.IsSleeping())
                    ? currentKeys.Contains(key)
                    : SameBodyInside(t, o, key) || Holds(holds, t, o) || Overlap(t, o);
                // A pair met twice in one pass (a collider gathered twice) counts once.
                if (!inside || !nextKeys.Add(key)) continue;
                next.Add(new Pair { Trigger = t, Other = o, TriggerId = t.physicsId, OtherId = o.physicsId, Key = key });
            }
            physics.triggerReported[i] = (t.boundsMin, t.boundsMax);
        }
        candidates.Clear();
        // Before any report runs: what a report changes is looked at again in the next pass.
        if (triggers.Count > 0) physics.NoteShapesSeen();
        Interlocked.Increment(ref Clock); // worlds of parallel tests share it: it must only ever grow
        layerChangesSeen = GameObject.LayerChanges;
        filterChangesSeen = physics.FilterChanges;

        // Swap first so that reports which enable or disable colliders see a consistent state.
        (current, next) = (next, current);
        (currentKeys, nextKeys) = (nextKeys, currentKeys);
        var previous = next;
        var previousKeys = nextKeys;

        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (p.Valid && !currentKeys.Contains(p.Key)) exiting.Add(p);
        }
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            if (previousKeys.Contains(p.Key) || !p.Valid) continue;
            ReportDispatch.TriggerEnter(p.Trigger, p.Other);
            if (p.Valid) ReportDispatch.TriggerEnter(p.Other, p.Trigger);
        }
        for (int i = 0; i < exiting.Count; i++)
        {
            var p = exiting[i];
            if (!p.Valid) continue;
            ReportDispatch.TriggerExit(p.Trigger, p.Other);
            if (p.Valid) ReportDispatch.TriggerExit(p.Other, p.Trigger);
        }
        exiting.Clear();
    }

    /// <summary>A collider leaves the simulation: its pairs end, with an exit on the other side if it was destroyed.</summary>
    public void Forget(Collider c, bool destroyed)
    {
        int id = c.physicsId;
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            if (!p.Valid || (p.TriggerId != id && p.OtherId != id)) continue;
            currentKeys.Remove(p.Key);
            if (!destroyed) continue;
            var other = p.TriggerId == id ? p.Other : p.Trigger;
            if (other.IsAlive) ReportDispatch.TriggerExit(other, c);
        }
    }

    /// <summary>
    /// A trigger and a collider on one rigid body that were in each other last step and kept their places on it
    /// are still: a car's seat triggers hold parts of the car itself, and were shape-tested every step.
    /// </summary>
    bool SameBodyInside(Collider t, Collider o, ulong key) =>
        t.owner is { ShapesHeld: true } body && o.owner == body && currentKeys.Contains(key);

    enum BoundsTest { None, UprightBox, Sphere }

    /// <summary>
    /// How a trigger can tell, from a collider's bounds alone, that the collider is wholly inside it: a box that
    /// is not turned at all is its bounds, and a sphere holds every corner of them.
    /// </summary>
    static BoundsTest HoldsBoundsTest(Collider t) => t switch
    {
        BoxCollider when t.worldRotation.X == 0f && t.worldRotation.Y == 0f && t.worldRotation.Z == 0f => BoundsTest.UprightBox,
        SphereCollider => BoundsTest.Sphere,
        _ => BoundsTest.None,
    };

    /// <summary>Whether the collider's bounds lie wholly within the trigger (then its shape does too).</summary>
    static bool Holds(BoundsTest test, Collider t, Collider o)
    {
        switch (test)
        {
            case BoundsTest.UprightBox:
                return o.boundsMin.X >= t.boundsMin.X && o.boundsMin.Y >= t.boundsMin.Y && o.boundsMin.Z >= t.boundsMin.Z
                    && o.boundsMax.X <= t.boundsMax.X && o.boundsMax.Y <= t.boundsMax.Y && o.boundsMax.Z <= t.boundsMax.Z;
            case BoundsTest.Sphere:
            {
                var far = Vector3.Max(Vector3.Abs(o.boundsMin - t.worldCenter), Vector3.Abs(o.boundsMax - t.worldCenter));
                return far.LengthSquared() <= t.worldRadius * t.worldRadius;
            }
            default:
                return false;
        }
    }

    static bool Overlap(Collider a, Collider b)
    {
        if (!PhysicsSystem.BoxesOverlap(a.boundsMin, a.boundsMax, b.boundsMin, b.boundsMax)) return false;
        var sa = ConvexSupport.Of(a, -1);
        var sb = ConvexSupport.Of(b, -1);
        return NarrowPhase.Overlap(sa, sb, sa.Orientation, sb.Orientation, sa.Position, sb.Position);
    }
}
