namespace Engine.UI;

/// <summary>
/// The layout pass, top down: a size fitter sizes its rectangle, the rectangle follows its anchors, then its
/// layout group places the children, then the children do the same.
/// </summary>
internal static class UILayout
{
    public static void LayoutTree(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (t is RectTransform rt)
        {
            FindLayoutParts(go, out var fitter, out var group);
            if (fitter is { enabled: true }) fitter.Apply(rt);
            rt.Sync();
            if (group is { enabled: true }) group.SetLayout();
        }
        for (int i = 0; i < t.childCount; i++) LayoutTree(t.GetChild(i));
    }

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
