/*
 * Resizes its own rectangle, width first and then height, to the minimum or preferred size
 * LayoutUtility reports for it, leaving an Unconstrained axis alone. Height is measured after the
 * new width is set.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to what its content asks for (a text's length, a layout group's rows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);

    internal void Apply(RectTransform rt)
    {
        Fit(rt, 0, horizontalFit);
        Fit(rt, 1, verticalFit);
    }

    static void Fit(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = rt.rect.size;
        // Writes only on a difference, so a rectangle that already fits is left untouched; the
        // comparison is exact.
        if ((axis == 0 ? current.X : current.Y) != size)
            rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }
}
