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
            if (go.GetComponent<ContentSizeFitter>() is { enabled: true } fitter) fitter.Apply(rt);
            rt.Sync();
            if (go.GetComponent<LayoutGroup>() is { enabled: true } group) group.SetLayout();
        }
        for (int i = 0; i < t.childCount; i++) LayoutTree(t.GetChild(i));
    }
}
