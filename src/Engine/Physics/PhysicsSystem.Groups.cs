using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Colliders that move as one unit (see ColliderGroup). A member keeps its static body and shape for its whole
// time in the simulation, so that the contacts it makes while its group is open are the ones it always made; a
// closed group only takes the members' shapes out of the tree, and puts them back before anything asks the
// simulation to let go of them.
internal sealed partial class PhysicsSystem
{
    // Steps begun so far: a group pair seen in the tree is stamped with it.
    int stepCount;
    readonly List<ColliderGroupProxy> groups = new();
    readonly Stack<ColliderGroupProxy> spareGroups = new();
    readonly List<Collider> groupScratch = new();

    // A closed group opens as soon as something could touch a member, and closes only after this many steps
    // without (opening and closing costs a tree entry for each member).
    const int CloseAfterSteps = 25;

    // A member's box as a query tests it: its exact bounds with room for rounding (the shape test decides).
    const float MemberPad = 0.01f;

    internal int GroupCount => groups.Count;
    internal List<ColliderGroupProxy> Groups => groups;

    internal int GroupMembersOutOfTree
    {
        get
        {
            int n = 0;
            foreach (var g in groups)
                foreach (var c in g.members)
                    if (c.outOfTree) n++;
            return n;
        }
    }

    internal void AddGroup(ColliderGroup owner)
    {
        if (owner.proxy != null || disposed) return;
        var g = spareGroups.Count > 0 ? spareGroups.Pop() : new ColliderGroupProxy();
        g.owner = owner;
        owner.proxy = g;
        groups.Add(g);
        // Colliders under it that woke before it join now; those that wake later join as they register.
        var found = groupScratch;
        owner.gameObject.GetComponentsInChildren(found);
        try
        {
            foreach (var c in found)
                if (c.physicsId != 0 && c.group == null && CanJoin(c) && GroupOf(c) == g)
                {
                    Join(c, g);
                    WatchMovesOf(c.transform);
                }
        }
        finally { found.Clear(); }
    }

    internal void RemoveGroup(ColliderGroup owner)
    {
        if (owner.proxy is not { } g) return;
        owner.proxy = null;
        // The members that stay become plain static colliders again (the next sync sees whether they moved).
        while (g.members.Count > 0)
        {
            var c = g.members[^1];
            Leave(c);
            WatchMovesOf(c.transform);
            NoteMoved(c);
        }
        groups.Remove(g);
        g.Clear();
        spareGroups.Push(g);
    }

    /// <summary>Only plain static shapes move as a group: not meshes, controllers, triggers or what a rigid body carries.</summary>
    static bool CanJoin(Collider c) => c.owner == null && CanJoinByKind(c) && c.shape != null;

    static bool CanJoinByKind(Collider c) => !c.isTrigger && c is BoxCollider or SphereCollider or CapsuleCollider;

