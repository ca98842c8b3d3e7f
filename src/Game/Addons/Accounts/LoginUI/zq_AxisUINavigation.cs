using Engine;
using Engine.UI;

/// <summary>
/// Keyboard and gamepad navigation between the controls of one window: Tab and Shift+Tab in the list's order
/// (wrapping), the stick or arrows at most once per <see cref="axisMovementRate"/> seconds, and submit keys.
/// One navigation is active at a time; a blocker pins the selection to a single control while it is shown.
/// </summary>
public sealed class zq_AxisUINavigation : Behaviour
{
    public enum SelectableType { Automatic = 0, Explicit = 1, Mixed = 2 }

    public SelectableType selectableType = SelectableType.Explicit;
    public bool detectInput = true;
    public bool autoSelectFirst = true;
    public string VerticalAxis = "Vertical";
    public string HorizontalAxis = "Horizontal";
    public float axisMovementRate = 0.5f;
    public List<KeyCode> submitButtons = [KeyCode.JoystickButton0, KeyCode.JoystickButton0 + 1];
    public List<Selectable> selectables = new();
    public float lastAxismove = -100f;
    public zq_AxisUINavigation? fallbackUINavigation;

    public static GameObject? blockedObject;
    public static zq_AxisUINavigation? activeUINavigation;

    public bool DetectInput { get => detectInput; set => detectInput = value; }

    protected override void OnEnable()
    {
        // Next frame: the window's controls enable after the window itself.
        if (autoSelectFirst) Invoke(nameof(SelectFirstSelectable), 0f);
        if (detectInput) SetAsActiveUINavigation();
        // This layer moves the selection; the event system's own arrow navigation would move it twice.
        if (EventSystem.current is { } events) events.sendNavigationEvents = false;
        blockedObject = null;
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(SelectFirstSelectable));
        if (activeUINavigation == this) activeUINavigation = null;
    }

    protected override void Update()
    {
        if (!detectInput || EventSystem.current is not { } events) return;
        bool blocked = blockedObject != null && blockedObject.IsAlive;
        if (!blocked)
        {
            if (Input.GetKeyDown(KeyCode.Tab))
                HandleHotkeySelect(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? MoveDirection.Up : MoveDirection.Down);
            else if (Input.GetKeyDown(KeyCode.Escape)) events.SetSelectedGameObject(null);
        }

        if (events.currentSelectedGameObject is { } selected)
            foreach (var key in submitButtons)
                if (Input.GetKeyDown(key))
                    ExecuteEvents.Execute(selected, new BaseEventData(events), ExecuteEvents.submitHandler);

        if (blocked || Time.unscaledTime - lastAxismove < axisMovementRate) return;
        // Letters typed into a field move nothing.
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.D)) return;
        float vertical = Input.GetAxisRaw(VerticalAxis), horizontal = Input.GetAxisRaw(HorizontalAxis);
        MoveDirection? move = vertical > 0.2f ? MoveDirection.Up : vertical < -0.2f ? MoveDirection.Down
            : selectableType == SelectableType.Mixed && horizontal > 0.2f ? MoveDirection.Right
            : selectableType == SelectableType.Mixed && horizontal < -0.2f ? MoveDirection.Left
            : null;
        if (move is not { } direction) return;
        lastAxismove = Time.unscaledTime;
        HandleHotkeySelect(direction);
    }

    /// <summary>Moves the selection one control in the direction (up is the previous one, down the next).</summary>
    public void HandleHotkeySelect(MoveDirection direction)
    {
        var events = EventSystem.current;
        if (events == null) return;
        var current = events.currentSelectedGameObject?.GetComponent<Selectable>();
        if (current == null || !current.isActiveAndEnabled)
        {
            SelectFirstSelectable();
            return;
        }
        Selectable? next = selectableType == SelectableType.Automatic || direction is MoveDirection.Left or MoveDirection.Right
            ? Neighbour(current, direction)
            : InListOrder(current, direction == MoveDirection.Up ? -1 : 1);
        if (next != null) next.Select();
    }

    Selectable? Neighbour(Selectable current, MoveDirection direction)
    {
        if (selectableType == SelectableType.Explicit) return null;
        return direction switch
        {
            MoveDirection.Up => current.FindSelectableOnUp(),
            MoveDirection.Down => current.FindSelectableOnDown(),
            MoveDirection.Left => current.FindSelectableOnLeft(),
            _ => current.FindSelectableOnRight(),
        };
    }

    /// <summary>The previous or next active control of the list, wrapping round, one full pass at most.</summary>
    Selectable? InListOrder(Selectable current, int step)
    {
        int count = selectables.Count;
        int at = selectables.IndexOf(current);
        if (count == 0) return null;
        if (at < 0) at = step > 0 ? -1 : 0;
        for (int i = 1; i <= count; i++)
        {
            var candidate = selectables[((at + step * i) % count + count) % count];
            if (candidate != null && candidate.IsAlive && candidate.gameObject.activeInHierarchy && candidate.IsInteractable()) return candidate;
        }
        return null;
    }

    public void SelectFirstSelectable()
    {
        foreach (var candidate in selectables)
            if (candidate != null && candidate.IsAlive && candidate.gameObject.activeInHierarchy && candidate.IsInteractable())
            {
                candidate.Select();
                return;
            }
    }

    public void ForceEnable()
    {
        SelectFirstSelectable();
        SetAsActiveUINavigation();
        detectInput = true;
    }

    public void Disable(bool backToFallback)
    {
        detectInput = false;
        if (backToFallback) fallbackUINavigation?.ForceEnable();
    }

    public void SetAsActiveUINavigation()
    {
        if (activeUINavigation != null && activeUINavigation != this) activeUINavigation.detectInput = false;
        activeUINavigation = this;
    }

    public void ToogleActivation()
    {
        if (detectInput) Disable(true);
        else ForceEnable();
    }

    public void FetchSelectablesOnChildrens() => selectables = GetComponentsInChildren<Selectable>(true).ToList();
}
