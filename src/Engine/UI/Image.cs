using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A coloured rectangle, optionally showing a sprite or a whole texture (a generated texture, or a render
/// texture a camera draws into). Filled images show only part of themselves: a share of the width or height,
/// or a pie slice.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    Sprite? spriteValue;
    Texture? textureValue;
    float fillAmountValue = 1f;

    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    public Sprite? sprite { get => spriteValue; set { spriteValue = value; SetVerticesDirty(); } }

    /// <summary>A whole texture to show instead of a sprite (render textures, generated textures).</summary>
    public Texture? texture { get => textureValue; set { textureValue = value; SetVerticesDirty(); } }

    /// <summary>0..1, clamped.</summary>
    public float fillAmount { get => fillAmountValue; set => fillAmountValue = Mathf.Clamp01(value); }

    Texture? SourceTexture => textureValue ?? spriteValue?.texture;
    Rect SourceUV => textureValue != null ? new Rect(0f, 0f, 1f, 1f) : spriteValue?.uvRect ?? new Rect(0f, 0f, 1f, 1f);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (spriteValue is { } s) rectTransform.sizeDelta = s.rect.size;
        else if (textureValue is { } t) rectTransform.sizeDelta = new Vector2(t.width, t.height);
    }

    internal override void Populate(UIDrawList list, in UIDrawState state)
    {
        var r = rectTransform.rect;
        var uv = SourceUV;
        var c = FinalColor(state);
        var tex = SourceTexture;
        if (type == Type.Simple || fillAmountValue >= 1f)
        {
            AddQuad(list, state, r, c, tex, uv);
            return;
        }
        if (fillAmountValue <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * fillAmountValue, uw = uv.width * fillAmountValue;
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                var part = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var partUv = fromRight ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                AddQuad(list, state, part, c, tex, partUv);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * fillAmountValue, uh = uv.height * fillAmountValue;
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                var part = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var partUv = fromTop ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                AddQuad(list, state, part, c, tex, partUv);
                break;
            }
            default:
                AddRadial(list, state, r, uv, c, tex);
                break;
        }
    }

    /// <summary>
    /// A pie slice from the origin direction, as triangles from the centre. Worked out in a unit square
    /// (-1..1) whose corners sit at 45° steps, so splitting the sweep at the corners keeps every edge straight.
    /// </summary>
    void AddRadial(UIDrawList list, in UIDrawState state, Rect r, Rect uv, Color c, Texture? tex)
    {
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * fillAmountValue * (fillClockwise ? -1f : 1f);
        float end = start + sweep;
        float step = fillClockwise ? -1f : 1f;
        float a = start;
        var m = transform.localToWorldMatrix;
        while ((end - a) * step > 1e-4f)
        {
            // Next corner (odd multiple of 45°) in the sweep direction, or the end.
            float next = fillClockwise ? MathF.Floor((a - 45f) / 90f - 1e-5f) * 90f + 45f : MathF.Ceiling((a - 45f) / 90f + 1e-5f) * 90f + 45f;
            if ((next - end) * step > 0f) next = end;
            var pa = Edge(a);
            var pb = Edge(next);
            list.Add(new UIDrawCommand
            {
                kind = UIDrawKind.Triangle,
                p0 = ToScreen(r.center.X, r.center.Y, m),
                p1 = Local(r, pa, m),
                p2 = Local(r, pb, m),
                uv0 = uv.center,
                uv1 = Uv(uv, pa),
                uv2 = Uv(uv, pb),
                color = c,
                texture = tex,
                clip = state.clip,
                clipped = state.clipped,
                source = this,
            });
            a = next;
        }
    }

    static Vector2 Edge(float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    static Vector2 Local(Rect r, Vector2 unit, in Matrix4x4 m) =>
        ToScreen(r.center.X + unit.X * r.width * 0.5f, r.center.Y + unit.Y * r.height * 0.5f, m);

    static Vector2 Uv(Rect uv, Vector2 unit) => uv.center + new Vector2(unit.X * uv.width * 0.5f, unit.Y * uv.height * 0.5f);

    // Layout element: the sprite's pixel size.
    public float minWidth => 0f;
    public float preferredWidth => spriteValue?.rect.width ?? 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => spriteValue?.rect.height ?? 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
