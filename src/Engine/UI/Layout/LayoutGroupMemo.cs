using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a row or column group read and left when it last placed its children: while all of it is the same, placing
/// them again would put everything where it already is, so the group can skip it. Kept only for children whose say
/// in the layout is plain to compare (images and layout elements); a child with a text, a group of its own or another
/// kind of layout element has the group place its children every time.
/// </summary>
internal sealed class LayoutGroupMemo
{
    readonly record struct ChildMemo(
        Transform Child, bool Active, Vector3 Position, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta,
        int FirstElement, int ElementCount);

    // An image's say is its sprite's size; a layout element's, its numbers.
    readonly record struct ElementMemo(
        Image? Image, LayoutElement? Element, bool Enabled, bool Destroyed, Sprite? Sprite, bool IgnoreLayout,
        float MinWidth, float MinHeight, float PreferredWidth, float PreferredHeight, float FlexibleWidth, float FlexibleHeight,
        int Priority)
    {
        // Field by field, without the generic comparers' calls: this runs for every child every frame.
        public bool Same()
        {
            if (Image is { } i) return i.enabled == Enabled && i.destroyed == Destroyed && ReferenceEquals(i.sprite, Sprite);
            var e = Element!;
            return e.enabled == Enabled && e.destroyed == Destroyed && e.ignoreLayout == IgnoreLayout && e.minWidth == MinWidth
                && e.minHeight == MinHeight && e.preferredWidth == PreferredWidth && e.preferredHeight == PreferredHeight
                && e.flexibleWidth == FlexibleWidth && e.flexibleHeight == FlexibleHeight && e.layoutPriority == Priority;
        }
    }

    readonly record struct GroupMemo(
        float Spacing, int Left, int Right, int Top, int Bottom, TextAnchor Alignment,
        bool ExpandWidth, bool ExpandHeight, bool ControlWidth, bool ControlHeight);

    readonly List<ChildMemo> children = new();
    readonly List<ElementMemo> elements = new();
    bool kept;
    int interfaceVersion;
    GroupMemo group;
    Vector2 size, pivot;

    /// <summary>True when nothing the group reads or writes changed since <see cref="Take"/>.</summary>
    public bool Holds(HorizontalOrVerticalLayoutGroup g, RectTransform rt)
    {
        if (!kept || interfaceVersion != World.Current.InterfaceVersion || group != Read(g)) return false;
        if (rt.childCount != children.Count || rt.pivot != pivot || rt.rect.size != size) return false;
        for (int i = 0; i < children.Count; i++)
        {
            var m = children[i];
            var t = rt.GetChild(i);
            if (!ReferenceEquals(t, m.Child)) return false;
            if (t is not RectTransform child) continue;
            if (child.gameObject.activeSelf != m.Active || child.localPosition != m.Position || child.anchorMin != m.AnchorMin
                || child.anchorMax != m.AnchorMax || child.pivot != m.Pivot || child.sizeDelta != m.SizeDelta) return false;
            for (int e = m.FirstElement; e < m.FirstElement + m.ElementCount; e++)
                if (!elements[e].Same()) return false;
        }
        return true;
    }

    /// <summary>Notes what the group read and left, just after it placed its children.</summary>
    public void Take(HorizontalOrVerticalLayoutGroup g, RectTransform rt)
    {
        children.Clear();
        elements.Clear();
        kept = false;
        for (int i = 0; i < rt.childCount; i++)
        {
            var t = rt.GetChild(i);
            int first = elements.Count;
            if (t is RectTransform child)
            {
                var comps = child.gameObject.components;
                for (int c = 0; c < comps.Count; c++)
                {
                    if (comps[c] is not ILayoutElement) continue;
                    if (comps[c] is not (Image or LayoutElement)) return;
                    elements.Add(Read(comps[c]));
                }
                children.Add(new ChildMemo(child, child.gameObject.activeSelf, child.localPosition, child.anchorMin, child.anchorMax,
                    child.pivot, child.sizeDelta, first, elements.Count - first));
            }
            else children.Add(new ChildMemo(t, false, default, default, default, default, default, first, 0));
        }
        group = Read(g);
        size = rt.rect.size;
        pivot = rt.pivot;
        interfaceVersion = World.Current.InterfaceVersion;
        kept = true;
    }

    static GroupMemo Read(HorizontalOrVerticalLayoutGroup g) => new(
        g.spacing, g.padding.left, g.padding.right, g.padding.top, g.padding.bottom, g.childAlignment,
        g.childForceExpandWidth, g.childForceExpandHeight, g.childControlWidth, g.childControlHeight);

    static ElementMemo Read(Component c) => c switch
    {
        LayoutElement e => new(null, e, e.enabled, e.destroyed, null, e.ignoreLayout, e.minWidth, e.minHeight, e.preferredWidth,
            e.preferredHeight, e.flexibleWidth, e.flexibleHeight, e.layoutPriority),
        Image i => new(i, null, i.enabled, i.destroyed, i.sprite, false, 0f, 0f, 0f, 0f, 0f, 0f, 0),
        _ => throw new InvalidOperationException("only images and layout elements are kept"),
    };
}
