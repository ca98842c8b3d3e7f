using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws and the pointer can hit. Its colour is multiplied by a tint that cross-fades
/// (selectable state colours use the tint, so the designer's colour stays as set) and by the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color colorValue = Color.white;
    Color tint = Color.white;
    Color fadeFrom, fadeTo;
    float fadeElapsed, fadeDuration;
    bool fadeUnscaled;
    internal bool fading;
    [NonCloned] bool verticesDirty = true;

    bool raycastTargetValue = true;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set
        {
            if (raycastTargetValue == value) return;
            raycastTargetValue = value;
            PointerTargets.TargetsChanged();
        }
    }

    public Color color
    {
        get => colorValue;
        set { if (colorValue != value) { colorValue = value; SetVerticesDirty(); } }
    }

    /// <summary>The cross-fade multiplier on top of <see cref="color"/>.</summary>
    public Color canvasRendererColor => tint;

    public RectTransform rectTransform => UIObject.EnsureRect(gameObject);

    /// <summary>The canvas this graphic is drawn by (the nearest one above it).</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(true);

    /// <summary>Asks for the geometry to be rebuilt before the next draw (text and mesh changes).</summary>
    public virtual void SetVerticesDirty() => verticesDirty = true;

    protected bool VerticesDirty => verticesDirty;
    protected void ClearVerticesDirty() => verticesDirty = false;

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);

    /// <summary>True when the screen point should hit this graphic (inside its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    // Cross-fades -------------------------------------------------------------------------------------------

    /// <summary>Fades the tint to <paramref name="target"/> over the duration; 0 sets it at once.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = tint.a;
        StartFade(target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(tint.WithAlpha(alpha), duration, ignoreTimeScale);

    void StartFade(Color target, float duration, bool unscaled)
    {
        if (duration <= 0f || !World.HasCurrent)
        {
            tint = target;
            fading = false;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeUnscaled = unscaled;
        if (!fading)
        {
            fading = true;
            UISystem.Current.AddFade(this);
        }
    }

    /// <summary>Moves a running cross-fade on by one frame; false once it is done.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (!fading) return false;
        fadeElapsed += fadeUnscaled ? unscaledDelta : scaledDelta;
        float t = Mathf.Clamp01(fadeElapsed / fadeDuration);
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    // Drawing -----------------------------------------------------------------------------------------------

    /// <summary>The colour commands get: colour × tint, alpha × the groups' alpha.</summary>
    protected Color FinalColor(in UIDrawState state, Color? baseColor = null)
    {
        var c = (baseColor ?? colorValue) * tint;
        c.a *= state.alpha;
        return c;
    }

    /// <summary>Adds this graphic's commands to the list.</summary>
    internal abstract void Populate(UIDrawList list, in UIDrawState state);

    /// <summary>Adds a quad over a rectangle in local space.</summary>
    protected void AddQuad(UIDrawList list, in UIDrawState state, Rect local, Color color, Texture? texture, Rect uv)
    {
        var m = transform.localToWorldMatrix;
        list.Add(new UIDrawCommand
        {
            kind = UIDrawKind.Quad,
            p0 = ToScreen(local.xMin, local.yMin, m),
            p1 = ToScreen(local.xMin, local.yMax, m),
            p2 = ToScreen(local.xMax, local.yMax, m),
            p3 = ToScreen(local.xMax, local.yMin, m),
            uv0 = new Vector2(uv.xMin, uv.yMin),
            uv1 = new Vector2(uv.xMin, uv.yMax),
            uv2 = new Vector2(uv.xMax, uv.yMax),
            uv3 = new Vector2(uv.xMax, uv.yMin),
            color = color,
            texture = texture,
            clip = state.clip,
            clipped = state.clipped,
            source = this,
        });
    }

    protected static Vector2 ToScreen(float x, float y, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }
}
