/*
 * Samples the engine's input at most once per frame and serves the interface from that snapshot.
 * Whichever member is read first in a frame triggers Sample, which rebuilds the pointer list, the
 * navigation flags and the typed text; later reads in the same frame get the stored values. The
 * d-pad values of the previous sample are kept so that a held direction counts as one step.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The interface's view of the engine's input: the mouse (or, in the touch profile, only the fingers),
/// arrow keys and d-pad for navigation, enter or gamepad button 0 to submit, escape or button 1 to cancel,
/// tab, and typed characters with backspace and enter folded in.
/// </summary>
public sealed class EngineUiInput : IUiInputSource
{
    public static readonly EngineUiInput Instance = new();

    readonly List<UiPointer> pointers = new();
    readonly System.Text.StringBuilder typed = new();
    int sampledFrame = -1;
    float lastDpv, lastDph;
    string typedText = "";

    void Sample()
    {
        int frame = Time.frameCount;
        // More than a saving: a second pass in the same frame would compare the d-pad with itself,
        // find no change and wipe out the move. Starting sampledFrame at -1 lets frame 0 be
        // sampled.
        if (frame == sampledFrame) return;
        sampledFrame = frame;
        pointers.Clear();
        // A captured mouse steers the view; it points at nothing on the screen, so it sends no pointer events.
        if (!Application.isMobilePlatform && Cursor.lockState != CursorLockMode.Locked)
        {
            var m = Input.mousePosition;
            var pos = new Vector2(m.X, m.Y);
            // Both mouse buttons are separate pointers at one position; only the left one carries
            // the wheel, so a scroll is sent once.
            pointers.Add(new UiPointer { id = PointerInputModule.MouseLeftId, position = pos, pressed = Input.GetMouseButton(0), scroll = Input.mouseScrollDelta });
            pointers.Add(new UiPointer { id = PointerInputModule.MouseRightId, position = pos, pressed = Input.GetMouseButton(1), button = PointerEventData.InputButton.Right });
        }
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            // A finger that ended is still reported, as not pressed, so its release is handled at
            // its last position.
            bool down = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            pointers.Add(new UiPointer { id = t.fingerId, position = t.position, pressed = down, isTouch = true });
        }

        float dpv = Input.GetAxisRaw("DPV"), dph = Input.GetAxisRaw("DPH");
        move = MoveDirection.None;
        // The d-pad counts only when it crosses 0.5: going from 0.3 to 0.8 gives Up, staying at
        // 0.8 gives None. One direction is reported per frame, vertical before horizontal.
        if (Input.GetKeyDown(KeyCode.UpArrow) || (dpv > 0.5f && lastDpv <= 0.5f)) move = MoveDirection.Up;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || (dpv < -0.5f && lastDpv >= -0.5f)) move = MoveDirection.Down;
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || (dph < -0.5f && lastDph >= -0.5f)) move = MoveDirection.Left;
        else if (Input.GetKeyDown(KeyCode.RightArrow) || (dph > 0.5f && lastDph <= 0.5f)) move = MoveDirection.Right;
        lastDpv = dpv;
        lastDph = dph;

        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        submit = enter || Input.GetKeyDown(KeyCode.JoystickButton0);
        cancel = Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1);
        tab = Input.GetKeyDown(KeyCode.Tab);
        shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        var s = Input.inputString;
        bool back = Input.GetKeyDown(KeyCode.Backspace);
        if (!back && !enter) typedText = s;
        else
        {
            typed.Clear();
            typed.Append(s);
            // Backspace and enter go after the frame's characters, so "ab" with enter becomes
            // "ab\n".
            if (back) typed.Append('\b');
            if (enter) typed.Append('\n');
            typedText = typed.ToString();
        }
    }

    MoveDirection move = MoveDirection.None;
    bool submit, cancel, tab, shift;

    public int pointerCount { get { Sample(); return pointers.Count; } }
    public UiPointer GetPointer(int index) { Sample(); return pointers[index]; }
    MoveDirection IUiInputSource.move { get { Sample(); return move; } }
    bool IUiInputSource.submit { get { Sample(); return submit; } }
    bool IUiInputSource.cancel { get { Sample(); return cancel; } }
    bool IUiInputSource.tab { get { Sample(); return tab; } }
    bool IUiInputSource.shift { get { Sample(); return shift; } }
    string IUiInputSource.typedText { get { Sample(); return typedText; } }
}
