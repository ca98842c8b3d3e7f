using System.Numerics;

namespace Engine.UI;

/// <summary>Places the active children of its rectangle; also reports the size its children need.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);

    public RectTransform rectTransform => UIObject.EnsureRect(gameObject);

    /// <summary>Sets the children's rectangles (called by the layout pass).</summary>
    public abstract void SetLayout();

    protected abstract float GetSize(int axis, bool preferred);

    public float minWidth => GetSize(0, false);
    public float preferredWidth => GetSize(0, true);
    public float flexibleWidth => -1f;
    public float minHeight => GetSize(1, false);
    public float preferredHeight => GetSize(1, true);
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>
    /// Puts a child at a distance from the parent's left (axis 0) or top (axis 1) edge with a size on that axis.
    /// The child is anchored to the top-left corner so the parent's size doesn't move it.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        var sd = child.sizeDelta;
        if (axis == 0) sd.X = size; else sd.Y = size;
        child.sizeDelta = sd;
        var ap = child.anchoredPosition;
        if (axis == 0) ap.X = pos + size * child.pivot.X;
        else ap.Y = -pos - size * (1f - child.pivot.Y);
        child.anchoredPosition = ap;
    }
}
