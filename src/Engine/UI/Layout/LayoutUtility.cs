namespace Engine.UI;

/// <summary>Reads the sizes an object's layout elements ask for (axis 0 horizontal, 1 vertical).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) { GetSizes(rt, axis, out float min, out _, out _); return min; }

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) { GetSizes(rt, axis, out _, out float preferred, out _); return preferred; }

    public static float GetFlexibleSize(RectTransform rt, int axis) { GetSizes(rt, axis, out _, out _, out float flexible); return flexible; }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// The minimum, preferred (never below the minimum) and flexible sizes in one walk over the components: a
    /// layout group asks for all three of each child every pass, and each walk tests every component's type.
    /// </summary>
    internal static void GetSizes(RectTransform rt, int axis, out float min, out float preferred, out float flexible)
    {
        Best bestMin = new(), bestPreferred = new(), bestFlexible = new();
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { enabled: false }) continue;
            if (e is LayoutElement { ignoreLayout: true }) continue;
            int priority = e.layoutPriority;
            bestMin.Offer(axis == 0 ? e.minWidth : e.minHeight, priority);
            bestPreferred.Offer(axis == 0 ? e.preferredWidth : e.preferredHeight, priority);
            bestFlexible.Offer(axis == 0 ? e.flexibleWidth : e.flexibleHeight, priority);
        }
        min = bestMin.Value;
        preferred = MathF.Max(min, bestPreferred.Value);
        flexible = bestFlexible.Value;
    }

    /// <summary>Among the elements with an opinion (not negative), the highest priority's largest value.</summary>
    struct Best()
    {
        public float Value;
        int priority = int.MinValue;

        public void Offer(float v, int p)
        {
            if (v < 0f) return;
            if (p > priority) { Value = v; priority = p; }
            else if (p == priority && v > Value) Value = v;
        }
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
