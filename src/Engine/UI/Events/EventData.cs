using System.Numerics;

namespace Engine.UI;

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>What every event carries; a receiver can mark it used.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;
    public bool used { get; private set; }
    public void Use() => used = true;
    public void Reset() => used = false;
    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}

/// <summary>A navigation step (arrow keys, d-pad, stick).</summary>
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public MoveDirection moveDir;
    public Vector2 moveVector;
}

public sealed class TextInputEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public string text = "";
}

/// <summary>The state of one pointer (the mouse, or one finger) as the event system tracks it.</summary>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public InputButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;
    /// <summary>Presses in a row on the same target, each within 0.5 s of the one before.</summary>
    public int clickCount;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public bool isTouch;

    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>The objects the pointer is inside of, from the hit object upwards.</summary>
    public readonly List<GameObject> hovered = new();

    internal bool wasPressed;
    internal int seenFrame;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
