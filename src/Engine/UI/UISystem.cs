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
        targets.Clear();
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
        var world = World.Current;
        var screen = ScreenSize;
        bool fit = StepsStillFit();
        // A changed tree is walked again only where it changed, unless a fitter or group is in a changed part: then
        // the list of them may be different, and everything is walked.
        bool changed = stepsVersion != world.InterfaceVersion;
        if (fit && (!changed || ChangesLeaveStepsAlone(world)))
        {
            for (int c = 0; c < sorted.Count; c++)
            {
                sorted[c].rectTransform.SetAsScreenRoot(screen);
                int end = c + 1 < stepStarts.Count ? stepStarts[c + 1] : steps.Count;
                for (int i = stepStarts[c]; i < end; i++) UILayout.Run(steps[i]);
            }
            // What the whole walk would do below the listed rectangles, for the changed subtrees: nothing else
            // below them changed, and a subtree's own rectangles never depend on the rest of the walk.
            if (changed)
            {
                var changes = world.InterfaceChanges;
                for (int i = 0; i < changes.Count; i++)
                    if (CanvasAbove(changes[i]) != null) UILayout.LayoutSubtree(changes[i]);
                stepsVersion = world.InterfaceVersion;
            }
            world.ForgetInterfaceChanges();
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
        stepsVersion = world.InterfaceVersion;
        world.ForgetInterfaceChanges();
    }

    bool StepsStillFit()
    {
        if (stepsVersion < 0 || stepCanvases.Count != sorted.Count) return false;
        for (int i = 0; i < sorted.Count; i++)
            if (!ReferenceEquals(stepCanvases[i], sorted[i])) return false;
        for (int i = 0; i < steps.Count; i++)
            if (!UILayout.StillLive(steps[i])) return false;
        return true;
    }

    /// <summary>
    /// True when every transform that changed since the last pass (a rectangle switched on or off, moved, given a
    /// component) neither holds a listed fitter or group nor, where the walk reaches it, gained one.
    /// </summary>
    bool ChangesLeaveStepsAlone(World world)
    {
        if (world.InterfaceChangesOverflowed) return false;
        var changes = world.InterfaceChanges;
        for (int i = 0; i < changes.Count; i++)
        {
            var t = changes[i];
            for (int s = 0; s < steps.Count; s++)
                if (steps[s].Rect.IsChildOf(t)) return false;
            if (CanvasAbove(t) != null && UILayout.HasStepBelow(t)) return false;
            if (SortedCanvasesAbove(t) > 1) return false;
        }
        return true;
    }

    /// <summary>The root canvas whose walk reaches the transform (it and everything up to that canvas active), or null.</summary>
    Canvas? CanvasAbove(Transform t)
    {
        if (t.destroyed || !t.gameObject.activeInHierarchy) return null;
        for (var n = t; n != null; n = n.parent)
            for (int i = 0; i < sorted.Count; i++)
                if (ReferenceEquals(sorted[i].transform, n)) return sorted[i];
        return null;
    }

    // A root canvas below another one is walked by both: rare enough to leave to the whole walk.
    int SortedCanvasesAbove(Transform t)
    {
        int count = 0;
        for (var n = t; n != null; n = n.parent)
            for (int i = 0; i < sorted.Count; i++)
                if (ReferenceEquals(sorted[i].transform, n)) count++;
        return count;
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

    internal static (Rect, bool) Clip(Rect current, bool clipped, Rect mask) =>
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
        int version = World.Current.InterfaceVersion;
        if (!targets.Fits(sorted, version)) targets.Build(sorted, version);
        targets.Hit(screenPoint, results);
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
    readonly PointerTargets targets = new();

}
