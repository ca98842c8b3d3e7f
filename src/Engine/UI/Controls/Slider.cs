/*
 * Keeps a number within a range and mirrors it in the anchors of the fill and handle. Writes end
 * in Set, which clamps, stores, redraws and then notifies if asked to. A press or drag turns the
 * pointer position into a fraction and assigns normalizedValue, while navigation adds a step to
 * the value. Changing the range or enabling the slider runs Set silently on the stored value.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by dragging along the slider or by navigation. The fill
/// rectangle stretches to the value and the handle sits at it (both by anchors, inside their parents).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float minValueField, maxValueField = 1f, valueField;
    bool wholeNumbersField;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public UIEvent<float> onValueChanged = new();

    /// <summary>
    /// The stored value is fitted to the new range at once and without an event. Order matters:
    /// with the default range of 0 to 1, assigning 5 before raising the maximum to 10 stores 1.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, false); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, false); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, false); } }

    public float value { get => valueField; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds leave no length to divide by, so the position counts as 0.
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    float Clamp(float v)
    {
        // Sorted, so a minimum above the maximum still gives a valid range to clamp to.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = valueField != v;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        float a = Reversed ? 1f - n : n;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed, so it grows from the end
            // where the minimum lies.
            if (Axis == 0) { if (Reversed) min.X = a; else max.X = a; }
            else { if (Reversed) min.Y = a; else max.Y = a; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Equal anchors along the axis pin the handle to the value; across it they stay at 0
            // and 1.
            if (Axis == 0) min.X = max.X = a; else min.Y = max.Y = a;
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(valueField, false);
    }

    void SetFromPointer(PointerEventData e)
    {
        // Measures in the rectangle whose anchors place the handle, so the handle lands under the
        // pointer; the fill's parent and then the slider itself stand in.
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;
        var local = area.ScreenToLocal(e.position);
        var r = area.rect;
        float t = Axis == 0 ? (r.width > 0f ? (local.X - r.xMin) / r.width : 0f) : (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f);
        t = Mathf.Clamp01(t);
        // Undoes the mirroring of UpdateVisuals: right to left, a pointer at 0.7 means 0.3.
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The value jumps to the pointer on the press itself, before any drag.
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) SetFromPointer(eventData);
    }

    /// <summary>
    /// Dragging starts with the first movement, so small adjustments are not swallowed.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable()) { base.OnMove(eventData); return; }
        bool horizontal = Axis == 0;
        bool alongAxis = horizontal ? eventData.moveDir is MoveDirection.Left or MoveDirection.Right : eventData.moveDir is MoveDirection.Up or MoveDirection.Down;
        // Moves across the slider's axis go on to normal navigation, so the player can leave it.
        if (!alongAxis) { base.OnMove(eventData); return; }
        float sign = eventData.moveDir is MoveDirection.Right or MoveDirection.Up ? 1f : -1f;
        if (Reversed) sign = -sign;
        // A tenth of the range, so 0 to 10 moves by 1 per step; whole numbers move by 1 whatever
        // the range.
        float step = wholeNumbersField ? 1f : (maxValueField - minValueField) * 0.1f;
        value = valueField + sign * step;
        // Used even when the value is already at its end, so a move along the axis does not jump
        // to a neighbour.
        eventData.Use();
    }
}
