using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout pass, top down: a size fitter sizes its rectangle, the rectangle follows its anchors, then its
/// layout group places the children, then the children do the same.
/// </summary>
internal static class UILayout
{
    /// <summary>A rectangle with a size fitter or a layout group, which have to run every pass.</summary>
    internal readonly record struct Step(RectTransform Rect, ContentSizeFitter? Fitter, LayoutGroup? Group);

    /// <summary>Lays out the whole tree, and lists in <paramref name="steps"/> the rectangles that lay out anything.</summary>
    public static void LayoutTree(RectTransform root, List<Step> steps) => LayoutTree(root, root.ParentSize(), steps);

    /// <summary>
    /// The whole walk's work for one subtree without a fitter or group (<see cref="HasStepBelow"/>): each rectangle
    /// follows its anchors in its parent, which the walk would hand down as this parent's size.
    /// </summary>
    public static void LayoutSubtree(Transform t)
    {
        noSteps.Clear();
        LayoutTree(t, t.parent is RectTransform p ? p.Size() : Vector2.Zero, noSteps);
        noSteps.Clear();
    }

    static readonly List<Step> noSteps = new();

    /// <summary>True when an active rectangle in the subtree has a size fitter or a layout group.</summary>
    public static bool HasStepBelow(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return false;
        if (t is RectTransform)
        {
            FindLayoutParts(go, out var fitter, out var group);
            if (fitter != null || group != null) return true;
        }
        for (int i = 0; i < t.childCount; i++)
            if (HasStepBelow(t.GetChild(i))) return true;
        return false;
    }

    // The parent's size comes down the walk (a rectangle asking for it looks up to the root): nothing below a
    // rectangle changes the size of the rectangles above it, so the size handed down is the one a lookup would find.
    static void LayoutTree(Transform t, Vector2 parentSize, List<Step> steps)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // Below a plain transform a rectangle has no parent size.
        var size = Vector2.Zero;
        if (t is RectTransform rt)
        {
            FindLayoutParts(go, out var fitter, out var group);
            var step = new Step(rt, fitter, group);
            if (fitter != null || group != null) steps.Add(step);
            Run(step, parentSize);
            size = rt.SizeIn(parentSize);
        }
        for (int i = 0; i < t.childCount; i++) LayoutTree(t.GetChild(i), size, steps);
    }

    /// <summary>
    /// One rectangle's share of the pass. The rest of the tree needs nothing while its shape stays the same: a
    /// rectangle whose anchors, pivot or size change brings its subtree up to date there and then, and a moved
    /// position stays where it was put.
    /// </summary>
    public static void Run(in Step step) => Run(step, step.Rect.ParentSize());

    // A rectangle's own fitter or group never changes its parent's size, so the size can be taken before them.
    static void Run(in Step step, Vector2 parentSize)
    {
        if (step.Fitter is { enabled: true } fitter) fitter.Apply(step.Rect);
        step.Rect.Sync(parentSize);
        if (step.Group is { enabled: true } group) group.SetLayout();
    }

    /// <summary>False once a listed rectangle or part is gone or switched off: the list no longer fits the tree.</summary>
    public static bool StillLive(in Step step) =>
        !step.Rect.destroyed && step.Rect.gameObject.activeInHierarchy
        && step.Fitter is not { destroyed: true } && step.Group is not { destroyed: true };

    /// <summary>
    /// The object's first size fitter and first layout group, in one walk over its components: this runs for every
    /// rectangle of every canvas each frame, and a lookup by generic type costs a runtime type test per component.
    /// </summary>
    static void FindLayoutParts(GameObject go, out ContentSizeFitter? fitter, out LayoutGroup? group)
    {
        fitter = null;
        group = null;
        var items = go.componentArray;
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = items[i];
            if (c.destroyed) continue;
            if (fitter is null && c is ContentSizeFitter f) fitter = f;
            else if (group is null && c is LayoutGroup g) group = g;
        }
    }
}
