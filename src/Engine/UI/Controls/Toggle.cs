/*
 * Holds the state of a switch and funnels clicks, submits and code changes through Set, which
 * checks the group's rule, updates the graphic and tells listeners. While active and enabled the
 * toggle sits in its group's list; when disabled it keeps its state and its group reference but
 * leaves that list.
 */
namespace Engine.UI;

/// <summary>An on/off switch; its graphic (a check mark) shows while on. In a group, only one is on at a time.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool isOnValue;
    ToggleGroup? groupValue;

    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn { get => isOnValue; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            if (value != null && isActiveAndEnabled) value.Register(this);
            if (value != null && isOnValue && isActiveAndEnabled) value.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        // In a group that needs one switch on, the last one on stays on.
        if (!value && groupValue != null && !groupValue.allowSwitchOff && groupValue.IsOnlyOneOn(this) && isActiveAndEnabled) return;
        // The state is stored before the group is told, so the other toggles go off, and call
        // their listeners, before this one's listeners hear true. SetIsOnWithoutNotify silences
        // only this toggle's own event.
        isOnValue = value;
        if (value && groupValue != null && isActiveAndEnabled) groupValue.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = isOnValue;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        groupValue?.Register(this);
        // A toggle that arrives already on wins: those on before it are switched off.
        if (isOnValue) groupValue?.NotifyOn(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        groupValue?.Unregister(this);
        base.OnDisable();
    }

    void Flip()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}
