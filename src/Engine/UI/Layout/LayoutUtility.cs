namespace Engine.UI;

/// <summary>Reads the sizes an object's layout elements ask for (axis 0 horizontal, 1 vertical).</summary>
public static class LayoutUtility
{
    enum Kind { Min, Preferred, Flexible }

    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, Kind.Min);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, Kind.Min), Get(rt, axis, Kind.Preferred));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, Kind.Flexible);

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    static float Get(RectTransform rt, int axis, Kind kind)
    {
        float best = 0f;
        int bestPriority = int.MinValue;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { enabled: false }) continue;
            if (e is LayoutElement { ignoreLayout: true }) continue;
            float v = kind switch
            {
                Kind.Min => axis == 0 ? e.minWidth : e.minHeight,
                Kind.Preferred => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            if (v < 0f) continue;
            if (e.layoutPriority > bestPriority) { best = v; bestPriority = e.layoutPriority; }
            else if (e.layoutPriority == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>True when the child takes part in its parent's layout group.</summary>
    internal static bool Participates(RectTransform child)
    {
        var go = child.gameObject;
        if (!go.activeSelf) return false;
        // The first layout element decides; a walk of its own spares the generic lookup every layout pass makes.
        var items = go.componentArray;
        for (int i = 0; i < go.componentCount; i++)
            if (items[i] is LayoutElement e && !e.destroyed) return !(e.enabled && e.ignoreLayout);
        return true;
    }
}
