/*
 * Folds three flags (pointer inside, pointer down, selected) and the interactable check into one
 * state, which UpdateState turns into a tint. Enabled instances enter a static list and leave it
 * when disabled; the directional search and the reading-order search both run over that list. The
 * selection belongs to the event system: Select only asks for it, and the flag here follows
 * through OnSelect and OnDeselect. Overrides of the lifecycle and event methods need to call the
 * base, or the list and flags go stale.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything the player can pick: interactable flag, state tints on a target graphic (normal,
/// highlighted, pressed, selected, disabled) and keyboard/gamepad navigation to the nearest selectable in a
/// direction. A canvas group above with interaction off makes it non-interactable.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None, ColorTint }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    static readonly List<Selectable> all = new();
    /// <summary>
    /// Scratch list reused by FindInReadingOrder to avoid an allocation per call; its content means
    /// nothing between calls.
    /// </summary>
    static readonly List<Selectable> ordering = new();

    bool interactableValue = true;
    bool pointerInside, pointerDown, hasSelection;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    public Navigation navigation = Navigation.defaultNavigation;

    /// <summary>Every active, enabled selectable.</summary>
    public static IReadOnlyList<Selectable> allSelectables => all;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // A selectable that is switched off gives up the selection. The flag is already
            // stored, so a deselect handler sees it as not interactable.
            if (!value && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
            UpdateState(false);
        }
    }

    /// <summary>
    /// Worked out afresh on each call, since a canvas group above can change without touching this
    /// object.
    /// </summary>
    public bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(transform);

    protected bool IsPressed() => isActiveAndEnabled && IsInteractable() && pointerDown;

    /// <summary>
    /// The order is the priority: a selected button under the pointer shows Pressed while held and
    /// Selected, not Highlighted, after release.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public RectTransform rectTransform => UIObject.EnsureRect(gameObject);

    protected internal override void Awake()
    {
        UIObject.EnsureRect(gameObject);
        // Only fills a gap: a graphic assigned beforehand is kept, otherwise one on this object is
        // taken, and it must already be there.
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // The check keeps each instance in the list once, so searches do not score or order it
        // twice.
        if (!all.Contains(this)) all.Add(this);
        UpdateState(true);
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        // Reset by hand because the matching pointer-up or exit may not arrive while disabled,
        // which would leave the control pressed when it comes back.
        pointerInside = pointerDown = false;
        // Tests hasSelection, so it has to run before that flag is cleared.
        if (hasSelection && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
        hasSelection = false;
        UpdateState(true);
    }

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // A request made while the event system is already changing its selection, for instance
        // from a select handler, is dropped instead of nested.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    protected void UpdateState(bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        // An instant change, used on enable and disable, is a fade of zero length.
        targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
    }

    // Events ------------------------------------------------------------------------------------------------

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Navigation mode None also keeps a click from taking the selection, though the press is
        // still tracked and tinted.
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) Select();
        // Set even when not interactable; currentSelectionState tests that first, so the tint
        // stays Disabled.
        pointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        UpdateState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; UpdateState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; UpdateState(false); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; UpdateState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; UpdateState(false); }

    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // Without a target the event is left unused and the selection stays where it is.
        if (target == null) return;
        eventData.Use();
        target.Select();
    }

    // Navigation --------------------------------------------------------------------------------------------

    public virtual Selectable? FindSelectableOnLeft() => navigation.mode switch
    {
        Navigation.Mode.Explicit => navigation.selectOnLeft,
        Navigation.Mode.Horizontal or Navigation.Mode.Automatic => FindSelectable(-Vector3.UnitX),
        _ => null,
    };

    /// <summary>
    /// An Explicit neighbour is returned as set, null included, without the checks FindSelectable
    /// makes on its candidates.
    /// </summary>
    public virtual Selectable? FindSelectableOnRight() => navigation.mode switch
    {
        Navigation.Mode.Explicit => navigation.selectOnRight,
        Navigation.Mode.Horizontal or Navigation.Mode.Automatic => FindSelectable(Vector3.UnitX),
        _ => null,
    };

    public virtual Selectable? FindSelectableOnUp() => navigation.mode switch
    {
        Navigation.Mode.Explicit => navigation.selectOnUp,
        Navigation.Mode.Vertical or Navigation.Mode.Automatic => FindSelectable(Vector3.UnitY),
        _ => null,
    };

    public virtual Selectable? FindSelectableOnDown() => navigation.mode switch
    {
        Navigation.Mode.Explicit => navigation.selectOnDown,
        Navigation.Mode.Vertical or Navigation.Mode.Automatic => FindSelectable(-Vector3.UnitY),
        _ => null,
    };

    /// <summary>
    /// The nearest selectable in a screen direction: from the point where the direction leaves this rectangle,
    /// the candidate whose centre scores best by (alignment with the direction) / (distance squared).
    /// </summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        // Needs a non-zero direction: a zero vector normalizes to NaN, which wins no comparison
        // below, so the result would be null.
        direction = Vector3.Normalize(direction);
        var rt = rectTransform;
        // The edge point is found on the unrotated local rectangle, so the direction is turned
        // into that space first; the scoring then uses world space.
        var localDir = Vector3.Transform(direction, Quaternion.Inverse(rt.rotation));
        var from = rt.TransformPoint(new Vector3(EdgePoint(rt.rect, new Vector2(localDir.X, localDir.Y)), 0f));
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !s.IsAlive || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            var srt = s.rectTransform;
            var to = srt.TransformPoint(new Vector3(srt.rect.center, 0f)) - from;
            float dot = Vector3.Dot(direction, to);
            // Drops candidates behind or exactly sideways, and a centre lying on the start point,
            // which would otherwise divide zero by zero.
            if (dot <= 0f) continue;
            // Favours near over straight: a centre 100 straight ahead scores 100 / 10000 = 0.01,
            // one at 60 ahead and 20 aside 60 / 4000 = 0.015 and wins. On a tie the earlier entry
            // in the list stays.
            float score = dot / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    static Vector2 EdgePoint(Rect r, Vector2 dir)
    {
        if (dir == Vector2.Zero) return r.center;
        // Scaling the larger component to 1 puts the point on the border. For a 200 by 50
        // rectangle, (0.6, 0.8) becomes (0.75, 1), which is 75 right of and 25 above the centre.
        dir /= MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return r.center + r.size * 0.5f * dir;
    }

    /// <summary>
    /// The next (or previous) interactable selectable in reading order, top row first and left to right within
    /// a row, wrapping around; the first one when nothing is selected. Tab and shift-tab use this.
    /// </summary>
    public static Selectable? FindInReadingOrder(Selectable? current, bool forward)
    {
        ordering.Clear();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsAlive && all[i].IsInteractable() && all[i].navigation.mode != Navigation.Mode.None) ordering.Add(all[i]);
        if (ordering.Count == 0) return null;
        ordering.Sort(static (a, b) =>
        {
            var pa = a.rectTransform.LocalToScreen(a.rectTransform.rect.center);
            var pb = b.rectTransform.LocalToScreen(b.rectTransform.rect.center);
            // Centres up to 4 apart in height count as one row, so 300 and 303 are ordered by x.
            // Otherwise the larger y, being higher up, comes first.
            if (MathF.Abs(pa.Y - pb.Y) > 4f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        int at = current == null ? -1 : ordering.IndexOf(current);
        // Also covers a current selectable that was filtered out above, such as one no longer
        // interactable: the search then starts from an end.
        if (at < 0) return forward ? ordering[0] : ordering[^1];
        // Adding the count keeps the remainder from going negative: of three, stepping back from 0
        // gives (0 - 1 + 3) % 3 = 2.
        int next = (at + (forward ? 1 : -1) + ordering.Count) % ordering.Count;
        var result = ordering[next];
        ordering.Clear();
        return result;
    }
}
