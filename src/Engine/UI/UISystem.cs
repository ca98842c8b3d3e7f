using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The interface pass of the frame: canvas layout, cross-fades and the event system, and the draw list the
/// renderer reads. One per world, made on first use. Everything runs headless; the desktop backend only
/// sets <see cref="ScreenSize"/> and draws <see cref="BuildDrawList"/>.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    static UISystem? cached;
    static World? cachedWorld;

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<Graphic> fades = new();
    readonly UIDrawList drawList = new();
    int nextRegistration;

    public static UISystem Current
    {
        get
        {
            var w = World.Current;
            if (cached != null && ReferenceEquals(cachedWorld, w)) return cached;
            var s = w.GetSystem<UISystem>();
            if (s is null)
            {
                s = new UISystem();
                w.AddSystem(s);
            }
            cached = s;
            cachedWorld = w;
            return s;
        }
    }

    readonly UIScreenLayer layer;
    bool layerAdded;

    public UISystem() => layer = new UIScreenLayer(this);

    /// <summary>The screen in pixels (<see cref="Screen"/>); the root canvases cover it.</summary>
    public Vector2 ScreenSize => new(Screen.width, Screen.height);

    /// <summary>The draw list of the last <see cref="BuildDrawList"/>.</summary>
    public UIDrawList DrawList => drawList;

    /// <summary>The root canvases in draw order (back to front), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> SortedCanvases => sorted;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = nextRegistration++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void AddFade(Graphic g)
    {
        if (!fades.Contains(g)) fades.Add(g);
    }

    // Frame -------------------------------------------------------------------------------------------------

    void IEngineSystem.UserInterface()
    {
        // Canvases draw through the render system's screen layers once there is one.
        if (!layerAdded && RenderSystem.Current is { } rs)
        {
            rs.AddLayer(layer);
            layerAdded = true;
        }
        StepFades();
        UpdateLayout();
        // The pointer's hit test inside the event pass reuses this layout until a receiver has run (a handler may
        // change the interface): laying everything out twice a frame was a twentieth of a headless match frame.
        inEventPass = true;
        deliveriesAtLayout = ExecuteEvents.Deliveries;
        hitsCached = false;
        try { EventSystem.current?.Process(); }
        finally { inEventPass = false; }
    }

    bool inEventPass;
    int deliveriesAtLayout;
    // The mouse's buttons are pointers at one point: the second asks the same question as the first, and while no
    // receiver has run in between the answer is the same.
    readonly List<RaycastResult> cachedHits = new();
    Vector2 cachedHitPoint;
    int cachedHitDeliveries;
    bool hitsCached;

    void IEngineSystem.Shutdown()
    {
        canvases.Clear();
        sorted.Clear();
        fades.Clear();
        steps.Clear();
        stepStarts.Clear();
        stepCanvases.Clear();
        stepsVersion = -1;
        if (cached == this) { cached = null; cachedWorld = null; }
    }

    void StepFades()
    {
        var clock = World.Current.Clock;
        for (int i = fades.Count - 1; i >= 0; i--)
            if (!fades[i].StepFade(clock.DeltaTime, clock.UnscaledDeltaTime)) fades.RemoveAt(i);
    }

    // What the last whole pass found to lay out: each root canvas's fitters and groups in pass order (the canvas's
    // steps start at its index in stepStarts), kept while no interface tree changed shape.
    readonly List<UILayout.Step> steps = new();
    readonly List<int> stepStarts = new();
    readonly List<Canvas> stepCanvases = new();
    int stepsVersion = -1;

    /// <summary>Sizes the root canvases to the screen and lays out every active rectangle below them.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        var screen = ScreenSize;
        if (StepsStillFit())
        {
            // Headless, nearly every frame: only the fitters and groups run again (their content may have changed).
            for (int c = 0; c < sorted.Count; c++)
            {
                sorted[c].rectTransform.SetAsScreenRoot(screen);
                int end = c + 1 < stepStarts.Count ? stepStarts[c + 1] : steps.Count;
                for (int i = stepStarts[c]; i < end; i++) UILayout.Run(steps[i]);
            }
            return;
        }
        steps.Clear();
        stepStarts.Clear();
        stepCanvases.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            var rt = sorted[i].rectTransform;
            rt.SetAsScreenRoot(screen);
            stepStarts.Add(steps.Count);
            stepCanvases.Add(sorted[i]);
            UILayout.LayoutTree(rt, steps);
        }
        stepsVersion = World.Current.InterfaceVersion;
    }

    bool StepsStillFit()
    {
        if (stepsVersion != World.Current.InterfaceVersion || stepCanvases.Count != sorted.Count) return false;
        for (int i = 0; i < sorted.Count; i++)
            if (!ReferenceEquals(stepCanvases[i], sorted[i])) return false;
        for (int i = 0; i < steps.Count; i++)
            if (!UILayout.StillLive(steps[i])) return false;
        return true;
    }

    void SortCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsAlive && c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
        }
        // Insertion sort: stable, allocation-free, and the list is nearly sorted frame to frame.
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int j = i - 1;
            while (j >= 0 && Compare(sorted[j], item) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        int p = a.isPersistent.CompareTo(b.isPersistent);
        if (p != 0) return p;
        int o = a.sortingOrder.CompareTo(b.sortingOrder);
        return o != 0 ? o : a.registration.CompareTo(b.registration);
    }

    // Drawing -----------------------------------------------------------------------------------------------

    /// <summary>Lays out and collects every canvas's draw commands, back to front.</summary>
    public UIDrawList BuildDrawList()
    {
        UpdateLayout();
        drawList.Clear();
        for (int i = 0; i < sorted.Count; i++)
            DrawNode(sorted[i].transform, new UIDrawState(1f, default, false));
        return drawList;
    }

    void DrawNode(Transform t, UIDrawState state)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        float alpha = state.alpha;
        var clip = state.clip;
        bool clipped = state.clipped;
        bool drawOwn = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.enabled:
                    (clip, clipped) = Clip(clip, clipped, m.rectTransform.GetScreenRect());
                    break;
                case Mask m when m.enabled:
                    (clip, clipped) = Clip(clip, clipped, m.rectTransform.GetScreenRect());
                    drawOwn = m.showMaskGraphic;
                    break;
            }
        }
        // Nothing below a fully transparent group shows.
        if (alpha <= 0f) return;

        // A mask's own graphic is clipped by the masks above it, not by itself.
        var own = new UIDrawState(alpha, state.clip, state.clipped);
        if (drawOwn)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.isActiveAndEnabled && !g.destroyed) g.Populate(drawList, own);
        }
        var inner = new UIDrawState(alpha, clip, clipped);
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), inner);
    }

    static (Rect, bool) Clip(Rect current, bool clipped, Rect mask) =>
        (clipped ? Rect.Intersect(current, mask) : mask, true);

    // Hit testing -------------------------------------------------------------------------------------------

    /// <summary>Every pointer target under the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        if (inEventPass && hitsCached && cachedHitPoint == screenPoint && cachedHitDeliveries == ExecuteEvents.Deliveries)
        {
            results.AddRange(cachedHits);
            return;
        }
        if (!inEventPass || deliveriesAtLayout != ExecuteEvents.Deliveries)
        {
            UpdateLayout();
            deliveriesAtLayout = ExecuteEvents.Deliveries;
        }
        for (int i = 0; i < sorted.Count; i++)
            HitNode(sorted[i].transform, sorted[i], screenPoint, default, false, results);
        results.Reverse();
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.depth = results.Count - 1 - i;
            results[i] = r;
        }
        if (!inEventPass) return;
        cachedHits.Clear();
        cachedHits.AddRange(results);
        cachedHitPoint = screenPoint;
        cachedHitDeliveries = ExecuteEvents.Deliveries;
        hitsCached = true;
    }

    /// <summary>The topmost pointer target under the screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        var list = scratchHits;
        RaycastAll(screenPoint, list);
        return list.Count > 0 ? list[0] : default;
    }

    readonly List<RaycastResult> scratchHits = new();

    static void HitNode(Transform t, Canvas canvas, Vector2 p, Rect clip, bool clipped, List<RaycastResult> results)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        Rect innerClip = clip;
        bool innerClipped = clipped;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && !g.blocksRaycasts:
                    return;
                case RectMask2D m when m.enabled:
                    (innerClip, innerClipped) = Clip(innerClip, innerClipped, m.rectTransform.GetScreenRect());
                    break;
                case Mask m when m.enabled:
                    (innerClip, innerClipped) = Clip(innerClip, innerClipped, m.rectTransform.GetScreenRect());
                    break;
            }
        }
        if (!clipped || Inside(clip, p))
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && !g.destroyed && g.Raycast(p))
                    results.Add(new RaycastResult { gameObject = go, graphic = g, canvas = canvas, screenPosition = p });
        }
        for (int i = 0; i < t.childCount; i++) HitNode(t.GetChild(i), canvas, p, innerClip, innerClipped, results);
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
