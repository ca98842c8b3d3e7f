/*
 * Tracks each pointer by id across frames and turns the difference between samples into events. In
 * a frame the subclass calls BeginFrame, then ProcessPointer per sample, then
 * ReleaseMissingPointers, which relies on the frame number to spot absent pointers. ProcessPointer
 * finds the topmost hit and runs Press, HandleEnterExit, Drag and Release as the state demands,
 * all sharing one PointerEventData per pointer. ProcessNavigation is separate: it works on the
 * event system's selection and not on pointers. Event objects and lists are reused, so receivers
 * see the same instances again later.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The pointer and navigation state machine shared by input modules. A subclass samples its device and calls
/// <see cref="ProcessPointer"/> for each pointer, then <see cref="ProcessNavigation"/>; pointers it stops
/// reporting are released. Presses, releases, clicks (counted within 0.5 s), hover enter/exit, drags past the
/// event system's threshold and scrolls go to the receivers up the hierarchy from the topmost hit.
/// </summary>
public abstract class PointerInputModule : BaseInputModule
{
    /// <summary>
    /// These ids share one dictionary with finger ids, so the two sets must not overlap.
    /// </summary>
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;
    public const float DoubleClickTime = 0.5f;

    [NonCloned] Dictionary<int, PointerEventData>? pointers;
    [NonCloned] List<int>? gone;
    [NonCloned] List<RaycastResult>? hits;
    [NonCloned] AxisEventData? axisData;
    [NonCloned] BaseEventData? baseData;
    [NonCloned] TextInputEventData? textData;
    int frame;

    Dictionary<int, PointerEventData> Pointers => pointers ??= new Dictionary<int, PointerEventData>();

    /// <summary>
    /// When this returns false, data is null despite its non-nullable type.
    /// </summary>
    public bool GetPointerData(int id, out PointerEventData data) => Pointers.TryGetValue(id, out data!);

    public bool IsPointerOverGameObject(int pointerId) =>
        Pointers.TryGetValue(pointerId, out var p) && p.pointerEnter != null;

    /// <summary>
    /// Must run before the frame's samples: without a new number, seenFrame would still match and
    /// pointers no longer reported would never be released.
    /// </summary>
    protected void BeginFrame() => frame++;

    /// <summary>Handles one pointer sample of this frame.</summary>
    protected void ProcessPointer(in UiPointer sample)
    {
        var es = eventSystem;
        if (!Pointers.TryGetValue(sample.id, out var ped))
        {
            // Starting at the sampled position makes the first delta zero instead of a jump from
            // the origin.
            ped = new PointerEventData(es) { pointerId = sample.id, position = sample.position };
            Pointers[sample.id] = ped;
        }
        ped.Reset();
        ped.seenFrame = frame;
        // Taken before the position is overwritten: from (100, 50) to (104, 53) gives (4, 3).
        ped.delta = sample.position - ped.position;
        ped.position = sample.position;
        ped.button = sample.button;
        ped.isTouch = sample.isTouch;
        ped.scrollDelta = sample.scroll;

        var hit = TopHit(sample.position);
        ped.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        // Press and release are edges between two samples, so wasPressed is updated only after
        // both are worked out.
        bool pressedNow = sample.pressed && !ped.wasPressed;
        bool releasedNow = !sample.pressed && ped.wasPressed;
        ped.wasPressed = sample.pressed;

        if (pressedNow) Press(ped, over);
        // A lifted finger skips this hover update; it gets its release first, and then leaves
        // everything it was over.
        if (!(ped.isTouch && releasedNow)) HandleEnterExit(ped, over);
        if (sample.pressed) Drag(ped);
        if (releasedNow)
        {
            Release(ped, over);
            if (ped.isTouch) HandleEnterExit(ped, null);
        }
        if (ped.scrollDelta != Vector2.Zero)
            ExecuteEvents.ExecuteHierarchy(over, ped, ExecuteEvents.scrollHandler);
    }

    /// <summary>Releases pointers that were not reported this frame (fingers lifted).</summary>
    protected void ReleaseMissingPointers()
    {
        var list = gone ??= new List<int>();
        list.Clear();
        foreach (var (id, ped) in Pointers)
            if (ped.seenFrame != frame) list.Add(id);
        // Ids are gathered first, so receivers run and entries are removed outside the
        // enumeration. A pointer that vanished while pressed is released over its last known hit.
        for (int i = 0; i < list.Count; i++)
        {
            var ped = Pointers[list[i]];
            if (ped.wasPressed) Release(ped, ped.pointerCurrentRaycast.gameObject);
            HandleEnterExit(ped, null);
            Pointers.Remove(list[i]);
        }
    }

    RaycastResult TopHit(Vector2 position)
    {
        var list = hits ??= new List<RaycastResult>();
        UISystem.Current.RaycastAll(position, list);
        return list.Count > 0 ? list[0] : default;
    }

    void Press(PointerEventData ped, GameObject? over)
    {
        ped.eligibleForClick = true;
        ped.delta = Vector2.Zero;
        ped.dragging = false;
        // Reset before initializePotentialDrag is sent below, so a receiver of that event can turn
        // the threshold off for this press.
        ped.useDragThreshold = true;
        ped.pressPosition = ped.position;
        ped.pointerPressRaycast = ped.pointerCurrentRaycast;

        // Pressing somewhere else drops the selection.
        var es = eventSystem;
        // Compares the nearest select receiver with the selection, so pressing a child graphic of
        // the selected object keeps it selected, while pressing empty space clears it.
        if (es != null && ExecuteEvents.GetEventHandler<ISelectHandler>(over) != es.currentSelectedGameObject)
            es.SetSelectedGameObject(null);

        // Without a pointer-down receiver the click receiver is taken as pressed, so an object
        // that handles only clicks can still be clicked.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, ped, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        // Each press is measured from the one before, not from the first: presses on one target at
        // 1.0, 1.4 and 1.8 s count 1, 2, 3, and another at 2.4 s starts again at 1.
        if (pressed != null && pressed == ped.lastPress && now - ped.clickTime < DoubleClickTime) ped.clickCount++;
        else ped.clickCount = 1;
        ped.clickTime = now;
        ped.pointerPress = pressed;
        ped.rawPointerPress = over;

        // Looked up on its own, so the dragged object may be another ancestor than the pressed
        // one, such as a scrolling area around a button.
        ped.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (ped.pointerDrag != null) ExecuteEvents.Execute(ped.pointerDrag, ped, ExecuteEvents.initializePotentialDrag);
    }

    void Release(PointerEventData ped, GameObject? over)
    {
        ExecuteEvents.Execute(ped.pointerPress, ped, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // The click needs the nearest click receiver under the release to be the pressed object
        // itself. If a child took the pointer-down and only its parent handles clicks, no click is
        // sent.
        if (ped.pointerPress != null && ped.pointerPress == clickHandler && ped.eligibleForClick)
            ExecuteEvents.Execute(ped.pointerPress, ped, ExecuteEvents.pointerClickHandler);
        else if (ped.pointerDrag != null && ped.dragging)
            ExecuteEvents.ExecuteHierarchy(over, ped, ExecuteEvents.dropHandler);

        // A drag may have cleared pointerPress already; the earlier target is then kept for
        // counting clicks.
        ped.lastPress = ped.pointerPress ?? ped.lastPress;
        ped.eligibleForClick = false;
        ped.pointerPress = null;
        ped.rawPointerPress = null;
        // Sent after the drop, so the drop receiver acts while pointerDrag and dragging are still
        // set.
        if (ped.pointerDrag != null && ped.dragging) ExecuteEvents.Execute(ped.pointerDrag, ped, ExecuteEvents.endDragHandler);
        ped.dragging = false;
        ped.pointerDrag = null;
    }

    void Drag(PointerEventData ped)
    {
        if (ped.pointerDrag == null) return;
        if (!ped.dragging)
        {
            float threshold = eventSystem?.pixelDragThreshold ?? 10;
            // Squared lengths avoid a root. With a threshold of 10, a move of (6, 7) gives 85 <
            // 100 and waits; (6, 8) gives 100 and starts the drag.
            if (ped.useDragThreshold && (ped.pressPosition - ped.position).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(ped.pointerDrag, ped, ExecuteEvents.beginDragHandler);
            ped.dragging = true;
        }
        // Once dragging, the press is no longer a click; another receiver of the press is let go at once.
        ped.eligibleForClick = false;
        // When both are the same object, it keeps its press and gets pointer-up on release, but no
        // click, since eligibleForClick is now false.
        if (ped.pointerPress != ped.pointerDrag)
        {
            ExecuteEvents.Execute(ped.pointerPress, ped, ExecuteEvents.pointerUpHandler);
            ped.pointerPress = null;
            ped.rawPointerPress = null;
        }
        if (ped.IsPointerMoving()) ExecuteEvents.Execute(ped.pointerDrag, ped, ExecuteEvents.dragHandler);
    }

    void HandleEnterExit(PointerEventData ped, GameObject? target)
    {
        // With no target or no previous object there is no shared ancestor to spare, so everything
        // still in hovered gets an exit.
        if (target == null || ped.pointerEnter == null)
        {
            for (int i = 0; i < ped.hovered.Count; i++) ExecuteEvents.Execute(ped.hovered[i], ped, ExecuteEvents.pointerExitHandler);
            ped.hovered.Clear();
            if (target == null)
            {
                ped.pointerEnter = null;
                return;
            }
        }
        if (ped.pointerEnter == target) return;

        // Ancestors shared by both objects get neither event. Moving from button A to button B in
        // one panel exits A and enters B, while the panel stays hovered.
        var common = CommonRoot(ped.pointerEnter, target);
        if (ped.pointerEnter != null)
        {
            for (var t = ped.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, ped, ExecuteEvents.pointerExitHandler);
                ped.hovered.Remove(t.gameObject);
            }
        }
        ped.pointerEnter = target;
        for (var t = target.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, ped, ExecuteEvents.pointerEnterHandler);
            ped.hovered.Add(t.gameObject);
        }
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        // Null means nothing is shared, so the caller's loops run up to the root.
        if (a == null || b == null) return null;
        for (var t = a.transform; t != null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    // Navigation --------------------------------------------------------------------------------------------

    /// <summary>Sends navigation, submit, cancel, tab and typed text to the selected object.</summary>
    protected void ProcessNavigation(MoveDirection move, bool submit, bool cancel, bool tab, bool shift, string typed)
    {
        var es = eventSystem;
        if (es == null) return;
        var selected = es.currentSelectedGameObject;

        if (selected != null)
        {
            var data = baseData ??= new BaseEventData(es);
            data.Reset();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
            // Typed text comes before the sendNavigationEvents check, so typing works with
            // navigation switched off.
            if (!string.IsNullOrEmpty(typed))
            {
                var t = textData ??= new TextInputEventData(es);
                t.Reset();
                t.text = typed;
                ExecuteEvents.Execute(selected, t, ExecuteEvents.textInputHandler);
            }
        }
        if (!es.sendNavigationEvents) return;

        if (tab)
        {
            var next = Selectable.FindInReadingOrder(selected?.GetComponent<Selectable>(), !shift);
            if (next != null) next.Select();
            // Tab ends the frame's navigation: a move, submit or cancel in the same frame is not
            // sent.
            return;
        }
        if (move != MoveDirection.None)
        {
            // With nothing selected, a move only picks a starting point: the event system's first
            // object if it is active and selectable, else the first in reading order.
            if (selected == null)
            {
                var first = es.firstSelectedGameObject is { activeInHierarchy: true } f ? f.GetComponent<Selectable>() : null;
                (first ?? Selectable.FindInReadingOrder(null, true))?.Select();
            }
            else
            {
                var a = axisData ??= new AxisEventData(es);
                a.Reset();
                a.moveDir = move;
                a.moveVector = move switch
                {
                    MoveDirection.Left => -Vector2.UnitX,
                    MoveDirection.Right => Vector2.UnitX,
                    MoveDirection.Up => Vector2.UnitY,
                    _ => -Vector2.UnitY,
                };
                ExecuteEvents.Execute(selected, a, ExecuteEvents.moveHandler);
            }
        }
        // Read again because the move may have changed the selection; submit and cancel then go to
        // the new object.
        selected = es.currentSelectedGameObject;
        if (selected == null) return;
        var b = baseData ??= new BaseEventData(es);
        if (submit)
        {
            b.Reset();
            ExecuteEvents.Execute(selected, b, ExecuteEvents.submitHandler);
        }
        if (cancel)
        {
            // The event object is shared with submit, so its used mark is cleared before cancel
            // goes out.
            b.Reset();
            ExecuteEvents.Execute(selected, b, ExecuteEvents.cancelHandler);
        }
    }
}
