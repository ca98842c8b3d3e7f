using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The physics of one world: a Jitter simulation that holds a body for every enabled collider (static ones
/// on their own static bodies, the others on their rigid body's), stepped at the fixed rate, followed by the
/// collision and trigger reports. Created on first use and registered as an engine system.
/// </summary>
internal sealed partial class PhysicsSystem : IEngineSystem, IBroadPhaseFilter
{
    static PhysicsSystem? cached;

    readonly World owner;
    internal readonly JWorld sim = new();
    bool disposed;
    int nextPhysicsId;

    readonly List<Collider> colliders = new();
    // Every registered collider at a slot of its own, for what refers to colliders by number (the trigger pass's
    // pairs). A freed slot keeps its collider until it is taken again: unregistered, its id is 0, and a pair made
    // with it never reads as valid.
    internal Collider[] slots = new Collider[256];
    int slotsUsed;
    readonly Stack<int> freeSlots = new();
    internal readonly List<Collider> triggers = new();
    // Where each trigger was when its reports were last worked out, at its place in triggers.
    internal readonly List<(Vector3 Min, Vector3 Max)> triggerReported = new();
    readonly List<Collider> controllers = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();

    // Per world so that tests and scenes start clean.
    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool queriesHitTriggers;
    readonly uint[] layerCollides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    readonly HashSet<ulong> ignoredPairs = new();
    // Each collider's partners in ignoredPairs, so that its pairs go with it (every ragdoll ignores its own
    // bones; without this the set would grow for as long as a match runs). Lists are reused.
    readonly Dictionary<int, List<int>> ignoredWith = new();
    readonly Stack<List<int>> spareIgnoreLists = new();

    readonly CollisionReports collisions;
    readonly TriggerReports triggerReports;
    internal readonly BodyPool bodies;
    internal readonly ShapePool shapes = new();

    PhysicsSystem(World world)
    {
        owner = world;
        sim.BroadPhaseFilter = this;
        sim.DynamicTree.Filter = TracksPair;
        sim.AllowDeactivation = true;
        // Contacts and joints solved in a fixed order: the same seed plays the same match in every process
        // (the default order follows object hashes, which differ from run to run).
        sim.SolveMode = Jitter2.SolveMode.Deterministic;
        CandidatePairTable.Shrink(sim.DynamicTree);
        // The tree re-sorts one of its leaves every step by default, most of them level pieces that never move. Left
        // as the level built it, with moving shapes reinserted where they go, its cost holds over long matches
        // (480 s: within 2 %, queries test the same number of boxes); only the tree's shape differs, which no
        // result hangs on (queries order their hits by registration, pairs are found by box overlap).
        sim.DynamicTree.EnableAutomaticOptimization = false;
        sim.IslandDeactivated += StopSleepers;
        pruner = CandidatePairTable.PrunerOf(sim.DynamicTree);
        sim.IslandDeactivated += _ => sleepersToPrune = true;
        sim.IslandActivated += TellRagdolls;
        // The window in which the step seeks contacts over its kept pairs (see TracksPair). Nothing here uses the
        // simulation's continuous detection, the one thing that would reinsert shapes in that window.
        sim.PreStep += _ => seekingContacts = true;
        sim.PreSubStep += _ => seekingContacts = false;
        collisions = new CollisionReports(this);
        triggerReports = new TriggerReports(this);
        bodies = new BodyPool(sim, collisions);
    }

    // An island fell asleep in the last step: before the next one seeks contacts, the pairs it now shares only with
    // resting bodies leave the table (they would only be turned away until the table's own pruning came to them).
    // A body woken again gets its shapes reinserted and its pairs found anew by the step that wakes it, as ever.
    readonly Action? pruner;
    bool sleepersToPrune;

    // A body falls asleep below a slow pace, not at a standstill: what it kept would read as its velocity while it
    // lies still, and carry it on when it wakes.
    static void StopSleepers(Island island)
    {
        foreach (var body in island.Bodies)
        {
            if (body.MotionType != MotionType.Dynamic) continue;
            body.Data.Velocity = JVector.Zero;
            body.Data.AngularVelocity = JVector.Zero;
        }
    }

    // A lying ragdoll stops looking at its bones once they all sleep, until one may move again.
    static void TellRagdolls(Island island)
    {
        foreach (var body in island.Bodies)
            if (body.Tag is Rigidbody { ragdoll: { } ragdoll }) ragdoll.BoneMayMove();
    }

    /// <summary>The current world's physics, created and registered on first use.</summary>
    public static PhysicsSystem Current
    {
        get
        {
            var w = World.Current;
            if (cached is { } c && c.owner == w && !c.disposed) return c;
            var s = w.GetSystem<PhysicsSystem>();
            if (s is null)
            {
                s = new PhysicsSystem(w);
                w.AddSystem(s);
            }
            cached = s;
            return s;
        }
    }

    internal int ColliderCount => colliders.Count;
    internal int ParkedBodyCount => bodies.ParkedCount;
    internal int TouchingPairCount => collisions.TouchingPairCount;
    internal int CandidatePairSlots => sim.DynamicTree.HashSetInfo.TotalSize;
    internal int CandidatePairCount => sim.DynamicTree.HashSetInfo.Count;

    // Frame hooks ---------------------------------------------------------------------------------------

    public void FrameStart() => SyncTransforms();

    public void FixedStep(float dt)
    {
        if (disposed) return;
        SyncTransforms();
        MarkStepping();
        for (int w = 0; NextMarked(stepping, ref w) is { } rb;) rb.BeforeStep(dt);
        sim.Gravity = gravity;
        OpenOrCloseGroups();
        collisions.BeginStep();
        if (sleepersToPrune)
        {
            sleepersToPrune = false;
            CandidatePairTable.PruneAll(pruner);
        }
        stepCount++;
        try { sim.Step(dt, multiThread: false); }
        finally { seekingContacts = false; }
        CandidatePairTable.RefitIfGrown(sim.DynamicTree);
        MarkStepping();
        ClearListedForStep();
        for (int w = 0; NextMarked(stepping, ref w) is { } rb;) rb.AfterStep();
        collisions.Dispatch();
        triggerReports.Update();
        RecordFingerprint();
    }

    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        sim.Dispose();
        if (cached == this) cached = null;
    }

    // Colliders -----------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.physicsId != 0) return;
        if (c is MeshCollider && c.isTrigger)
        {
            Log.Warning($"MeshCollider on {c.name} cannot be a trigger; it stays out of the simulation");
            return;
        }
        c.physicsId = ++nextPhysicsId;
        TakeSlot(c);
        reportersVersion++;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        if (c.isTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
            triggerReported.Add(default);
        }
        if (c is CharacterController) controllers.Add(c);
        var rb = c is MeshCollider or CharacterController ? null : FindRigidbody(c);
        if (rb != null) rb.Attach(c);
        else if (!TakeKeptOutOfTree(c))
        {
            CreateStaticBody(c);
            JoinGroupOf(c);
        }
        Watch(c);
        // Its geometry was worked out before it was watched.
        if (c.ListedWhenMoved && c.geometryListedIn != this) NoteGeometryMoved(c);
    }

    internal void Unregister(Collider c, bool destroyed)
    {
        if (c.physicsId == 0) return;
        reportersVersion++;
        triggerReports.Forget(c, destroyed);
        collisions.Forget(c);
        bool keep = KeepsOutOfTree(c);
        if (c.group != null) Leave(c, putBack: !keep);
        if (c.owner is { } rb) rb.Detach(c);
        else if (keep) KeepOutOfTree(c);
        else RemoveStaticBody(c);
        RemoveAt(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        c.listIndex = -1;
        Unwatch(c);
        if (c.triggerIndex >= 0)
        {
            int last = triggerReported.Count - 1;
            triggerReported[c.triggerIndex] = triggerReported[last];
            triggerReported.RemoveAt(last);
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
        if (c is CharacterController) controllers.Remove(c);
        c.physicsId = 0;
        freeSlots.Push(c.slot);
        c.slot = -1;
    }

    void TakeSlot(Collider c)
    {
        int at = freeSlots.Count > 0 ? freeSlots.Pop() : slotsUsed++;
        if (at == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        slots[at] = c;
        c.slot = at;
    }

    // The colliders that raise trigger reports of their own, in the order they are gathered, collected again in the
    // step after a collider or a rigid body came or went. Each is held in a struct: storing a collider itself into
    // the list's array costs a type check per store.
    readonly List<Reporter> reporters = new();
    int reportersVersion, reportersCollected = -1;

    internal readonly record struct Reporter(Collider Collider);

    /// <summary>
    /// Collects the colliders that raise trigger reports of their own (those on rigid bodies, and character
    /// controllers), for <see cref="GatherReporters"/> in the step that follows: every trigger tests the same list.
    /// True when the list was made anew.
    /// </summary>
    internal bool CollectReporters()
    {
        if (reportersCollected == reportersVersion) return false;
        reportersCollected = reportersVersion;
        reporters.Clear();
        for (int i = 0; i < controllers.Count; i++) AddReporter(controllers[i]);
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (rigidbodies[i].AttachedColliders is not { } attached) continue;
            for (int k = 0; k < attached.Count; k++) AddReporter(attached[k]);
        }
        return true;
    }

    void AddReporter(Collider c)
    {
        c.reporterIndex = reporters.Count;
        reporters.Add(new(c));
    }

    internal List<Reporter> Reporters => reporters;

    /// <summary>
    /// The colliders that raise trigger reports of their own whose bounds touch the box: far fewer than everything
    /// a large trigger volume holds. Reads the list made by <see cref="CollectReporters"/>.
    /// </summary>
    /// <summary>The trigger pass has worked with the colliders' places on every body as they are now.</summary>
    internal void NoteShapesSeen()
    {
        for (int i = 0; i < rigidbodies.Count; i++) rigidbodies[i].NoteShapesSeen();
    }

    internal void GatherReporters(Vector3 min, Vector3 max, List<(Collider Collider, int Triangle)> into)
    {
        into.Clear();
        for (int i = 0; i < reporters.Count; i++)
        {
            var c = reporters[i].Collider;
            if (BoxesOverlap(min, max, c.boundsMin, c.boundsMax)) into.Add((c, -1));
        }
    }

    internal void Rebuild(Collider c)
    {
        if (c.physicsId == 0) return;
        Unregister(c, destroyed: false);
        Register(c);
    }

    static void RemoveAt(List<Collider> list, int index, Action<Collider, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>The nearest live rigid body at or above the collider's object.</summary>
    static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    void CreateStaticBody(Collider c)
    {
        ShapeOwnersChanged();
        c.BuildFromTransform();
        if (c is not MeshCollider and not CharacterController && bodies.TakeKeptOutOfTree(ShapePool.LooseTypeOf(c.Kind), c) is { } kept)
        {
            var shape = PlaceKept(c, kept);
            shape.UpdateWorldBoundingBox();
            sim.DynamicTree.AddProxy(shape, kept.IsActive);
            return;
        }
        // Motion type and pose come first, so the shapes go into the tree once, where they belong.
        var body = c is CharacterController ? bodies.TakeMoving(c) : bodies.TakeStatic(c);
        if (c is CharacterController) body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        c.body = body;
        c.owner = null;
        if (c is MeshCollider m)
        {
            body.Data.Position = c.seenPosition;
            body.Data.Orientation = c.seenRotation;
            m.meshShapes = CreateMeshShapes(m, out m.solidShape);
            foreach (var s in m.meshShapes)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwners[s.ShapeId] = c;
            }
            if (m.solidShape is { } solid)
            {
                body.AddShape(solid, MassInertiaUpdateMode.Preserve);
                shapeOwners[solid.ShapeId] = c;
            }
        }
        else
        {
            body.Data.Position = c.worldCenter;
            body.Data.Orientation = c.worldRotation;
            var s = shapes.Take(c, loose: true);
            // Exact bounds until the collider first moves: the level never does, and a margin round it would only
            // pair it with every body passing near, each pair tested for nothing.
            if (s is ILooseShape l) l.Margin = c.isBone || c is CharacterController ? LooseShapes.MarginOf(c) : 0f;
            c.shape = s;
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }
    }

    // A bone of a closed group leaves the simulation with its static body asleep and its shape out of the tree (a
    // body falling or going): body and shape are kept as they are for the next bone of that shape that joins a closed
    // group (the next life's), instead of the shape going back into the tree only to be taken out of it, and the next
    // one's put in only to be taken out again at once. What the tree holds between steps is the same either way. Any
    // other static collider of that shape takes a kept one first too, with its shape put into the tree, so none stays
    // kept for long.
    bool KeepsOutOfTree(Collider c) =>
        c.outOfTree && c.isBone && c.owner == null && !disposed && c.shape is ILooseShape
        && c.body is { IsActive: false, Contacts.Count: 0, Shapes.Count: 1 } body && body.Shapes[0] == c.shape;

    void KeepOutOfTree(Collider c)
    {
        ShapeOwnersChanged();
        shapeOwners.Remove(c.shape!.ShapeId);
        bodies.KeepOutOfTree(c.body!);
        c.body = null;
        c.shape = null;
    }

    /// <summary>A bone joining a closed group takes a kept body and shape, out of the tree as its group's members are.</summary>
    bool TakeKeptOutOfTree(Collider c)
    {
        if (!c.isBone || groups.Count == 0 || !CanJoinByKind(c) || GroupOf(c) is not { open: false } g) return false;
        if (bodies.TakeKeptOutOfTree(ShapePool.LooseTypeOf(c.Kind), c) is not { } body) return false;
        ShapeOwnersChanged();
        c.BuildFromTransform();
        PlaceKept(c, body);
        c.outOfTree = true;
        Join(c, g);
        return true;
    }

    /// <summary>The collider takes a kept body and its shape, sized and placed for it (the shape still out of the tree).</summary>
    RigidBodyShape PlaceKept(Collider c, JRigidBody body)
    {
        var s = (RigidBodyShape)body.Shapes[0];
        shapes.Refit(s, c);
        ((ILooseShape)s).Margin = c.isBone ? LooseShapes.MarginOf(c) : 0f;
        body.Data.Position = c.worldCenter;
        body.Data.Orientation = c.worldRotation;
        c.body = body;
        c.owner = null;
        c.shape = s;
        shapeOwners[s.ShapeId] = c;
        return s;
    }

    void RemoveStaticBody(Collider c)
    {
        ShapeOwnersChanged();
        if (c.body is { } body)
        {
            foreach (var s in body.Shapes) shapeOwners.Remove(s.ShapeId);
            if (!disposed)
            {
                bodies.Give(body);
                if (c.shape is { } shape) shapes.Give(shape);
            }
        }
        c.body = null;
        c.shape = null;
        if (c is MeshCollider mesh)
        {
            mesh.meshShapes = null;
            mesh.solidShape = null;
        }
    }

    /// <summary>The mesh's triangles, and the solid they enclose if they close a convex one (see <see cref="MeshSolid"/>).</summary>
    static RigidBodyShape[] CreateMeshShapes(MeshCollider m, out RigidBodyShape? solid)
    {
        solid = null;
        var local = m.LocalVertices;
        var idx = m.Indices;
        if (idx.Length == 0) return [];
        var scaled = new JVector[local.Length];
        for (int i = 0; i < local.Length; i++) scaled[i] = local[i] * m.seenScale;
        solid = MeshSolid.Of(scaled, idx);
        var mesh = new TriangleMesh(scaled, idx, false);
        return TriangleShape.CreateAllShapes(mesh).Cast<RigidBodyShape>().ToArray();
    }

    internal void AddShapeOwner(RigidBodyShape s, Collider c)
    {
        shapeOwners[s.ShapeId] = c;
        ShapeOwnersChanged();
    }

    internal void RemoveShapeOwner(RigidBodyShape s)
    {
        shapeOwners.Remove(s.ShapeId);
        ShapeOwnersChanged();
    }
    internal Collider? OwnerOfShape(ulong id) => shapeOwners.GetValueOrDefault(id);

    /// <summary>The collider behind a broad-phase proxy, and the triangle for mesh pieces.</summary>
    internal static Collider? Owner(IDynamicTreeProxy proxy, out int tri)
    {
        tri = -1;
        return proxy is RigidBodyShape s ? Owner(s, out tri) : null;
    }

    /// <summary>The collider behind a shape (pairs and tree leaves ask for every one, so each type test counts).</summary>
    internal static Collider? Owner(RigidBodyShape s, out int tri)
    {
        tri = -1;
        // The sealed type first: its test is one compare, the test for a collider walks the class chain.
        switch (s.RigidBody?.Tag)
        {
            case Rigidbody rb:
                return rb.ColliderOf(s);
            case Collider c:
                // Mesh pieces are made as exactly this type; the exact test is one compare, a class test a call.
                if (s.GetType() == typeof(TriangleShape)) tri = ((TriangleShape)s).Index;
                return c;
            default:
                return null;
        }
    }

    // Rigid bodies --------------------------------------------------------------------------------------

    internal JRigidBody CreateBody(Rigidbody rb)
    {
        ShapeOwnersChanged();
        var body = bodies.TakeMoving(rb);
        rb.physics = this;
        rb.bodyIndex = rigidbodies.Count;
        rigidbodies.Add(rb);
        reportersVersion++;
        return body;
    }

    internal void RemoveBody(Rigidbody rb, JRigidBody body)
    {
        ShapeOwnersChanged();
        // The body's own place when it is right; else a search by reference (the list's own search calls Equals on
        // every body before it). The order of the rest stays.
        int index = rb.bodyIndex;
        if ((uint)index >= (uint)rigidbodies.Count || !ReferenceEquals(rigidbodies[index], rb))
        {
            index = -1;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rigidbodies);
            for (int i = span.Length - 1; i >= 0; i--)
                if (ReferenceEquals(span[i], rb)) { index = i; break; }
        }
        if (index >= 0)
        {
            rigidbodies.RemoveAt(index);
            for (int i = index; i < rigidbodies.Count; i++) rigidbodies[i].bodyIndex = i;
        }
        rb.bodyIndex = -1;
        reportersVersion++;
        if (!disposed) bodies.Give(body);
    }

    // Moving static colliders ---------------------------------------------------------------------------

    // Colliders whose world geometry was worked out since the last trigger pass: where that pass starts from.
    internal readonly List<Collider> geometryMoved = new();

    internal void NoteGeometryMoved(Collider c)
    {
        c.geometryListedIn = this;
        geometryMoved.Add(c);
    }

    // The colliders that raise reports of their own whose geometry was worked out since the last trigger pass, in the
    // order they moved: that pass looks at these rather than at every one.
    internal readonly List<Collider> reportersMoved = new(256);

    internal void NoteReporterMoved(Collider c)
    {
        c.reporterMoveListedIn = this;
        reportersMoved.Add(c);
    }

    internal void ClearGeometryMoved()
    {
        for (int i = 0; i < geometryMoved.Count; i++)
            if (geometryMoved[i].geometryListedIn == this) geometryMoved[i].geometryListedIn = null;
        geometryMoved.Clear();
        for (int i = 0; i < reportersMoved.Count; i++)
            if (reportersMoved[i].reporterMoveListedIn == this) reportersMoved[i].reporterMoveListedIn = null;
        reportersMoved.Clear();
    }

    // Colliders whose transforms' pose stamps moved since the last sync; most of the level never does.
    readonly List<Collider> moved = new();
    bool syncingMoved;
    static readonly Comparison<Collider> ByListIndex = static (a, b) => a.listIndex.CompareTo(b.listIndex);

    void Watch(Collider c)
    {
        var t = c.transform;
        c.watchedBy = this;
        c.watchedTransform = t;
        c.nextPoseWatcher = t.poseWatcher;
        t.poseWatcher = c;
        WatchMovesOf(t);
    }

    /// <summary>
    /// Whether the transform tells its colliders of moves: static ones list them, bodies' ones tell their body. When
    /// its one collider is a static group member, the transform marks the group itself. Every change of a
    /// collider's body, group or watch passes through here (registering, leaving, a group made or removed).
    /// </summary>
    internal static void WatchMovesOf(Transform t)
    {
        t.movesWatched = t.poseWatcher != null;
        t.movesGroup = t.poseWatcher is { nextPoseWatcher: null, owner: null, group: { } group } ? group : null;
    }

    void Unwatch(Collider c)
    {
        var t = c.transform;
        if (t.poseWatcher == c) t.poseWatcher = c.nextPoseWatcher;
        else
            for (var w = t.poseWatcher; w != null; w = w.nextPoseWatcher)
                if (w.nextPoseWatcher == c) { w.nextPoseWatcher = c.nextPoseWatcher; break; }
        c.nextPoseWatcher = null;
        c.watchedBy = null;
        c.watchedTransform = null;
        WatchMovesOf(t);
        if (c.queuedMove)
        {
            c.queuedMove = false;
            // While the list is being worked through, the entry stays and is passed over.
            if (!syncingMoved) moved.Remove(c);
        }
    }

    internal void NoteMoved(Collider c)
    {
        if (c.queuedMove) return;
        c.queuedMove = true;
        moved.Add(c);
    }

    // Rigid bodies whose transform, or one of whose colliders' transforms, changed since the last sync (told by
    // their colliders), and those that must be looked at every sync: no collider of theirs sits on their own object,
    // so nothing tells of a move of that object (collected again whenever colliders or bodies came or went).
    readonly List<Rigidbody> bodiesMoved = new(64), bodiesWithoutWatcher = new();
    readonly BodyMarks movedBodies = new();
    int bodiesWatchedFor = -1;

    internal void NoteBodyMoved(Rigidbody rb)
    {
        if (rb.queuedSync) return;
        rb.queuedSync = true;
        bodiesMoved.Add(rb);
    }

    // The bodies the passes round a step visit: the awake ones and those listed since the last step (told to wake,
    // new, pushed or moved by hand), in the order of the body list. The rest lie asleep with nothing to apply, and a
    // pass over every body would find nothing to do for them. The library wakes and puts to sleep only inside its step.
    readonly List<Rigidbody> bodiesToStep = new(64);
    readonly BodyMarks stepping = new();

    internal void ListForStep(Rigidbody rb)
    {
        rb.listedForStep = true;
        bodiesToStep.Add(rb);
    }

    void MarkStepping()
    {
        for (int i = 0; i < bodiesToStep.Count; i++) stepping.Mark(bodiesToStep[i].bodyIndex);
        foreach (var b in sim.RigidBodies.Active)
            if (b.Tag is Rigidbody { bodyIndex: >= 0 } rb && rb.body == b) stepping.Mark(rb.bodyIndex);
    }

    // The marked bodies in list order, each mark taken as it is visited.
    Rigidbody? NextMarked(BodyMarks marks, ref int word)
    {
        for (int index; (index = marks.TakeNext(ref word)) >= 0;)
            if (index < rigidbodies.Count) return rigidbodies[index];
        return null;
    }

    // Taken before the pass after the step, so that what is listed from then on waits for the next step.
    void ClearListedForStep()
    {
        for (int i = 0; i < bodiesToStep.Count; i++) bodiesToStep[i].listedForStep = false;
        bodiesToStep.Clear();
    }

    /// <summary>
    /// Brings the bodies whose transforms changed to them, in the order of the body list as a pass over every body
    /// would (the others would find nothing changed).
    /// </summary>
    void SyncMovedBodies()
    {
        if (bodiesWatchedFor != reportersVersion)
        {
            bodiesWatchedFor = reportersVersion;
            bodiesWithoutWatcher.Clear();
            for (int i = 0; i < rigidbodies.Count; i++)
                if (!WatchesOwnObject(rigidbodies[i])) bodiesWithoutWatcher.Add(rigidbodies[i]);
        }
        for (int i = 0; i < bodiesWithoutWatcher.Count; i++) NoteBodyMoved(bodiesWithoutWatcher[i]);
        var list = bodiesMoved;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].queuedSync = false;
            movedBodies.Mark(list[i].bodyIndex);
        }
        list.Clear();
        for (int w = 0; NextMarked(movedBodies, ref w) is { } rb;) rb.SyncFromTransform();
    }

    static bool WatchesOwnObject(Rigidbody rb)
    {
        for (var w = rb.transform.poseWatcher; w != null; w = w.nextPoseWatcher)
            if (w.owner == rb) return true;
        return false;
    }

    /// <summary>Carries moved transforms over to the simulation.</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        SyncMovedBodies();
        if (moved.Count > 0)
        {
            // In the order of the collider list, as a pass over all of them would take them.
            moved.Sort(ByListIndex);
            syncingMoved = true;
            for (int i = 0; i < moved.Count; i++)
            {
                var c = moved[i];
                if (!c.queuedMove) continue;
                c.queuedMove = false;
                if (c.Reparented) Rebuild(c);
                else if (c.owner == null && c.group == null && c.TransformMoved()) MoveStatic(c);
            }
            syncingMoved = false;
            moved.Clear();
        }
        SyncGroups();
    }

    internal void SyncIfNeeded(Collider c)
    {
        if (c.physicsId == 0 || c.owner != null) return;
        if (c.TransformMoved()) MoveStatic(c);
        else c.PlacePending();
    }

    internal void MoveStatic(Collider c)
    {
        if (c.outOfTree) { MoveOutOfTree(c); return; }
        if (c.transform.lossyScale != c.seenScale) { Rebuild(c); return; }
        c.BuildFromTransform();
        if (c.body is not { } body) return;
        bool mesh = c is MeshCollider;
        bool widened = false;
        if (c.shape is ILooseShape { Margin: 0f } loose)
        {
            loose.Margin = LooseShapes.MarginOf(c);
            widened = true;
        }
        body.Data.Orientation = mesh ? c.seenRotation : c.worldRotation;
        if (body.Contacts.Count > 0)
        {
            // Touching a moving body: the position setter also wakes what rests on it.
            body.Position = mesh ? c.seenPosition : c.worldCenter;
            return;
        }
        // Animated hit boxes move every frame and touch nothing: write the pose in place (a pose setter would
        // reinsert the shapes and put the body on the solver's active list) and reinsert a shape only when it
        // has left the loose bounds the tree holds for it.
        body.Data.Position = mesh ? c.seenPosition : c.worldCenter;
        var tree = sim.DynamicTree;
        var exact = new JBoundingBox(c.boundsMin, c.boundsMax);
        foreach (var s in body.Shapes)
        {
            if (mesh || widened || !tree.Nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(exact))
            {
                tree.Update(s); // works the shape's box out anew as well
                continue;
            }
            // The loose box the simulation last worked out still holds the shape: it only filters pairs before
            // the exact test, so it may stand until the shape leaves it.
            if (!JBoundingBox.Contains(s.WorldBoundingBox, exact)) s.UpdateWorldBoundingBox();
        }
    }

    // Collision filter ----------------------------------------------------------------------------------

    /// <summary>
    /// Which overlapping shapes the simulation keeps as candidate pairs between steps: only a pair with a dynamic
    /// body can make contact, and not a trigger, nor two bones of characters' bodies, nor one told to ignore the
    /// other. Without this every animated hit box would be paired with the level and its neighbours and enumerated
    /// each step. A body that
    /// changes its motion type, or a pair that stops being ignored, has its pairs made anew
    /// (<see cref="RefreshPairs"/>).
    /// </summary>
    bool TracksPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return GroupPairs(proxyA, proxyB);
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == bb) return false;
        if (ba?.MotionType != MotionType.Dynamic && bb?.MotionType != MotionType.Dynamic) return false;
        // Seeking contacts, the simulation asks this of every kept pair and then Filter of those that still overlap:
        // Filter's own tests come here too, the cheapest first (most kept pairs are a lying body's bones on the floor,
        // both asleep), and Filter passes the pair this let through.
        bool seeking = seekingContacts;
        if (seeking && ba is { IsActive: false } && bb is { IsActive: false }) return false;
        var ca = Owner(a, out int triA);
        var cb = Owner(b, out int triB);
        // A mesh that encloses a solid makes contact through it, not through its triangles.
        if (triA >= 0 && ca is MeshCollider { solidShape: not null }) return false;
        if (triB >= 0 && cb is MeshCollider { solidShape: not null }) return false;
        // Triggers never make contact (their reports come from a pass of their own), so they are never paired.
        if (ca is { isTrigger: true } || cb is { isTrigger: true }) return false;
        if (ca is { isBone: true } && cb is { isBone: true }) return false;
        if (ca is null || cb is null) return Pass(seeking, proxyA, proxyB);
        if (seeking && !LayersMeet(ca, cb)) return false;
        return !Ignored(ca, cb) && Pass(seeking, proxyA, proxyB);
    }

    // The pair TracksPair let through while contacts were sought: the one Filter is asked about next.
    IDynamicTreeProxy? passedA, passedB;
    bool seekingContacts;

    bool Pass(bool seeking, IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (seeking)
        {
            passedA = a;
            passedB = b;
        }
        return true;
    }

    internal void RefreshPairs(JRigidBody body)
    {
        foreach (var s in body.Shapes) sim.DynamicTree.Update(s);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (seekingContacts && proxyA == passedA && proxyB == passedB) return true;
        // The simulation asks about every pair it keeps, also those it then skips because both sides sleep (a
        // lying body's bones on the floor).
        if (proxyA is RigidBodyShape { RigidBody.IsActive: false } && proxyB is RigidBodyShape { RigidBody.IsActive: false }) return false;
        var a = Owner(proxyA, out _);
        var b = Owner(proxyB, out _);
        // A group's box never makes contact; its members do, once they are in the tree.
        if (a is null || b is null) return proxyA is not ColliderGroupProxy && proxyB is not ColliderGroupProxy;
        if (a.isTrigger || b.isTrigger) return false;
        return ShouldCollide(a, b);
    }

    internal bool ShouldCollide(Collider a, Collider b) => a != b && LayersMeet(a, b) && !Ignored(a, b);

    bool LayersMeet(Collider a, Collider b) => (layerCollides[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) != 0;

    // Most pairs have a side that was never told to ignore anything (the level): no look-up for those.
    bool Ignored(Collider a, Collider b) =>
        a.mayIgnore && b.mayIgnore && ignoredPairs.Count != 0 && ignoredPairs.Contains(PairKey(a.GetInstanceID(), b.GetInstanceID()));

    /// <summary>The layers that one collides with, as a mask.</summary>
    internal uint LayersCollidingWith(int layer) => layerCollides[layer & 31];

    /// <summary>Whether the collider has been told to ignore any other one (one never told is not looked up).</summary>
    internal bool IgnoresAny(Collider c) => c.mayIgnore && ignoredPairs.Count != 0 && ignoredWith.ContainsKey(c.GetInstanceID());

    internal static ulong PairKey(int a, int b)
    {
        uint lo = (uint)Math.Min(a, b), hi = (uint)Math.Max(a, b);
        return ((ulong)hi << 32) | lo;
    }

    /// <summary>Counts changes to which pairs may meet (ignored pairs and layers), for the trigger pass.</summary>
    internal int FilterChanges { get; private set; }

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a.GetInstanceID(), b.GetInstanceID());
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        if (ignore) a.mayIgnore = b.mayIgnore = true;
        // Only a trigger's ignored pairs bear on its reports.
        if (a.isTrigger || b.isTrigger) FilterChanges++;
        int ida = a.GetInstanceID(), idb = b.GetInstanceID();
        if (ignore)
        {
            PartnersOf(ida).Add(idb);
            PartnersOf(idb).Add(ida);
        }
        else
        {
            DropPartner(ida, idb);
            DropPartner(idb, ida);
        }
        // The pair may have been left out of the tracked pairs while it was ignored.
        // (A member out of the tree gets its pairs made when it goes back in.)
        if (!ignore && a.body is { } body && !a.outOfTree) RefreshPairs(body);
        // Contacts made before the change would keep pushing; drop them so the new rule holds at once.
        if (ignore && a.body is { } ba && b.body is { } bb && ba != bb)
        {
            ba.ClearContactCache();
            RemoveArbiters(ba, bb);
        }
    }

    void RemoveArbiters(JRigidBody a, JRigidBody b)
    {
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
            {
                if (sim.GetArbiter(Math.Min(sa.ShapeId, sb.ShapeId), Math.Max(sa.ShapeId, sb.ShapeId), out var arb)) sim.Remove(arb);
            }
    }

    /// <summary>A destroyed collider's ignored pairs go with it.</summary>
    internal void ForgetIgnored(Collider c)
    {
        int id = c.GetInstanceID();
        if (!ignoredWith.Remove(id, out var partners)) return;
        foreach (int other in partners)
        {
            ignoredPairs.Remove(PairKey(id, other));
            DropPartner(other, id);
        }
        partners.Clear();
        spareIgnoreLists.Push(partners);
    }

    List<int> PartnersOf(int id)
    {
        if (!ignoredWith.TryGetValue(id, out var list))
            ignoredWith[id] = list = spareIgnoreLists.Count > 0 ? spareIgnoreLists.Pop() : new List<int>();
        return list;
    }

    void DropPartner(int id, int other)
    {
        if (!ignoredWith.TryGetValue(id, out var list)) return;
        list.Remove(other);
        if (list.Count > 0) return;
        ignoredWith.Remove(id);
        spareIgnoreLists.Push(list);
    }

    internal int IgnoredPairCount => ignoredPairs.Count;

    internal bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.GetInstanceID(), b.GetInstanceID()));

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        FilterChanges++;
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
        }
    }

    internal bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) == 0;
}
