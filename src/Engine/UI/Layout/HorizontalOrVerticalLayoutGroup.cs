/*
 * Measures and places participating child rectangles along one stacking axis, chosen by
 * IsVertical, and one cross axis. GetSize adds sizes up along the stack and takes the largest
 * across it, while SetLayout runs Lay for width and then height unless its memo still holds. Both
 * read children through ChildSizes, so measuring and placing agree on what a child asks for.
 */
namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column with spacing. With "control" on an axis the group sets the
/// children's sizes from what they ask for (growing flexible ones into spare room); with "force expand" every
/// child counts as flexible. Otherwise children keep their own sizes and are only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth;
    public bool childControlHeight;

    protected abstract bool IsVertical { get; }

    bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// An uncontrolled child reports its current size as both min and preferred. Force expand
    /// raises flexible to at least 1, so a child asking for 3 keeps 3.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Control(axis)) LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        else
        {
            var size = child.rect.size;
            min = preferred = axis == 0 ? size.X : size.Y;
            flexible = 0f;
        }
        if (Expand(axis)) flexible = MathF.Max(flexible, 1f);
    }

    protected override float GetSize(int axis, bool preferred)
    {
        var rt = rectTransform;
        bool along = (axis == 1) == IsVertical;
        float total = axis == 0 ? padding.horizontal : padding.vertical;
        float inner = 0f;
        int n = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !LayoutUtility.Participates(child)) continue;
            ChildSizes(child, axis, out float min, out float pref, out _);
            float s = preferred ? pref : min;
            if (along) inner += s;
            else inner = MathF.Max(inner, s);
            n++;
        }
        // Spacing lies only between children: three 50 wide with spacing 10 need 170 plus padding.
        if (along && n > 1) inner += spacing * (n - 1);
        return total + inner;
    }

    // The layout pass asks every frame; most frames nothing it reads has changed.
    [NonCloned] LayoutGroupMemo? memo;

    public override void SetLayout()
    {
        var rt = rectTransform;
        memo ??= new LayoutGroupMemo();
        if (memo.Holds(this, rt)) return;
        Lay(0);
        Lay(1);
        // Taken only after both axes are placed, so an early return above means a finished layout.
        memo.Take(this, rt);
    }

    void Lay(int axis)
    {
        var rt = rectTransform;
        var size = rt.rect.size;
        float full = axis == 0 ? size.X : size.Y;
        float start = axis == 0 ? padding.left : padding.top;
        float available = full - (axis == 0 ? padding.horizontal : padding.vertical);
        float alignment = axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();
        bool along = (axis == 1) == IsVertical;

        if (!along)
        {
            for (int i = 0; i < rt.childCount; i++)
            {
                if (rt.GetChild(i) is not RectTransform child || !LayoutUtility.Participates(child)) continue;
                ChildSizes(child, axis, out float min, out float pref, out float flex);
                // A controlled child fills the cross axis if flexible, else gets its preferred
                // size capped to the room. The minimum wins over both, so a child with minimum 90
                // in 80 overflows.
                float s = !Control(axis) ? pref : MathF.Max(min, flex > 0f ? available : MathF.Min(pref, available));
                SetChildAlongAxis(child, axis, start + (available - s) * alignment, s);
            }
            return;
        }

        float totalPref = 0f, totalFlex = 0f;
        int n = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !LayoutUtility.Participates(child)) continue;
            ChildSizes(child, axis, out _, out float pref, out float flex);
            totalPref += pref;
            totalFlex += flex;
            n++;
        }
        // Without children, n - 1 would count a negative gap.
        if (n == 0) return;
        totalPref += spacing * (n - 1);
        float spare = available - totalPref;
        // When children overflow, the run starts at the padding edge and keeps preferred sizes;
        // nothing shrinks towards the minimum.
        float pos = start;
        // Spare room goes to flexible children; without any, the whole run is aligned in the rectangle.
        if (totalFlex <= 0f || spare <= 0f) pos += MathF.Max(0f, spare) * alignment;

        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !LayoutUtility.Participates(child)) continue;
            ChildSizes(child, axis, out _, out float pref, out float flex);
            // With 300 available, preferred 100 and 50 and spacing 10, spare is 140; flexible 1
            // and 3 give slots of 135 and 155.
            float slot = pref + (spare > 0f && totalFlex > 0f ? spare * flex / totalFlex : 0f);
            // A controlled child is stretched to its slot; an uncontrolled one keeps its size and
            // is aligned inside it.
            if (Control(axis)) SetChildAlongAxis(child, axis, pos, slot);
            else SetChildAlongAxis(child, axis, pos + (slot - pref) * alignment, pref);
            pos += slot + spacing;
        }
    }
}
