using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Engine;

// Queries for what stands about: a crowd check asks every frame, for every agent, whether a player or another agent
// is in its way. On layers that hold nothing but hit-box groups, controllers and bodies under physics, the answer is
// found from the groups and controllers themselves: walking the tree for it opens mostly the level's nodes.
internal sealed partial class PhysicsSystem
{
    /// <summary>Moves when a rigid body turns kinematic or dynamic, in any world.</summary>
    internal static int MotionChanges;

    // Moves when a collider joins or leaves a group, or gets or loses a body.
    int standingChanges;
    int looseSeenChanges = -1, looseSeenReporters, looseSeenLayers, looseSeenMotion;
    // Layers with a collider that no group or controller stands for, and that no dynamic body carries.
    int looseLayers;

    internal void StandingChanged() => standingChanges++;

    int LooseStandingLayers()
    {
        int layers = GameObject.LayerChanges, motion = MotionChanges;
        if (looseSeenChanges == standingChanges && looseSeenReporters == reportersVersion && looseSeenLayers == layers && looseSeenMotion == motion)
            return looseLayers;
        int loose = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.group != null || c is CharacterController || c.owner is { isKinematic: false }) continue;
            loose |= 1 << (c.gameObject.layer & 31);
        }
        looseLayers = loose;
        looseSeenChanges = standingChanges;
        looseSeenReporters = reportersVersion;
        looseSeenLayers = layers;
        looseSeenMotion = motion;
        return loose;
    }

    /// <summary>
    /// Visits what <see cref="Walk{T}"/> would, less what dynamic bodies carry, going through the groups and the
    /// controllers instead of the tree: each by its own entry's box as the walk meets it (a group's members out of the
    /// tree by the group's box and then their own). False, with nothing visited, when the visitor's layers hold another
    /// kind of collider: the caller walks the tree then.
    /// </summary>
    internal bool WalkStanding<T>(ref T visitor) where T : struct, ITreeVisitor
    {
        int layerMask = visitor.LayerMask;
        if ((LooseStandingLayers() & layerMask) != 0) return false;
        var nodes = sim.DynamicTree.Nodes;
        var ignoreRoot = visitor.IgnoreRoot;
        ColliderGroupProxy? lastGroup = null;
        bool lastIgnored = false;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.inTree) continue;
            ref readonly var box = ref nodes[g.NodePtr].ExpandedBox;
            if (visitor.Enter(box.Min, box.Max) && (ignoreRoot is null || !Ignores(ignoreRoot, g, ref lastGroup, ref lastIgnored)))
                VisitMembers(g, ref visitor);
            if (g.membersInTree == 0) continue;
            // Members in the tree (an open group, or one still waiting to close) are leaves of their own.
            var members = g.members;
            for (int k = 0; k < members.Count; k++)
            {
                var c = members[k];
                if (c.outOfTree || !InTree(c, layerMask, nodes, ref visitor)) continue;
                if (ignoreRoot is null || !Ignores(ignoreRoot, g, ref lastGroup, ref lastIgnored)) visitor.Leaf(c, -1);
            }
        }
        for (int i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (InTree(c, layerMask, nodes, ref visitor)) visitor.Leaf(c, -1);
        }
        return true;
    }

    /// <summary>Whether a collider of one shape is on the layers and its shape's entry in the tree is one the visitor enters.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool InTree<T>(Collider c, int layerMask, ReadOnlySpan<DynamicTree.Node> nodes, ref T visitor) where T : struct, ITreeVisitor
    {
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0 || c.shape is not IDynamicTreeProxy s || s.NodePtr < 0) return false;
        ref readonly var box = ref nodes[s.NodePtr].ExpandedBox;
        return visitor.Enter(box.Min, box.Max);
    }
}

/// <summary>A query that leaves out what dynamic rigid bodies carry (a body falling under physics stands nowhere).</summary>
internal struct StandingOnly<T>(T inner) : ITreeVisitor where T : struct, ITreeVisitor
{
    public T Inner = inner;

    public readonly Transform? IgnoreRoot => Inner.IgnoreRoot;
    public readonly int LayerMask => Inner.LayerMask;
    public bool Enter(Vector3 min, Vector3 max) => Inner.Enter(min, max);

    public void Leaf(Collider collider, int triangle)
    {
        if (collider.owner is { isKinematic: false }) return;
        Inner.Leaf(collider, triangle);
    }
}
