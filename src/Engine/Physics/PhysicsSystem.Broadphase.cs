using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>What a query walks the broad-phase tree with: which boxes to open and what to do at a leaf.</summary>
internal interface ITreeVisitor
{
    bool Enter(Vector3 min, Vector3 max);
    void Leaf(Collider collider, int triangle);
    /// <summary>Everything under it is left out by the query (a caster's own body); null when nothing is.</summary>
    Transform? IgnoreRoot { get; }
    /// <summary>The layers the query may report (all for a gather): a leaf on another layer is passed by unread.</summary>
    int LayerMask { get; }
}

/// <summary>Which colliders a query may report.</summary>
internal readonly struct QueryFilter(int layerMask, bool hitTriggers, Transform? ignoreRoot, Collider? ignore = null)
{
    public bool Accepts(Collider c)
    {
        if (c == ignore) return false;
        if (c.isTrigger && !hitTriggers) return false;
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        return ignoreRoot is null || !c.transform.IsChildOf(ignoreRoot);
    }

    public Transform? IgnoreRoot => ignoreRoot;
    public int LayerMask => layerMask;
}

// Walking Jitter's dynamic tree, which already holds a proxy for every collider shape (one per triangle of
// a mesh), without allocating.
internal sealed partial class PhysicsSystem
{
    int[] stack = new int[256];

