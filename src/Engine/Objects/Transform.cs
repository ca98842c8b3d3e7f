using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and recomputed
/// only after something on the way up to the root changed.
/// </summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    Transform? parentTransform;
    // Most transforms are leaves (a body part, a muzzle): they share one empty list until they get a child.
    List<Transform> childList = NoChildren;
    static readonly List<Transform> NoChildren = new(0);
    // The list's own array and count, taken again after every change to the list: marking a subtree reaches each
    // child from here without loading the list on the way (a bot's root is marked every frame, and its walk was
    // bound by loads from memory). A copy of the children cost an array for every copied object with children.
    Transform[] childItems = [];
    int markedCount;

    // Moves whenever a child list here or below changes (ChildrenChanged tells every transform above).
    int shapeVersion;
    // The subtree below in the order a mark visits it, each entry with where its own subtree ends, so a mark from
    // here is one loop over an array: a bot's root is marked every frame, and walking it child by child waited on
    // loading each child before the next could be found. Built on the second mark that finds the subtree as it
    // was at the first (a subtree changing between every two marks keeps walking), reused while it stays.
    MarkEntry[] markOrder = [];
    int markOrderCount;
    int markOrderVersion = -1;
    int lastMarkVersion = -1;

    struct MarkEntry
    {
        public Transform Node;
        public int End;
    }

    // Subtrees smaller than this are walked: the order would save too little (a limb; a fallen body's spine, marked from the physics for about a second).
    const int MarkOrderMinimum = 16;

    bool worldDirty = true;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScl = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    // The way back is inverted only when asked, then kept until the world matrix changes: a body's IK asks it
    // of the same transform several times a frame.
    bool inverseValid;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;

    /// <summary>Set whenever the pose changes; readers may clear it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>
    /// Moves on whenever the world pose may have changed, by a change here or above. A reader that notes it just
    /// after reading the pose knows the pose is the same while the stamp is: reading any of it brings everything
    /// above up to date (a position, rotation or scale read alone leaves this transform itself out of date), and
    /// the children of a transform that is already out of date were stamped when it went out of date and none of
    /// them has been read since, as that brings it up to date too.
    /// </summary>
    internal int poseStamp;

    // The first of the colliders on this object, told whenever the stamp moves: the physics keeps a list of
    // moved colliders instead of checking every one of the level's each step.
    [NonCloned] internal Collider? poseWatcher;
    // Whether one of them is told of moves: a body's bones, moved every frame, are followed elsewhere.
    [NonCloned] internal bool movesWatched;
    // The group to mark when the one collider here is a static group's member (a body's bone): marking it here
    // spares loading each bone's collider on every move. Kept with the flag above (PhysicsSystem.WatchMovesOf).
    [NonCloned] internal ColliderGroupProxy? movesGroup;

    /// <summary>The children, in order. Read only: change them through <see cref="AddChild"/> and its kin.</summary>
    internal List<Transform> Children => childList;

    internal void AddChild(Transform child)
    {
        Own().Add(child);
        ChildrenChanged();
    }

    internal void RemoveChild(Transform child)
    {
        if (childList.Count > 0 && childList.Remove(child)) ChildrenChanged();
    }

    internal void ReplaceChild(Transform old, Transform fresh)
    {
        int i = childList.IndexOf(old);
        if (i < 0) return;
        childList[i] = fresh;
        ChildrenChanged();
    }

    internal void ReserveChildren(int count)
    {
        Own().EnsureCapacity(count);
        ChildrenChanged();
    }

    List<Transform> Own() => ReferenceEquals(childList, NoChildren) ? childList = new List<Transform>() : childList;

    // Every change to the list goes through here afterwards (its array is replaced when it grows).
    void ChildrenChanged()
    {
        childItems = ListItems<Transform>.Of(childList);
        markedCount = childList.Count;
        for (var t = this; t != null; t = t.parentTransform) t.shapeVersion++;
    }

    // The list keeps its array to itself; this reads the field where it holds it.
    static class ListItems<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
        public static extern ref T[] Of(List<T> list);
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        // The shallow copy still points at the template's parent: only the copy's own (new) tree is told.
        parentTransform = null;
        TreeChanged();
        // Still the template's list here: the copy gets room for as many children.
        childList = childList.Count == 0 ? NoChildren : new List<Transform>(childList.Count);
        // The template's mark order is its own: the copy makes one for its own subtree.
        markOrder = [];
        markOrderCount = 0;
        markOrderVersion = lastMarkVersion = -1;
        ChildrenChanged();
        worldDirty = true;
    }

    internal override void RevivedFrom(Component original)
    {
        var o = (Transform)original;
        localPos = o.localPos;
        localRot = o.localRot;
        localScl = o.localScl;
        hasChanged = o.hasChanged;
        poseStamp = o.poseStamp;
        LinkParent(null);
        // The list this copy already has is kept for the children it gets back.
        if (!ReferenceEquals(childList, NoChildren)) childList.Clear();
        ChildrenChanged();
        worldDirty = true;
    }

    // Local pose ------------------------------------------------------------------------------------------

    public Vector3 localPosition { get => localPos; set { localPos = value; Changed(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Changed(); } }
    public Vector3 localEulerAngles { get => localRot.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    /// <summary>
    /// Sets the local position and a rotation the caller has already normalised, as one change: a posed bone is
    /// written once a frame rather than once per part.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion normalizedRotation)
    {
        localPos = position;
        localRot = normalizedRotation;
        Changed();
    }

    // World pose ------------------------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            if (!worldDirty) return localToWorld.Translation;
            // Only the last row of the world matrix: the local position through the parent's matrix is that row to
            // the bit (the local matrix's last row is the position and a one), so asking where a dirty transform is
            // leaves the rest of its world pose for whoever needs it: the legs' IK asks where a foot is twice, and
            // the physics asks a bone with nothing below it (a head) only its position, rotation and scale.
            if (parentTransform is null) return localPos;
            parentTransform.EnsureWorld();
            return Vector3.Transform(localPos, parentTransform.localToWorld);
        }
        set { localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value); Changed(); }
    }

    public Quaternion rotation
    {
        get
        {
            // As the world pose works it out, without the world matrix (see position).
            if (!worldDirty) return worldRot;
            if (parentTransform is null) return localRot;
            parentTransform.EnsureWorld();
            return Quaternion.Normalize(parentTransform.worldRot * localRot);
        }
        set
        {
            var r = Quaternion.Normalize(value);
            localRot = parentTransform is null ? r : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * r);
            Changed();
        }
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    /// <summary>
    /// What <see cref="position"/>, <see cref="rotation"/> and <see cref="lossyScale"/> give, to the bit, with the
    /// parent brought up to date once: the physics reads all three of every moved hit box, twice a frame.
    /// </summary>
    internal void GetWorldPose(out Vector3 worldPosition, out Quaternion worldRotation, out Vector3 worldScale)
    {
        if (!worldDirty)
        {
            worldPosition = localToWorld.Translation;
            worldRotation = worldRot;
            worldScale = worldScl;
            return;
        }
        if (parentTransform is null)
        {
            worldPosition = localPos;
            worldRotation = localRot;
            worldScale = localScl;
            return;
        }
        var p = parentTransform;
        p.EnsureWorld();
        worldPosition = Vector3.Transform(localPos, p.localToWorld);
        worldRotation = Quaternion.Normalize(p.worldRot * localRot);
        worldScale = p.worldScl * localScl;
    }

    // Kept with the world matrix: the physics reads every collider's scale each step, which walked to the root.
    public Vector3 lossyScale
    {
        get
        {
            if (!worldDirty) return worldScl;
            if (parentTransform is null) return localScl;
            parentTransform.EnsureWorld();
            return parentTransform.worldScl * localScl;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quaternion.LookRotation(value); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix { get { EnsureWorld(); return localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (!inverseValid)
            {
                worldToLocal = Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                inverseValid = true;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }
    public void GetPositionAndRotation(out Vector3 pos, out Quaternion rot) { pos = position; rot = rotation; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 v, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(v) : v;

    public void Rotate(Vector3 eulers, Space space = Space.Self) => Rotate(Quaternion.Euler(eulers), space);
    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) => Rotate(Quaternion.AngleAxis(degrees, axis), space);

    void Rotate(Quaternion q, Space space)
    {
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // Hierarchy -------------------------------------------------------------------------------------------

    public Transform? parent { get => parentTransform; set => SetParent(value, true); }

    public Transform root { get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; } }

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    public IEnumerable<Transform> GetChildren() => childList;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            foreach (var c in t.childList) if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent {gameObject.name} under its own child {newParent.gameObject.name}");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        World.Current.Reparent(this, newParent);

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
        }
        Changed();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal void LinkParent(Transform? p)
    {
        TreeChanged();
        parentTransform = p;
        TreeChanged();
    }

    /// <summary>
    /// On a root: counts the changes of parent of any transform in its tree, and of transforms that left or joined
    /// it. What caches a fact about one tree (a collider group's members all under its object) checks it again only
    /// after its root or this count moved, not for every object copied or moved elsewhere in the world.
    /// </summary>
    internal int TreeChanges { get; private set; }

    /// <summary>Counts a change on the root of the tree this transform is in now.</summary>
    void TreeChanged()
    {
        var t = this;
        while (t.parentTransform != null) t = t.parentTransform;
        t.TreeChanges++;
    }

    public int GetSiblingIndex() => parentTransform?.childList.IndexOf(this) ?? World.Current.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.Own();
        if (list is null) { World.Current.SetRootIndex(gameObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentTransform!.ChildrenChanged();
        hasChanged = true;
        if (this is UI.RectTransform) World.Current.InterfaceChanged(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        for (int i = childList.Count - 1; i >= 0; i--) childList[i].SetParent(null, true);
    }

    // Cache -----------------------------------------------------------------------------------------------

    void Changed() => MarkDirty();

    // Inlined where the pose is written: a bone is written once a frame after its body's root already made it dirty.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void MarkDirty()
    {
        Touch();
        if (!worldDirty) DirtyDown();
    }

    // What a mark does to one transform besides making its world dirty: the kept-order walk below does it too.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Touch()
    {
        hasChanged = true;
        poseStamp++;
        if (movesWatched)
        {
            if (movesGroup is { } group) group.memberMoved = true;
            else poseWatcher!.PoseMoved();
        }
    }

    // The children of a dirty transform are dirty already, so this runs once from a clean one down.
    void DirtyDown()
    {
        worldDirty = true;
        System.Diagnostics.Debug.Assert(markedCount == childList.Count, "children changed without ChildrenChanged()");
        if (markedCount == 0) return;
        if ((markOrderVersion != shapeVersion && !TryBuildMarkOrder()) || markOrderCount == 0)
        {
            // Marking a child only tells its colliders of the move, which never changes the children.
            foreach (var child in childItems.AsSpan(0, markedCount)) child.MarkDirty();
            return;
        }
        // What MarkDirty does to each child, in the order the walk above reaches them: a node found dirty
        // already has its subtree dirty too, which is skipped.
        var order = markOrder.AsSpan(0, markOrderCount);
        for (int i = 0; i < order.Length;)
        {
            var t = order[i].Node;
            t.Touch();
            if (t.worldDirty) i = order[i].End;
            else
            {
                t.worldDirty = true;
                i++;
            }
        }
    }

    // False while the subtree is new since the last mark or too small to be worth an order.
    bool TryBuildMarkOrder()
    {
        if (lastMarkVersion != shapeVersion)
        {
            lastMarkVersion = shapeVersion;
            return false;
        }
        int count = CountBelow(this);
        markOrderVersion = shapeVersion;
        if (count < MarkOrderMinimum)
        {
            // Noted as too small (no order) until the subtree changes.
            if (markOrderCount > 0) Array.Clear(markOrder, 0, markOrderCount);
            markOrderCount = 0;
            return false;
        }
        // With room to spare: a bot's tree gains a part now and then (a picked-up weapon), which would make another.
        if (markOrder.Length < count) markOrder = new MarkEntry[count + count / 2];
        // What a larger subtree left behind is let go.
        else if (markOrderCount > count) Array.Clear(markOrder, count, markOrderCount - count);
        int next = 0;
        FillMarkOrder(this, markOrder, ref next);
        markOrderCount = count;
        return true;
    }

    static int CountBelow(Transform t)
    {
        int n = t.markedCount;
        foreach (var child in t.childItems.AsSpan(0, t.markedCount)) n += CountBelow(child);
        return n;
    }

    static void FillMarkOrder(Transform t, MarkEntry[] order, ref int next)
    {
        foreach (var child in t.childItems.AsSpan(0, t.markedCount))
        {
            int at = next++;
            order[at].Node = child;
            FillMarkOrder(child, order, ref next);
            order[at].End = next;
        }
    }

    // Inlined: most reads find the world pose up to date, and a call only to learn that showed in every read.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void EnsureWorld()
    {
        if (worldDirty) ComputeWorld();
    }

    void ComputeWorld()
    {
        var local = LocalMatrix(localPos, localRot, localScl);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRot = localRot;
            worldScl = localScl;
        }
        else
        {
            // The parent is brought up to date once, then read directly.
            var p = parentTransform;
            p.EnsureWorld();
            localToWorld = local * p.localToWorld;
            worldRot = Quaternion.Normalize(p.worldRot * localRot);
            worldScl = p.worldScl * localScl;
        }
        worldDirty = false;
        inverseValid = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the rotation's rows scaled and the translation put in
    /// the last row are what the two matrix products give, without them (every bone of every body, every frame).
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The rotation's rows as Matrix4x4.CreateFromQuaternion works them out, term for term, built in place: that
        // call's result changed one element at a time went through memory, and the wider reads after the narrow
        // writes stalled every bone's world pose.
        float xx = rotation.X * rotation.X, yy = rotation.Y * rotation.Y, zz = rotation.Z * rotation.Z;
        float xy = rotation.X * rotation.Y, wz = rotation.Z * rotation.W, xz = rotation.Z * rotation.X;
        float wy = rotation.Y * rotation.W, yz = rotation.Y * rotation.Z, wx = rotation.X * rotation.W;
        float m11 = 1f - 2f * (yy + zz), m12 = 2f * (xy + wz), m13 = 2f * (xz - wy);
        float m21 = 2f * (xy - wz), m22 = 1f - 2f * (zz + xx), m23 = 2f * (yz + wx);
        float m31 = 2f * (xz + wy), m32 = 2f * (yz - wx), m33 = 1f - 2f * (yy + xx);
        // Nearly every scale is one, and a product with one is the factor itself, to the bit.
        if (scale != Vector3.One)
        {
            m11 *= scale.X; m12 *= scale.X; m13 *= scale.X;
            m21 *= scale.Y; m22 *= scale.Y; m23 *= scale.Y;
            m31 *= scale.Z; m32 *= scale.Z; m33 *= scale.Z;
        }
        return new Matrix4x4(
            m11, m12, m13, 0f,
            m21, m22, m23, 0f,
            m31, m32, m33, 0f,
            position.X, position.Y, position.Z, 1f);
    }
}
