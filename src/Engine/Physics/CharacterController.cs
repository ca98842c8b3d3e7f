using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collide-and-slide against non-trigger colliders: it
/// climbs steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, slides down steeper
/// ones, and never ends a move inside a collider. Each contact during a move is reported to the
/// <see cref="IControllerColliderHitHandler"/> behaviours on its object. Rigid bodies are pushed out of its way
/// by the solver; triggers report it like a moving body. Its capsule ignores the object's rotation and scale.
/// </summary>
public sealed class CharacterController : Collider
{
    const int MaxSlides = 4;

    float heightValue = 2f;
    float radiusValue = 0.5f;
    Vector3 centerValue;

    /// <summary>Steepest slope, in degrees, that the controller can stand on and walk up.</summary>
    public float slopeLimit { get; set; } = 45f;
    /// <summary>Highest ledge, in metres above the feet, that a move steps onto.</summary>
    public float stepOffset { get; set; } = 0.3f;
    /// <summary>Gap kept between the capsule and what it touches, so that moves start clear of contact.</summary>
    public float skinWidth { get; set; } = 0.02f;
    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance { get; set; }

    public float height { get => heightValue; set { heightValue = MathF.Max(0f, value); Refresh(); } }
    public float radius { get => radiusValue; set { radiusValue = MathF.Max(0.01f, value); Refresh(); } }
    public Vector3 center { get => centerValue; set { centerValue = value; Refresh(); } }

    /// <summary>Stood on walkable ground at the end of the last move.</summary>
    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    /// <summary>The displacement of the last move divided by its delta time.</summary>
    public Vector3 velocity { get; private set; }
    /// <summary>The normal of the ground stood on after the last move (up when airborne).</summary>
    public Vector3 groundNormal { get; private set; } = Vector3.UnitY;

    internal override ShapeKind Kind => ShapeKind.Capsule;
    internal override bool FollowsRotation => false;

    readonly List<(Collider Collider, int Triangle)> candidates = new();
    // What a move may touch, gathered once for all its sweeps and push-outs (see Near).
    readonly List<Reachable> reachable = new(), outside = new();
    Vector3 reachMin, reachMax;
    bool reachKnown;
    List<ControllerColliderHit> pendingHits = new(), sideHits = new(), liftedHits = new();

