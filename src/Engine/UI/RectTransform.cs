using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of an interface object: a rectangle placed against its parent's rectangle by anchors (fractions
/// of the parent's size), a pivot (a fraction of its own size), an anchored position and a size delta.
/// Interface space is screen pixels, origin bottom-left, y up; the canvas root covers the screen.
/// The local position stays the truth: the anchored position is the local position minus the point the anchors
/// and pivot give, so code that moves <see cref="Transform.localPosition"/> (tweens) moves the anchored position too.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 sizeDeltaValue = new(100f, 100f);
    // The anchor reference point last folded into the local position.
    Vector2 appliedOffset;

    // Setting what is already there changes nothing: layout groups place every child again each frame, and a
    // relayout or a moved position would send the whole subtree through its sync and world matrices again.
    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue == value) return; anchorMinValue = value; Relayout(); } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue == value) return; anchorMaxValue = value; Relayout(); } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue == value) return; pivotValue = value; Relayout(); } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue == value) return; sizeDeltaValue = value; Relayout(); } }

    /// <summary>The pivot's position relative to the point its anchors give in the parent.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); var p = localPosition; return new Vector2(p.X, p.Y) - appliedOffset; }
        set
        {
            Sync();
            var p = new Vector3(appliedOffset + value, localPosition.Z);
            if (p != localPosition) localPosition = p;
        }
    }

    /// <summary>Offsets of the lower-left and upper-right corners from their anchors.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDeltaValue -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Relayout();
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDeltaValue += d;
            anchoredPosition += d * pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>Sets the size along one axis whatever the anchors (the size delta absorbs the anchored share).</summary>
    public void SetSizeWithCurrentAnchors(RectTransform.Axis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var sd = sizeDeltaValue;
        float anchored = (i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sd.X = size - anchored; else sd.Y = size - anchored;
        sizeDelta = sd;
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Fills the four corners in world (screen) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        SyncChain();
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The axis-aligned screen rectangle around the corners (what masks clip to).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>A screen point in this rectangle's local space (pivot at the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        SyncChain();
        var p = InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        SyncChain();
        var p = TransformPoint(new Vector3(localPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the screen point lies inside the rectangle or on its edge.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocal(screenPoint);
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    // Layout ------------------------------------------------------------------------------------------------

    /// <summary>A canvas at the top of the interface tree covers the screen.</summary>
    bool IsScreenRoot => parent is not RectTransform && Owner is { } go && HasCanvas(go);

    // Every size read walks up to the root and asks this there: a walk of its own spares a generic lookup each time.
    static bool HasCanvas(GameObject go)
    {
        var items = go.componentArray;
        for (int i = 0; i < go.componentCount; i++)
            if (items[i] is Canvas && !items[i].destroyed) return true;
        return false;
    }

    static Vector2 ScreenSize => new(Screen.width, Screen.height);

    internal Vector2 Size() => SizeIn(ParentSize());

    /// <summary>The size this rectangle has inside a parent of the given size (what <see cref="ParentSize"/> gives).</summary>
    internal Vector2 SizeIn(Vector2 parentSize)
    {
        if (IsScreenRoot) return ScreenSize;
        return (anchorMaxValue - anchorMinValue) * parentSize + sizeDeltaValue;
    }

    internal Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    Vector2 AnchorReference(Vector2 parentSize)
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = new Rect(-p.pivotValue * parentSize, parentSize);
        var min = pr.min + anchorMinValue * pr.size;
        var max = pr.min + anchorMaxValue * pr.size;
        return min + (max - min) * pivotValue;
    }

    /// <summary>Brings the local position up to date with the anchors and the parent's current size.</summary>
    internal void Sync() => Sync(ParentSize());

    /// <summary>
    /// <see cref="Sync"/> for a walk down the tree that already knows the parent's size (<see cref="ParentSize"/>):
    /// asking it here would look up to the root again for every rectangle.
    /// </summary>
    internal void Sync(Vector2 parentSize)
    {
        if (IsScreenRoot) { SetAsScreenRoot(ScreenSize); return; }
        var offset = AnchorReference(parentSize);
        if (offset == appliedOffset) return;
        var p = localPosition;
        localPosition = new Vector3(p.X + offset.X - appliedOffset.X, p.Y + offset.Y - appliedOffset.Y, p.Z);
        appliedOffset = offset;
    }

    /// <summary>Syncs every rect transform from the root down to this one, so world reads are current.</summary>
    internal void SyncChain()
    {
        if (parent is RectTransform p) p.SyncChain();
        Sync();
    }

    /// <summary>This rectangle changed shape: it and everything below follow at once.</summary>
    void Relayout()
    {
        if (Owner is null) return;
        SyncTree(this);
    }

    internal static void SyncTree(Transform t)
    {
        if (t is RectTransform rt) rt.Sync();
        for (int i = 0; i < t.childCount; i++) SyncTree(t.GetChild(i));
    }

    /// <summary>Places this rectangle as the root of a screen-covering canvas.</summary>
    internal void SetAsScreenRoot(Vector2 screenSize)
    {
        anchorMinValue = anchorMaxValue = pivotValue = new Vector2(0.5f, 0.5f);
        appliedOffset = Vector2.Zero;
        bool changed = sizeDeltaValue != screenSize;
        sizeDeltaValue = screenSize;
        var pos = new Vector3(screenSize * 0.5f, 0f);
        if (localPosition != pos) localPosition = pos;
        if (changed) SyncTree(this);
    }
}
