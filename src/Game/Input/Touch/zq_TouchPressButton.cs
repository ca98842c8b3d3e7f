using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>
/// A control that acts while it is held (the fire button): one press when a finger goes down on it, one release
/// when the last finger lifts, and a release as well when it is hidden with a finger still down.
/// </summary>
public sealed class zq_TouchPressButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public UIEvent onPress = new();
    public UIEvent onRelease = new();
    public int pressedBy = -1;

    public bool isPressed => pressedBy >= 0;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isPressed) return;
        pressedBy = eventData.pointerId;
        onPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != pressedBy) return;
        pressedBy = -1;
        onRelease.Invoke();
    }

    protected override void OnDisable()
    {
        if (!isPressed) return;
        pressedBy = -1;
        onRelease.Invoke();
    }
}
