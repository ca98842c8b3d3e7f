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
            if (Element(comps[i]) is not { } e) continue;
            float v = kind switch
            {
                Kind.Min => axis == 0 ? e.minWidth : e.minHeight,
                Kind.Preferred => axis == 0 ? e.preferredWidth : e.preferredHeight,
                _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
            };
            Pick(v, e.layoutPriority, ref best, ref bestPriority);
        }
        return best;
    }

    /// <summary>
    /// The minimum, preferred and flexible sizes together, as the three getters give them, in one walk over the
    /// components: a layout group asks all three of every child, twice along its axis, every frame.
    /// </summary>
    internal static void GetSizes(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        float bestMin = 0f, bestPreferred = 0f, bestFlexible = 0f;
        int minPriority = int.MinValue, preferredPriority = int.MinValue, flexiblePriority = int.MinValue;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (Element(comps[i]) is not { } e) continue;
            float minSize = axis == 0 ? e.minWidth : e.minHeight;
            float preferredSize = axis == 0 ? e.preferredWidth : e.preferredHeight;
            float flexibleSize = axis == 0 ? e.flexibleWidth : e.flexibleHeight;
            // Asked once: every call through the interface costs a dispatch stub.
            int priority = e.layoutPriority;
            Pick(minSize, priority, ref bestMin, ref minPriority);
            Pick(preferredSize, priority, ref bestPreferred, ref preferredPriority);
            Pick(flexibleSize, priority, ref bestFlexible, ref flexiblePriority);
        }
        min = bestMin;
        preferred = MathF.Max(bestMin, bestPreferred);
        flexible = bestFlexible;
    }

    // The component as a layout element with a say, or null.
    static ILayoutElement? Element(Component c)
    {
        if (c is not ILayoutElement e || c is Behaviour { enabled: false }) return null;
        return e is LayoutElement { ignoreLayout: true } ? null : e;
    }

    // Among elements with an opinion (not negative), the highest priority wins, then the largest value.
    static void Pick(float v, int priority, ref float best, ref int bestPriority)
    {
        if (v < 0f) return;
        if (priority > bestPriority) { best = v; bestPriority = priority; }
        else if (priority == bestPriority && v > best) best = v;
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
