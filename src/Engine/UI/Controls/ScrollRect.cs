/*
 * Moves the content by writing its anchored position. Dragging, the wheel and the normalized
 * setters all end in SetContentPosition, which applies the move, corrects it by ClampOffset and
 * raises the event if anything changed. Bounds measures the content in the view's local space, and
 * both the clamping and the normalized positions are worked out from it. LateUpdate repeats the
 * clamp while no drag is running, so content or a viewport that changes size is pulled back into
 * place.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls its content rectangle inside a viewport by dragging or with the wheel. Clamped (and elastic, which
/// here behaves as clamped) movement keeps the content covering the viewport; content smaller than the
/// viewport sits at its top-left.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    /// <summary>The visible area; this object's own rectangle when unset.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    /// <summary>Pixels per wheel step.</summary>
    public float scrollSensitivity = 20f;
    public UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Set together in OnBeginDrag and meaningful only while dragging: the pointer in view-local
    /// coordinates, the content as an anchored position.
    /// </summary>
    Vector2 pointerStart, contentStart;
    bool dragging;

    RectTransform View => viewport ?? UIObject.EnsureRect(gameObject);

    protected internal override void Awake() => UIObject.EnsureRect(gameObject);

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null || eventData.button != PointerEventData.InputButton.Left) return;
        dragging = true;
        pointerStart = View.ScreenToLocal(eventData.position);
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        // Measured from the start of the drag, not from the last event. After pulling 50 past a
        // limit, the pointer must come back those 50 before the content moves again.
        var delta = View.ScreenToLocal(eventData.position) - pointerStart;
        var target = contentStart + delta;
        // A locked axis keeps its present position, whatever the pointer does.
        if (!horizontal) target.X = content.anchoredPosition.X;
        if (!vertical) target.Y = content.anchoredPosition.Y;
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var d = eventData.scrollDelta;
        // A vertical-only list also scrolls with a sideways wheel, and the other way round.
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
        var p = content.anchoredPosition;
        // The signs differ because y grows upwards: one step of +1 at sensitivity 20 lowers the
        // content by 20 and reveals what lies above.
        if (vertical) p.Y -= d.Y * scrollSensitivity;
        if (horizontal) p.X += d.X * scrollSensitivity;
        SetContentPosition(p);
    }

    protected internal override void LateUpdate()
    {
        if (content != null && !dragging && movementType != MovementType.Unrestricted) SetContentPosition(content.anchoredPosition);
    }

    void SetContentPosition(Vector2 anchored)
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        // The wanted position is applied first because ClampOffset measures the content where it
        // actually stands.
        content.anchoredPosition = anchored;
        if (movementType != MovementType.Unrestricted) content.anchoredPosition += ClampOffset();
        // Compared after clamping, so pushing against a limit, or the repeat in LateUpdate, raises
        // nothing when the content stays put.
        if (content.anchoredPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    void Bounds(out Vector2 contentMin, out Vector2 contentMax, out Rect view)
    {
        var v = View;
        view = v.rect;
        Span<Vector3> c = stackalloc Vector3[4];
        content!.GetWorldCorners(c);
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // All four corners are folded into one box in view space, which also covers content
            // that is scaled or rotated against the view.
            var p = v.ScreenToLocal(new Vector2(c[i].X, c[i].Y));
            contentMin = Vector2.Min(contentMin, p);
            contentMax = Vector2.Max(contentMax, p);
        }
    }

    Vector2 ClampOffset()
    {
        Bounds(out var min, out var max, out var view);
        var offset = Vector2.Zero;
        // For a view from 0 to 100 and content 300 wide, a left edge at 20 gives -20 and a right
        // edge at 80 gives +20. Content that fits is aligned to the left edge.
        if (max.X - min.X <= view.width) offset.X = view.xMin - min.X;
        else if (min.X > view.xMin) offset.X = view.xMin - min.X;
        else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        // The same on y, but the top edge is tested first and content that fits is aligned to it.
        if (max.Y - min.Y <= view.height) offset.Y = view.yMax - max.Y;
        else if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
        else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        return offset;
    }

    /// <summary>0..1 on each axis: x 0 shows the left end, y 1 shows the top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis moves the content separately, so one assignment can raise onValueChanged
        // twice.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0, whenFits: 0f);
        set => SetNormalizedPosition(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1, whenFits: 1f);
        set => SetNormalizedPosition(1, value);
    }

    // An axis is 0 (x) or 1 (y): how far the view's low edge sits into the content's spare length on it.
    float NormalizedPosition(int axis, float whenFits)
    {
        if (content == null) return 0f;
        Bounds(out var min, out var max, out var view);
        float spare = (max[axis] - min[axis]) - view.size[axis];
        // With a view from 0 to 100 and content from -50 to 250, the spare length is 200 and the
        // result 50 / 200 = 0.25. No spare length returns the resting end and avoids dividing by
        // zero.
        return spare <= 0f ? whenFits : (view.min[axis] - min[axis]) / spare;
    }

    void SetNormalizedPosition(int axis, float value)
    {
        if (content == null) return;
        Bounds(out var min, out var max, out var view);
        float spare = (max[axis] - min[axis]) - view.size[axis];
        if (spare <= 0f) return;
        // The inverse of NormalizedPosition: 0.25 of a spare 200 wants the content's low edge 50
        // below the view's, and the shift is what is missing from where it is now.
        float shift = view.min[axis] - Mathf.Clamp01(value) * spare - min[axis];
        SetContentPosition(content.anchoredPosition + (axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift)));
    }
}