    internal void Walk<T>(ref T visitor) where T : struct, ITreeVisitor
    {
        var tree = sim.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        if (leaves.Length < nodes.Length) Array.Resize(ref leaves, nodes.Length);
        int version = LeafVersion();
        int sp = 0;
        stack[sp++] = root;
        // A caster's own hit boxes are left out a group at a time; the last group's answer serves its members met
        // one by one in the tree (an open group).
        var ignoreRoot = visitor.IgnoreRoot;
        int layerMask = visitor.LayerMask;
        ColliderGroupProxy? lastGroup = null;
        bool lastIgnored = false;
        while (sp > 0)
        {
            int i = stack[--sp];
            ref readonly var node = ref nodes[i];
            if (!visitor.Enter(node.ExpandedBox.Min, node.ExpandedBox.Max)) continue;
            if (node.IsLeaf)
            {
                ref var leaf = ref leaves[i];
                if (leaf.Proxy != node.Proxy || leaf.Version != version) Describe(ref leaf, node.Proxy!, version);
                if ((leaf.Layers & layerMask) == 0) continue;
                if (leaf.Kind == LeafKind.Group)
                {
                    var group = Unsafe.As<ColliderGroupProxy>(leaf.Owner!);
                    if (ignoreRoot is null || !Ignores(ignoreRoot, group, ref lastGroup, ref lastIgnored)) VisitMembers(group, ref visitor);
                    continue;
                }
                var c = Unsafe.As<Collider>(leaf.Owner!);
                if (c.physicsId != 0)
                {
                    if (ignoreRoot is null || c.group is not { } member || !Ignores(ignoreRoot, member, ref lastGroup, ref lastIgnored))
                        visitor.Leaf(c, leaf.Triangle);
                }
                continue;
            }
            if (sp + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
            stack[sp++] = node.Left;
            stack[sp++] = node.Right;
        }
    }

    enum LeafKind { Collider, Group }

    /// <summary>
    /// What a tree leaf stands for, kept by the leaf's node: finding a leaf's collider and layer reads its shape, the
    /// shape's body and the collider's object, scattered in memory, and most leaves a query meets (the level's
    /// triangles under a crowd check, say) are on layers it does not ask for.
    /// </summary>
    struct TreeLeaf
    {
        public IDynamicTreeProxy? Proxy;
        /// <summary>The collider, or the group for a group's box.</summary>
        public object? Owner;
        public int Version;
        public int Triangle;
        /// <summary>The owner's layer bit; none for a leaf no query reports, all for a group's box.</summary>
        public int Layers;
        public LeafKind Kind;
    }

    TreeLeaf[] leaves = [];
    int shapeOwnersVersion, layerChangesSeen, leafVersion;

    /// <summary>A shape may have come to stand for another collider (shapes and bodies are reused): leaves are described again.</summary>
    internal void ShapeOwnersChanged()
    {
        shapeOwnersVersion++;
        StandingChanged();
    }

    int LeafVersion()
    {
        int layers = GameObject.LayerChanges;
        if (layers != layerChangesSeen || shapeOwnersVersion != 0)
        {
            layerChangesSeen = layers;
            shapeOwnersVersion = 0;
            leafVersion++;
        }
        return leafVersion;
    }

    static void Describe(ref TreeLeaf leaf, IDynamicTreeProxy proxy, int version)
    {
        leaf.Proxy = proxy;
        leaf.Version = version;
        if (proxy.GetType() == typeof(ColliderGroupProxy))
        {
            leaf.Owner = proxy;
            leaf.Triangle = -1;
            leaf.Layers = -1;
            leaf.Kind = LeafKind.Group;
            return;
        }
        var c = LeafOwner(proxy, out int tri);
        leaf.Owner = c;
        leaf.Triangle = tri;
        leaf.Kind = LeafKind.Collider;
        // A mesh's solid serves contacts only; queries test its triangles.
        leaf.Layers = c is null || (c is MeshCollider && tri < 0) ? 0 : 1 << (c.gameObject.layer & 31);
    }

    /// <summary>
    /// <see cref="Owner(IDynamicTreeProxy, out int)"/> for a tree leaf. The level's triangles are most of the leaves a
    /// query meets: an exact type compare finds their mesh without the runtime's general class tests.
    /// </summary>
    static Collider? LeafOwner(IDynamicTreeProxy proxy, out int tri)
    {
        if (proxy.GetType() == typeof(TriangleShape))
        {
            var triangle = Unsafe.As<TriangleShape>(proxy);
            if (triangle.RigidBody?.Tag is MeshCollider mesh)
            {
                tri = triangle.Index;
                return mesh;
            }
        }
        return Owner(proxy, out tri);
    }

    /// <summary>Whether the ray enters the box within [0, maxT].</summary>
    internal static bool RayHitsBox(Vector3 o, Vector3 invD, float maxT, Vector3 min, Vector3 max)
    {
        // Axis by axis by name: a Vector3 read by a variable index goes through memory, for every box a walk opens.
        float t0 = 0f, t1 = maxT;
        return Slab(o.X, invD.X, min.X, max.X, ref t0, ref t1)
            && Slab(o.Y, invD.Y, min.Y, max.Y, ref t0, ref t1)
            && Slab(o.Z, invD.Z, min.Z, max.Z, ref t0, ref t1);
    }

    /// <summary>Narrows [t0, t1] to where the ray is between the box's two faces across one axis; false once it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float o, float invD, float min, float max, ref float t0, ref float t1)
    {
        float a = (min - o) * invD;
        float b = (max - o) * invD;
        // Parallel to the faces (0 × ∞): inside them or not at all.
        if (float.IsNaN(a) || float.IsNaN(b)) return !(o < min || o > max);
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return !(t0 > t1);
    }

    internal static bool BoxesOverlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>
    /// Collects the colliders whose tree boxes touch the given box into <paramref name="into"/>, in registration
    /// order (see <see cref="Precedes"/>): the character mover pushes out of them one after the other, and
    /// triggers report them in this order.
    /// </summary>
    internal void Gather(Vector3 min, Vector3 max, List<(Collider Collider, int Triangle)> into)
    {
        into.Clear();
        var v = new GatherVisitor(min, max, into);
        Walk(ref v);
        SortByRegistration(CollectionsMarshal.AsSpan(into));
    }

    /// <summary>
    /// Puts gathered shapes in the order of <see cref="Precedes"/>. Gathers hold a handful (the trigger pass and the
    /// character mover gather several times a step), which an insertion sort orders without the general sort's
    /// calls through a delegate; every shape is in a list once, so no two compare equal and any sort gives one order.
    /// </summary>
    static void SortByRegistration(Span<(Collider Collider, int Triangle)> shapes)
    {
        if (shapes.Length > 32)
        {
            shapes.Sort(registrationOrder);
            return;
        }
        for (int i = 1; i < shapes.Length; i++)
        {
            var item = shapes[i];
            int j = i - 1;
            while (j >= 0 && Precedes(item.Collider, item.Triangle, shapes[j].Collider, shapes[j].Triangle))
            {
                shapes[j + 1] = shapes[j];
                j--;
            }
            shapes[j + 1] = item;
        }
    }

    static readonly Comparison<(Collider Collider, int Triangle)> registrationOrder = static (a, b) =>
        Precedes(a.Collider, a.Triangle, b.Collider, b.Triangle) ? -1 : Precedes(b.Collider, b.Triangle, a.Collider, a.Triangle) ? 1 : 0;

    /// <summary>
    /// Whether shape a (a collider, and a triangle of a mesh) was registered before shape b. The tree's shape is
    /// not the same in every process of one seed: Jitter keeps its candidate pairs in a table hashed with a
    /// per-process seed, meets new contacts in that table's order, and that order reaches how bodies wake and
    /// are reinserted into the tree. So wherever a query's result depends on which of several shapes comes
    /// first, it goes by this order instead of the walk's.
    /// </summary>
    internal static bool Precedes(Collider a, int triangleA, Collider b, int triangleB) =>
        a.physicsId != b.physicsId ? a.physicsId < b.physicsId : triangleA < triangleB;

    struct GatherVisitor(Vector3 min, Vector3 max, List<(Collider, int)> into) : ITreeVisitor
    {
        public readonly bool Enter(Vector3 bMin, Vector3 bMax) => BoxesOverlap(min, max, bMin, bMax);
        public readonly void Leaf(Collider collider, int triangle) => into.Add((collider, triangle));
        public readonly Transform? IgnoreRoot => null;
        public readonly int LayerMask => -1;
    }
}
