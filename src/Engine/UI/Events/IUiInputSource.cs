using System.Numerics;

namespace Engine.UI;

/// <summary>One pointer as sampled this frame: the mouse (one per button) or one finger.</summary>
public struct UiPointer
{
    public int id;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    public bool pressed;
    public Vector2 scroll;
    public PointerEventData.InputButton button;
    /// <summary>A finger: it leaves the hover state when lifted.</summary>
    public bool isTouch;
}

/// <summary>
/// What the standard input module reads each frame. The desktop backend provides one over its devices; tests
/// use <see cref="ScriptedUiInput"/>. Navigation, submit, cancel and tab are true only on the frame they happen.
/// </summary>
public interface IUiInputSource
{
    int pointerCount { get; }
    UiPointer GetPointer(int index);
    MoveDirection move { get; }
    bool submit { get; }
    bool cancel { get; }
    bool tab { get; }
    bool shift { get; }
    /// <summary>Characters typed this frame; '\b' is a backspace and '\n' the enter key.</summary>
    string typedText { get; }
}

/// <summary>The input source the standard module uses when none is given to it.</summary>
public static class UiInput
{
    public static IUiInputSource? Default { get; set; }
}