    internal override void LocalShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation, out Vector3 halfExtents, out float shapeRadius, out float shapeHalfLength)
    {
        localCenter = centerValue;
        localRotation = Quaternion.Identity;
        shapeRadius = radiusValue;
        shapeHalfLength = MathF.Max(0f, heightValue * 0.5f - radiusValue);
        halfExtents = new Vector3(shapeRadius, shapeHalfLength + shapeRadius, shapeRadius);
    }

    /// <summary>Moves by <paramref name="motion"/> (metres, world space) and reports where it was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || physicsId == 0)
        {
            Log.Warning($"CharacterController.Move on {name}, which is disabled or inactive");
            return CollisionFlags.None;
        }
        float dt = Time.deltaTime;
        var physics = PhysicsSystem.Current;
        physics.SyncIfNeeded(this);
        var startPosition = transform.position;
        var startCenter = worldCenter;
        var pos = startCenter;
        var flags = CollisionFlags.None;
        bool grounded = false;
        var ground = Vector3.UnitY;

        if (motion.LengthSquared() >= minMoveDistance * minMoveDistance && float.IsFinite(motion.LengthSquared()))
        {
            GatherReachable(physics, pos, motion);
            Depenetrate(physics, ref pos);
            float footY = pos.Y - worldHalfLength - worldRadius;
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            pendingHits.Clear();
            if (motion.Y > 0f) Slide(physics, ref pos, new Vector3(0f, motion.Y, 0f), Pass.Up, footY, ref flags, ref grounded, ref ground, motion, pendingHits);

            // Walk on the level first; only when that is blocked, try again lifted by the step offset, and keep
            // whichever got further (a low ceiling can make the lifted try worse).
            var flat = pos;
            var flatFlags = flags;
            sideHits.Clear();
            bool blocked = Slide(physics, ref flat, horizontal, Pass.Side, footY, ref flatFlags, ref grounded, ref ground, motion, sideHits);
            float up = 0f;
            if (blocked && isGrounded && stepOffset > 0f && horizontal.LengthSquared() > 1e-10f)
            {
                var lifted = pos;
                var liftedFlags = flags;
                liftedHits.Clear();
                float rise = Lift(physics, ref lifted, stepOffset);
                Slide(physics, ref lifted, horizontal, Pass.Side, footY, ref liftedFlags, ref grounded, ref ground, motion, liftedHits);
                if (Progress(lifted - pos, horizontal) > Progress(flat - pos, horizontal) + 1e-4f)
                {
                    flat = lifted;
                    flatFlags = liftedFlags;
                    (sideHits, liftedHits) = (liftedHits, sideHits);
                    up = rise;
                }
            }
            pos = flat;
            flags = flatFlags;
            pendingHits.AddRange(sideHits);
            float down = up + MathF.Max(0f, -motion.Y);
            if (down > 0f) Slide(physics, ref pos, new Vector3(0f, -down, 0f), Pass.Down, footY, ref flags, ref grounded, ref ground, motion, pendingHits);
            Depenetrate(physics, ref pos);
            reachable.Clear();
            reachKnown = false;
        }

        transform.position = startPosition + (pos - startCenter);
        physics.MoveStatic(this);
        // Contacts are reported once the move is settled, so a handler sees the controller where it ended.
        for (int i = 0; i < pendingHits.Count; i++) ReportHit(pendingHits[i]);
        pendingHits.Clear();
        velocity = dt > 0f ? (transform.position - startPosition) / dt : Vector3.Zero;
        isGrounded = grounded;
        groundNormal = grounded ? ground : Vector3.UnitY;
        collisionFlags = flags;
        return flags;
    }

    // Where on this object's component list the behaviours that hear of its contacts are, as of its list's version: a
    // move reports a contact or two every frame, and finding them tested the type of every component each time.
    // A copy finds its own: its list's version may equal the original's.
    [NonCloned] readonly List<int> hitHandlers = new();
    [NonCloned] int hitHandlersVersion = -1;

    /// <summary>What <see cref="ReportDispatch.ControllerHit"/> does, through the handlers found when the list last changed.</summary>
    void ReportHit(in ControllerColliderHit hit)
    {
        var go = gameObject;
        var list = go.components;
        if (hitHandlersVersion != go.ComponentsVersion)
        {
            hitHandlers.Clear();
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IControllerColliderHitHandler) hitHandlers.Add(i);
            hitHandlersVersion = go.ComponentsVersion;
        }
        for (int k = 0; k < hitHandlers.Count; k++)
        {
            int i = hitHandlers[k];
            ReportDispatch.ControllerHit(this, System.Runtime.CompilerServices.Unsafe.As<IControllerColliderHitHandler>(list[i]), hit);
            // A handler changed the list: the rest of it is gone through as it now stands.
            if (go.ComponentsVersion != hitHandlersVersion)
            {
                ReportDispatch.ControllerHit(this, hit, i + 1);
                return;
            }
        }
    }

    /// <summary>Teleports without collision (spawns).</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        if (physicsId != 0) PhysicsSystem.Current.MoveStatic(this);
        velocity = Vector3.Zero;
        isGrounded = false;
    }

    enum Pass { Up, Side, Down }

    /// <summary>Rises by up to <paramref name="amount"/> before a horizontal move, stopping under a ceiling.</summary>
    float Lift(PhysicsSystem physics, ref Vector3 pos, float amount)
    {
        float travel = amount;
        if (Sweep(physics, pos, Vector3.UnitY, amount + skinWidth, out float dist, out _, out _, out _, out _)) travel = MathF.Max(0f, dist - skinWidth);
        pos.Y += travel;
        return travel;
    }

    static float Progress(Vector3 moved, Vector3 wanted) => Vector3.Dot(moved, wanted);

    /// <summary>Collide-and-slide along <paramref name="delta"/>; true when something was in the way.</summary>
    bool Slide(PhysicsSystem physics, ref Vector3 pos, Vector3 delta, Pass pass, float footY, ref CollisionFlags flags, ref bool grounded, ref Vector3 ground, Vector3 motion, List<ControllerColliderHit> hits)
    {
        bool blocked = false;
        float moveLength = motion.Length();
        var moveDir = moveLength > 0f ? motion / moveLength : Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = delta.Length();
            if (len < 1e-6f) return blocked;
            var dir = delta / len;
            if (!Sweep(physics, pos, dir, len + skinWidth, out float dist, out var normal, out var point, out var hitCollider, out int hitTriangle))
            {
                pos += delta;
                return blocked;
            }
            blocked = true;
            float travel = Math.Clamp(dist - skinWidth, 0f, len);
            pos += dir * travel;
            var remaining = dir * (len - travel);

            flags |= Classify(point, pos);
            hits.Add(new ControllerColliderHit(this, hitCollider, point, normal, moveDir, moveLength));

            // Slopes are judged by the face touched, not by the rounded contact normal, so that the edge of a
            // step counts as the step's top.
            var face = FaceNormal(hitCollider, hitTriangle, point, normal);
            bool walkable = Vector3.Dot(face, Vector3.UnitY) >= MathF.Cos(slopeLimit * Mathf.Deg2Rad) - 1e-4f;
            // Resting on an edge is standing on the face above it only if that face is within a step of the feet.
            if (walkable && Vector3.Dot(face, normal) < 0.999f && point.Y > footY + stepOffset + 1e-3f) walkable = false;
            if (pass == Pass.Down && walkable)
            {
                grounded = true;
                ground = face;
                return blocked;
            }
            if (pass == Pass.Side)
            {
                // Only low, gentle surfaces are climbed; anything else acts as an upright wall.
                bool climbable = walkable && point.Y <= footY + stepOffset + 1e-3f;
                if (!climbable)
                {
                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    if (flat.LengthSquared() > 1e-8f) normal = Vector3.Normalize(flat);
                }
            }
            delta = remaining - normal * Vector3.Dot(remaining, normal);
            if (pass == Pass.Down && delta.Y > 0f) delta.Y = 0f; // sliding never lifts
        }
        return blocked;
    }

    /// <summary>
    /// The normal of the flat face under a contact: a box face (the most upward one facing the capsule when
    /// the contact is on an edge), a mesh triangle; round shapes keep the contact normal.
    /// </summary>
    static Vector3 FaceNormal(Collider c, int tri, Vector3 point, Vector3 contactNormal)
    {
        if (c is MeshCollider m && tri >= 0 && m.worldNormals is { } normals) return normals[tri];
        if (c.Kind != ShapeKind.Box) return contactNormal;
        var local = Vector3.Transform(point - c.worldCenter, Quaternion.Conjugate(c.worldRotation));
        var best = contactNormal;
        float bestUp = float.MinValue;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(local[axis]) < c.worldHalf[axis] - 2e-3f) continue;
            var n = Vector3.Zero;
            n[axis] = local[axis] >= 0f ? 1f : -1f;
            var world = Vector3.Transform(n, c.worldRotation);
            if (Vector3.Dot(world, contactNormal) <= 0f) continue;
            if (world.Y > bestUp) { bestUp = world.Y; best = world; }
        }
        return best;
    }

    CollisionFlags Classify(Vector3 point, Vector3 pos)
    {
        float bottom = pos.Y - worldHalfLength, top = pos.Y + worldHalfLength;
        if (point.Y < bottom - 1e-3f) return CollisionFlags.Below;
        if (point.Y > top + 1e-3f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>The first blocking surface along the way: distance travelled by the capsule, surface normal and contact point.</summary>
    bool Sweep(PhysicsSystem physics, Vector3 pos, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Vector3 point, out Collider hitCollider, out int hitTriangle)
    {
        hitDistance = float.MaxValue; normal = default; point = default; hitCollider = this; hitTriangle = -1;
        var reach = new Vector3(worldRadius, worldHalfLength + worldRadius, worldRadius) + new Vector3(skinWidth);
        var end = pos + dir * distance;
        Near(physics, Vector3.Min(pos, end) - reach, Vector3.Max(pos, end) + reach);
        var capsule = ConvexSupport.Capsule(worldRadius, worldHalfLength, pos, Quaternion.Identity);
        bool found = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            var (c, tri) = candidates[i];
            if (ClearOf(c, tri, pos, dir * distance)) continue;
            var target = ConvexSupport.Of(c, tri);
            if (!NarrowPhase.Sweep(capsule, target, JQuaternion.Identity, target.Orientation, capsule.Position, target.Position,
                    dir * distance, JVector.Zero, out _, out JVector pb, out JVector n, out float lambda)) continue;
            float d = lambda * distance;
            Vector3 surface = -(Vector3)n;
            if (lambda <= 0f)
            {
                // Already touching: only a surface that faces against the move blocks it.
                if (!NarrowPhase.MprEpa(capsule, target, JQuaternion.Identity, target.Orientation, capsule.Position, target.Position,
                        out _, out pb, out n, out _)) continue;
                surface = -(Vector3)n;
                if (Vector3.Dot(surface, dir) >= -1e-4f) continue;
                d = 0f;
            }
            if (d > distance || d >= hitDistance) continue;
            // Only a surface that faces against the move can stop it.
            if (surface.LengthSquared() < 1e-8f || Vector3.Dot(surface, dir) >= -1e-4f) continue;
            hitDistance = d;
            normal = Vector3.Normalize(surface);
            point = pb;
            hitCollider = c;
            hitTriangle = tri;
            found = true;
        }
        candidates.Clear();
        return found;
    }

    /// <summary>
    /// How far apart the capsule and a shape must stay for the narrow phase's sweep and push-out tests to find nothing
    /// (they work to a small fraction of a millimetre): resting on the ground the capsule keeps <see cref="skinWidth"/>
    /// clear of it, and most of what a move gathers is passed by without those iterative tests.
    /// </summary>
    const float ClearMargin = 5e-3f;

    /// <summary>
    /// Whether the capsule, moved from <paramref name="pos"/> by <paramref name="motion"/>, stays more than
    /// <see cref="ClearMargin"/> away from the shape the whole way: all of the path on one side of a triangle's plane,
    /// or beyond one of a box's pairs of faces. Other shapes are left to the narrow phase.
    /// </summary>
    bool ClearOf(Collider c, int tri, Vector3 pos, Vector3 motion)
    {
        float reach = worldRadius + ClearMargin;
        var up = new Vector3(0f, worldHalfLength, 0f);
        Vector3 a = pos - up, b = pos + up;
        if (c is MeshCollider m)
        {
            if (tri < 0 || m.worldTriangles is not { } w || m.worldNormals is not { } normals) return false;
            var n = normals[tri];
            return OneSide(n, Vector3.Dot(n, w[3 * tri]), reach, a, b, motion);
        }
        if (c.Kind != ShapeKind.Box) return false;
        var half = c.worldHalf;
        var rotation = c.worldRotation;
        var centre = c.worldCenter;
        return BeyondFaces(Vector3.Transform(Vector3.UnitX, rotation), centre, half.X + reach, a, b, motion)
            || BeyondFaces(Vector3.Transform(Vector3.UnitY, rotation), centre, half.Y + reach, a, b, motion)
            || BeyondFaces(Vector3.Transform(Vector3.UnitZ, rotation), centre, half.Z + reach, a, b, motion);
    }

    static bool BeyondFaces(Vector3 axis, Vector3 centre, float reach, Vector3 a, Vector3 b, Vector3 motion) =>
        OneSide(axis, Vector3.Dot(axis, centre), reach, a, b, motion);

    /// <summary>Whether the segment a-b, moved by motion, stays farther than reach from the plane n·x = offset, on one side.</summary>
    static bool OneSide(Vector3 n, float offset, float reach, Vector3 a, Vector3 b, Vector3 motion)
    {
        float da = Vector3.Dot(n, a) - offset, db = Vector3.Dot(n, b) - offset, dm = Vector3.Dot(n, motion);
        float lo = MathF.Min(da, db) + MathF.Min(0f, dm), hi = MathF.Max(da, db) + MathF.Max(0f, dm);
        return lo > reach || hi < -reach;
    }

    // A character never stands in its own way: colliders under its own root (hit boxes, carried items) are not obstacles.
    bool Blocks(PhysicsSystem physics, Collider c, Transform ownRoot) =>
        c != this && !c.isTrigger && physics.ShouldCollide(this, c) && !c.transform.IsChildOf(ownRoot);

    // Room around a move's own reach for what pushing out of a collider or climbing a step adds; a sweep or push-out
    // that still leaves the gathered box gathers for itself.
    const float ReachMargin = 0.25f;

    /// <summary>
    /// Gathers once what the move's sweeps and push-outs may meet (each gathered on its own, a move walked the
    /// physics tree five to seven times), keeping the tree box each shape was found by, and only what blocks.
    /// </summary>
    void GatherReachable(PhysicsSystem physics, Vector3 center, Vector3 motion)
    {
        var half = new Vector3(worldRadius, worldHalfLength + worldRadius, worldRadius) + new Vector3(skinWidth + ReachMargin);
        var travel = Vector3.Abs(motion) + new Vector3(0f, stepOffset, 0f);
        reachMin = center - half - travel;
        reachMax = center + half + travel;
        Collect(physics, reachMin, reachMax, reachable);
        reachKnown = true;
    }

    /// <summary>
    /// Fills <see cref="candidates"/> with the shapes that block this controller among those a gather of the box
    /// would give, in the same order: the move's gathered shapes whose tree boxes touch it, or a gather of its own
    /// when the box leaves what the move gathered. A tree box holds the boxes below it, so a shape whose own box
    /// (and group box) touches the query is one the walk reaches.
    /// </summary>
    void Near(PhysicsSystem physics, Vector3 min, Vector3 max)
    {
        candidates.Clear();
        var from = reachable;
        if (!reachKnown || Vector3.Min(min, reachMin) != reachMin || Vector3.Max(max, reachMax) != reachMax)
        {
            from = outside;
            Collect(physics, min, max, from);
        }
        for (int i = 0; i < from.Count; i++)
        {
            var r = from[i];
            if (PhysicsSystem.BoxesOverlap(min, max, r.Min, r.Max) && PhysicsSystem.BoxesOverlap(min, max, r.OuterMin, r.OuterMax))
                candidates.Add((r.Collider, r.Triangle));
        }
    }

    void Collect(PhysicsSystem physics, Vector3 min, Vector3 max, List<Reachable> into)
    {
        into.Clear();
        // Only what blocks is kept, as the walk meets it: most of what a move's box reaches is bodies' hit boxes on
        // layers a character passes through.
        var v = new ReachVisitor(min, max, into, this, physics, transform.root);
        physics.Walk(ref v);
        // Registration order, as a gather gives it (see PhysicsSystem.Precedes); a move meets a handful of shapes.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && PhysicsSystem.Precedes(item.Collider, item.Triangle, span[j].Collider, span[j].Triangle))
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>A shape a move may meet, with the tree box it was found by (and, for a group's member, the group's box).</summary>
    readonly record struct Reachable(Collider Collider, int Triangle, Vector3 Min, Vector3 Max, Vector3 OuterMin, Vector3 OuterMax);

    /// <summary>
    /// A gather that notes each shape's tree box, of the shapes that block the controller. A group's members are met
    /// one by one right after the group's own box was entered; the member whose box is entered first takes that box
    /// as its group's.
    /// </summary>
    struct ReachVisitor(Vector3 min, Vector3 max, List<Reachable> into, CharacterController controller, PhysicsSystem physics, Transform ownRoot) : ITreeVisitor
    {
        Vector3 enteredMin, enteredMax, beforeMin, beforeMax, groupMin, groupMax;
        ColliderGroupProxy? group;

        public bool Enter(Vector3 bMin, Vector3 bMax)
        {
            if (!PhysicsSystem.BoxesOverlap(min, max, bMin, bMax)) return false;
            (beforeMin, beforeMax) = (enteredMin, enteredMax);
            (enteredMin, enteredMax) = (bMin, bMax);
            return true;
        }

        public void Leaf(Collider collider, int triangle)
        {
            if (collider.outOfTree && collider.group is { } g)
            {
                if (g != group)
                {
                    group = g;
                    (groupMin, groupMax) = (beforeMin, beforeMax);
                }
                if (controller.Blocks(physics, collider, ownRoot)) into.Add(new Reachable(collider, triangle, enteredMin, enteredMax, groupMin, groupMax));
            }
            else if (controller.Blocks(physics, collider, ownRoot)) into.Add(new Reachable(collider, triangle, enteredMin, enteredMax, enteredMin, enteredMax));
        }

        public readonly Transform? IgnoreRoot => null;
        public readonly int LayerMask => -1;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (spawned into, or left inside by a moving body).</summary>
    void Depenetrate(PhysicsSystem physics, ref Vector3 pos)
    {
        var reach = new Vector3(worldRadius, worldHalfLength + worldRadius, worldRadius);
        for (int iteration = 0; iteration < 4; iteration++)
        {
            bool moved = false;
            Near(physics, pos - reach, pos + reach);
            for (int i = 0; i < candidates.Count; i++)
            {
                var (c, tri) = candidates[i];
                if (ClearOf(c, tri, pos, Vector3.Zero)) continue;
                var capsule = ConvexSupport.Capsule(worldRadius, worldHalfLength, pos, Quaternion.Identity);
                var target = ConvexSupport.Of(c, tri);
                if (!NarrowPhase.MprEpa(capsule, target, JQuaternion.Identity, target.Orientation, capsule.Position, target.Position,
                        out _, out _, out JVector n, out float penetration) || penetration <= 0f) continue;
                pos -= (Vector3)n * (penetration + 1e-3f);
                moved = true;
            }
            candidates.Clear();
            if (!moved) return;
        }
    }
}
