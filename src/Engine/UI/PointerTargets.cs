using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// What the pointer's hit test looks at below the root canvases: every active object with a canvas group, a mask or
/// a graphic the pointer can hit, in the order a walk down the trees meets them, with those parts in component
/// order. Kept while no interface tree changes shape and no graphic's <see cref="Graphic.raycastTarget"/> changes,
/// so a hit test visits those objects alone instead of every object and component of every canvas; what can change
/// without that (switches, places and sizes) is read at each test.
/// </summary>
internal sealed class PointerTargets
{
    // An object of the list: its parts are parts[FirstPart..+PartCount], its subtree's objects end before End.
    readonly record struct Entry(GameObject Object, Canvas Canvas, int FirstPart, int PartCount, int End);

    enum Kind : byte { Group, RectMask, Mask, Graphic }

    readonly record struct Part(Component Component, Kind Kind);

    readonly List<Entry> entries = new();
    readonly List<Part> parts = new();
    int builtTargetsVersion = -1;
    static int targetsVersion;

    /// <summary>A graphic became a pointer target or stopped being one.</summary>
    internal static void TargetsChanged() => targetsVersion++;
    readonly List<Canvas> builtFor = new();
    int builtVersion = -1;
    // The masks' clip rectangles on the way down, each with the end of the subtree it clips.
    readonly List<(int End, Rect Clip)> clips = new();

    /// <summary>True while the list was built for these canvases and no interface tree changed shape since.</summary>
    public bool Fits(List<Canvas> sorted, int interfaceVersion)
    {
        if (builtVersion != interfaceVersion || builtTargetsVersion != targetsVersion || builtFor.Count != sorted.Count) return false;
        for (int i = 0; i < sorted.Count; i++)
            if (!ReferenceEquals(builtFor[i], sorted[i])) return false;
        return true;
    }

    public void Build(List<Canvas> sorted, int interfaceVersion)
    {
        entries.Clear();
        parts.Clear();
        builtFor.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            builtFor.Add(sorted[i]);
            Add(sorted[i].transform, sorted[i]);
        }
        builtVersion = interfaceVersion;
        builtTargetsVersion = targetsVersion;
    }

    public void Clear()
    {
        entries.Clear();
        parts.Clear();
        builtFor.Clear();
        clips.Clear();
        builtVersion = -1;
    }

    void Add(Transform t, Canvas canvas)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        int index = entries.Count, first = parts.Count;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g: parts.Add(new Part(g, Kind.Group)); break;
                case RectMask2D m: parts.Add(new Part(m, Kind.RectMask)); break;
                case Mask m: parts.Add(new Part(m, Kind.Mask)); break;
                case Graphic { raycastTarget: true } g: parts.Add(new Part(g, Kind.Graphic)); break;
            }
        }
        int count = parts.Count - first;
        if (count > 0) entries.Add(default);
        for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i), canvas);
        if (count > 0) entries[index] = new Entry(go, canvas, first, count, entries.Count);
    }

    /// <summary>Adds every graphic under the screen point, in walk order (the topmost last), as the walk would find them.</summary>
    public void Hit(Vector2 p, List<RaycastResult> results)
    {
        clips.Clear();
        int i = 0;
        while (i < entries.Count)
        {
            while (clips.Count > 0 && clips[^1].End <= i) clips.RemoveAt(clips.Count - 1);
            var e = entries[i];
            var go = e.Object;
            // Below a switched-off object everything is off too.
            if (!go.activeInHierarchy) { i = e.End; continue; }
            bool clipped = clips.Count > 0;
            var clip = clipped ? clips[^1].Clip : default;
            var innerClip = clip;
            bool innerClipped = clipped, blocked = false, masked = false;
            int end = e.FirstPart + e.PartCount;
            for (int k = e.FirstPart; k < end && !blocked; k++)
            {
                var part = parts[k];
                switch (part.Kind)
                {
                    case Kind.Group:
                        var g = (CanvasGroup)part.Component;
                        blocked = g.enabled && !g.blocksRaycasts;
                        break;
                    case Kind.RectMask or Kind.Mask when Unsafe.As<Behaviour>(part.Component).enabled:
                        (innerClip, innerClipped) = UISystem.Clip(innerClip, innerClipped, part.Component.rectTransform.GetScreenRect());
                        masked = true;
                        break;
                }
            }
            if (blocked) { i = e.End; continue; }
            if (!clipped || Inside(clip, p))
            {
                for (int k = e.FirstPart; k < end; k++)
                {
                    if (parts[k].Kind != Kind.Graphic) continue;
                    // The kind says what it is: no type test per part and frame.
                    var g = Unsafe.As<Graphic>(parts[k].Component);
                    if (g.raycastTarget && g.isActiveAndEnabled && !g.destroyed && g.Raycast(p))
                        results.Add(new RaycastResult { gameObject = go, graphic = g, canvas = e.Canvas, screenPosition = p });
                }
            }
            if (masked && e.End > i + 1) clips.Add((e.End, innerClip));
            i++;
        }
    }

    static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