    /// <summary>The group of the nearest <see cref="ColliderGroup"/> at or above the collider's object.</summary>
    static ColliderGroupProxy? GroupOf(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ColliderGroup>() is { proxy: { } g }) return g;
        return null;
    }

    /// <summary>A newly registered static collider joins the group above it, if any.</summary>
    void JoinGroupOf(Collider c)
    {
        if (groups.Count > 0 && CanJoin(c) && GroupOf(c) is { } g) Join(c, g);
    }

    void Join(Collider c, ColliderGroupProxy g)
    {
        c.group = g;
        g.memberMoved = true;
        g.members.Add(c);
        if (!c.outOfTree) g.membersInTree++;
        StandingChanged();
        g.MembersChanged();
        if (!c.isBone) g.nonBones++;
        if (!g.inTree)
        {
            g.held = Held(c.boundsMin, c.boundsMax);
            sim.DynamicTree.AddProxy(g, active: false);
            g.inTree = true;
        }
        else Refit(g);
        if (!g.open) TakeOutOfTree(c);
    }

    /// <summary>
    /// The collider leaves its group, with its shape back in the tree (before its body is let go), unless the body is
    /// kept with its shape out of the tree (<paramref name="putBack"/> false).
    /// </summary>
    void Leave(Collider c, bool putBack = true)
    {
        if (c.group is not { } g) return;
        if (c.outOfTree)
        {
            if (putBack) PutBackInTree(c);
            else SetOutOfTree(c, false);
        }
        c.group = null;
        g.members.Remove(c);
        g.membersInTree--;
        StandingChanged();
        g.MembersChanged();
        if (!c.isBone) g.nonBones--;
        if (g.members.Count == 0 && g.inTree)
        {
            if (!disposed) sim.DynamicTree.RemoveProxy(g);
            g.inTree = false;
            g.open = false;
        }
    }

    void TakeOutOfTree(Collider c)
    {
        // A new body is put to sleep by the simulation's next step, which then looks for its shapes in the tree: it
        // stays in until then.
        if (c.outOfTree || c.shape is not { } s || c.body is not { IsActive: false }) return;
        sim.DynamicTree.RemoveProxy(s);
        SetOutOfTree(c, true);
    }

    /// <summary>A member's shape leaves the tree or comes back: its group counts the members in it.</summary>
    static void SetOutOfTree(Collider c, bool outOfTree)
    {
        if (c.outOfTree == outOfTree) return;
        c.outOfTree = outOfTree;
        if (c.group is { } g) g.membersInTree += outOfTree ? -1 : 1;
    }

    void PutBackInTree(Collider c)
    {
        c.PlacePending();
        SetOutOfTree(c, false);
        if (disposed || c.body is not { } body || c.shape is not { } s) return;
        // Where the collider is now: the body and the shape's box were left as they were when it went out.
        body.Data.Position = c.worldCenter;
        body.Data.Orientation = c.worldRotation;
        s.UpdateWorldBoundingBox();
        sim.DynamicTree.AddProxy(s, body.IsActive);
    }

    /// <summary>A closed group's member moved: its geometry for the queries, and its group's box, without the tree.</summary>
    void MoveOutOfTree(Collider c)
    {
        if (c.transform.lossyScale != c.seenScale) { Rebuild(c); return; }
        c.BuildFromTransform();
        if (c.group is { } g) Refit(g);
    }

    /// <summary>
    /// Brings the members of every group that was told of a move to their transforms' poses, and its box around
    /// them; a lying body's or a still group's members are not looked at. A member out of the tree only notes its
    /// pose: its geometry is worked out from that pose when something reads it, which for most is never before
    /// their bones move again.
    /// </summary>
    void SyncGroups()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.memberMoved) continue;
            g.memberMoved = false;
            var members = g.members;
            bool waitingToLeave = false;
            // From the end: a member rebuilt on a change of scale leaves the list and joins it again at the end.
            for (int k = members.Count - 1; k >= 0; k--)
            {
                if (k >= members.Count) continue;
                var c = members[k];
                if (c.outOfTree)
                {
                    if (!c.FollowTransformOutOfTree(c.watchedTransform ?? c.transform)) Rebuild(c);
                    continue;
                }
                if (c.TransformMoved()) MoveStatic(c);
                if (g.open) continue;
                TakeOutOfTree(c);
                waitingToLeave |= !c.outOfTree;
            }
            if (g.inTree) Refit(g);
            // A member whose body is still awake leaves the tree at a later sync.
            if (waitingToLeave) g.memberMoved = true;
        }
    }

    /// <summary>Moves the group's box in the tree when a member has left it.</summary>
    void Refit(ColliderGroupProxy g)
    {
        var members = g.members;
        if (members.Count == 0 || !g.inTree) return;
        if (HeldWithoutPlacing(g)) return;
        for (int i = 0; i < members.Count; i++) members[i].PlacePending();
        Vector3 min = members[0].boundsMin, max = members[0].boundsMax;
        for (int i = 1; i < members.Count; i++)
        {
            min = Vector3.Min(min, members[i].boundsMin);
            max = Vector3.Max(max, members[i].boundsMax);
        }
        if (JBoundingBox.Contains(g.held, new JBoundingBox(min, max))) return;
        g.held = Held(min, max);
        sim.DynamicTree.Update(g);
    }

    // Within this of the origin, a member's reach margin covers the rounding of its placed bounds (see Collider.reach).
    const float NearOrigin = 4000f;

    /// <summary>
    /// Whether the group's box holds every member without moving, as <see cref="Refit"/> works it out from their bounds:
    /// a member not yet placed is inside when its seen position give or take its reach is, and placed only when that
    /// does not settle it. False when it is not plainly so (the caller then works it out from every member's bounds).
    /// </summary>
    static bool HeldWithoutPlacing(ColliderGroupProxy g)
    {
        Vector3 hMin = g.held.Min, hMax = g.held.Max;
        if (!(hMin.X > -NearOrigin && hMin.Y > -NearOrigin && hMin.Z > -NearOrigin && hMax.X < NearOrigin && hMax.Y < NearOrigin && hMax.Z < NearOrigin))
            return false;
        var members = g.members;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (c.placePending)
            {
                var r = new Vector3(c.reach);
                if (Within(hMin, hMax, c.seenPosition - r, c.seenPosition + r)) continue;
                c.PlacePending();
            }
            if (!Within(hMin, hMax, c.boundsMin, c.boundsMax)) return false;
        }
        return true;
    }

    // Strictly inside: implies what the tree's containment test says, and nothing with a NaN is.
    static bool Within(Vector3 hMin, Vector3 hMax, Vector3 min, Vector3 max) =>
        hMin.X < min.X && hMin.Y < min.Y && hMin.Z < min.Z && max.X < hMax.X && max.Y < hMax.Y && max.Z < hMax.Z;

    static JBoundingBox Held(Vector3 min, Vector3 max) => new(min - new Vector3(ColliderGroupProxy.Slack), max + new Vector3(ColliderGroupProxy.Slack));

    /// <summary>
    /// Just before a step: a group whose box the tree pairs with something that could touch a member (the pairs
    /// the step is about to test) opens, so that the step tests its members as ever; one left alone for a while,
    /// with no contact left, closes. Every pair the step tests was either tested by the step before or made since,
    /// and both stamp the group with the count of steps begun.
    /// </summary>
    void OpenOrCloseGroups()
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.inTree) continue;
            if (g.nearStep >= stepCount)
            {
                if (!g.open) Open(g);
            }
            else if (g.open && stepCount - g.nearStep > CloseAfterSteps && !Touching(g)) Close(g);
        }
    }

    void Open(ColliderGroupProxy g)
    {
        g.open = true;
        var members = g.members;
        for (int i = 0; i < members.Count; i++)
            if (members[i].outOfTree) PutBackInTree(members[i]);
    }

    void Close(ColliderGroupProxy g)
    {
        g.open = false;
        g.memberMoved = true;
        var members = g.members;
        for (int i = 0; i < members.Count; i++) TakeOutOfTree(members[i]);
    }

    static bool Touching(ColliderGroupProxy g)
    {
        var members = g.members;
        for (int i = 0; i < members.Count; i++)
            if (members[i].body is { } body && body.Contacts.Count > 0) return true;
        return false;
    }

    /// <summary>
    /// Whether the tree keeps a pair of a group's box and another entry: only a shape on a dynamic body can touch a
    /// member (a trigger never does, nor another body's bone a group of bones). Other entries pair as they did.
    /// </summary>
    bool GroupPairs(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderGroupProxy ga) return GroupMeets(ga, b);
        if (b is ColliderGroupProxy gb) return GroupMeets(gb, a);
        return true;
    }

    bool GroupMeets(ColliderGroupProxy g, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape s || s.RigidBody?.MotionType != MotionType.Dynamic) return false;
        var c = Owner(s, out _);
        if (c is { isTrigger: true }) return false;
        if (c is { isBone: true } && g.nonBones == 0) return false;
        if (!seekingContacts || StillNear(g, other)) g.nearStep = stepCount;
        return true;
    }

    /// <summary>
    /// Whether the tree's pruning would keep the pair: boxes that overlap, one side awake. Seeking contacts, the
    /// simulation walks every pair its table still holds, and the pruning reaches a stale pair only after a number
    /// of steps that hangs on where the pair sits in the table, which differs from process to process.
    /// </summary>
    bool StillNear(ColliderGroupProxy g, IDynamicTreeProxy other)
    {
        var tree = sim.DynamicTree;
        if (!tree.IsActive(other) && !tree.IsActive(g)) return false;
        return !TreeBox.Disjoint(tree.Nodes[g.NodePtr].ExpandedBox, tree.Nodes[other.NodePtr].ExpandedBox);
    }

    /// <summary>Whether a query that leaves out everything under <paramref name="ignoreRoot"/> leaves out the whole group.</summary>
    static bool Ignores(Transform ignoreRoot, ColliderGroupProxy g, ref ColliderGroupProxy? last, ref bool lastAnswer)
    {
        if (g == last) return lastAnswer;
        last = g;
        return lastAnswer = g.owner is { } owner && owner.transform.IsChildOf(ignoreRoot) && g.MembersUnderOwner();
    }

    /// <summary>A query reached a group's box: it goes on to the members out of the tree, each by its own bounds.</summary>
    static void VisitMembers<T>(ColliderGroupProxy g, ref T visitor) where T : struct, ITreeVisitor
    {
        var members = g.members;
        var pad = new Vector3(MemberPad);
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (!c.outOfTree) continue; // in the tree as a leaf of its own
            c.PlacePending();
            if (visitor.Enter(c.boundsMin - pad, c.boundsMax + pad)) visitor.Leaf(c, -1);
        }
    }
}

