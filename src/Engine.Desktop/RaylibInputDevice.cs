using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// Keyboard, mouse, up to four gamepads and (in the touch profile) the left mouse button as finger 0, read
/// from Raylib. Also applies the cursor's lock and visibility: a locked cursor is captured by the window,
/// so mouse deltas keep coming at the screen edge, and the pointer reads as the window centre.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    // Raylib (GLFW) key numbers for each key code that has one.
    static readonly (KeyCode Key, int Raylib)[] keyMap = BuildKeyMap();

    // Raylib gamepad buttons in the order of "joystick button 0..9".
    static readonly Rl.GamepadButton[] padButtons =
    [
        Rl.GamepadButton.RightFaceDown, Rl.GamepadButton.RightFaceRight, Rl.GamepadButton.RightFaceLeft, Rl.GamepadButton.RightFaceUp,
        Rl.GamepadButton.LeftTrigger1, Rl.GamepadButton.RightTrigger1, Rl.GamepadButton.MiddleLeft, Rl.GamepadButton.MiddleRight,
        Rl.GamepadButton.LeftThumb, Rl.GamepadButton.RightThumb,
    ];

    readonly bool touchProfile;
    readonly bool[] triggerMoved = new bool[InputSample.MaxGamepads * 2];
    CursorLockMode appliedLock = CursorLockMode.None;
    bool appliedVisible = true;

    int settleFrames;

    public RaylibInputDevice(bool touchProfile) => this.touchProfile = touchProfile;

    public void Sample(InputSample s)
    {
        ApplyCursor();

        foreach (var (key, raylib) in keyMap) if (IsKeyDown((Rl.KeyboardKey)raylib)) s.SetKey(key, true);
        for (int b = 0; b < 7; b++) if (IsMouseButtonDown((Rl.MouseButton)b)) s.SetKey(KeyCode.Mouse0 + b, true);

        int h = GetScreenHeight();
        var d = GetMouseDelta();
        // Capturing or freeing the cursor warps it; that jump is not the player's movement.
        if (settleFrames > 0) { settleFrames--; d = default; }
        s.mouseDelta = new Vector2(d.X, -d.Y);
        s.mousePosition = appliedLock == CursorLockMode.Locked
            ? new Vector2(GetScreenWidth() * 0.5f, h * 0.5f)
            : new Vector2(GetMouseX(), h - GetMouseY());
        s.scrollDelta = GetMouseWheelMoveV();

        for (int p = 0; p < InputSample.MaxGamepads; p++) SamplePad(p, s.pads[p]);

        if (touchProfile && IsMouseButtonDown(Rl.MouseButton.Left)) s.AddTouch(0, s.mousePosition);

        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c < 0x10000) s.AddTyped((char)c);
            else
            {
                var text = char.ConvertFromUtf32(c);
                foreach (var ch in text) s.AddTyped(ch);
            }
        }
        // Keys that type nothing but edit text.
        if (IsKeyPressed(Rl.KeyboardKey.Backspace) || IsKeyPressedRepeat(Rl.KeyboardKey.Backspace)) s.AddTyped('\b');
        if (IsKeyPressed(Rl.KeyboardKey.Enter) || IsKeyPressed(Rl.KeyboardKey.KpEnter)) s.AddTyped('\n');
    }

    void SamplePad(int p, GamepadSample pad)
    {
        if (!IsGamepadAvailable(p)) return;
        pad.connected = true;
        for (int b = 0; b < padButtons.Length; b++) pad.buttons[b] = IsGamepadButtonDown(p, padButtons[b]);
        pad.leftStick = new Vector2(GetGamepadAxisMovement(p, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(p, Rl.GamepadAxis.LeftY));
        pad.rightStick = new Vector2(GetGamepadAxisMovement(p, Rl.GamepadAxis.RightX), -GetGamepadAxisMovement(p, Rl.GamepadAxis.RightY));
        pad.leftTriggerRaw = Trigger(p, 0, GetGamepadAxisMovement(p, Rl.GamepadAxis.LeftTrigger));
        pad.rightTriggerRaw = Trigger(p, 1, GetGamepadAxisMovement(p, Rl.GamepadAxis.RightTrigger));
        float x = (IsGamepadButtonDown(p, Rl.GamepadButton.LeftFaceRight) ? 1 : 0) - (IsGamepadButtonDown(p, Rl.GamepadButton.LeftFaceLeft) ? 1 : 0);
        float y = (IsGamepadButtonDown(p, Rl.GamepadButton.LeftFaceUp) ? 1 : 0) - (IsGamepadButtonDown(p, Rl.GamepadButton.LeftFaceDown) ? 1 : 0);
        pad.dpad = new Vector2(x, y);
    }

    /// <summary>Some drivers report a trigger as 0 (half-way) until it is first touched; treat that as rest.</summary>
    float Trigger(int pad, int side, float raw)
    {
        ref bool moved = ref triggerMoved[pad * 2 + side];
        if (raw != 0f) moved = true;
        return moved ? raw : -1f;
    }

    void ApplyCursor()
    {
        // On a touch screen the mouse is a finger: a locked cursor must not capture it, or no control could be tapped.
        if (touchProfile) return;
        var lockNow = Cursor.lockState;
        bool visibleNow = Cursor.visible && lockNow != CursorLockMode.Locked;
        if (lockNow != appliedLock)
        {
            if (lockNow == CursorLockMode.Locked) DisableCursor();
            else if (appliedLock == CursorLockMode.Locked) EnableCursor();
            appliedLock = lockNow;
            settleFrames = 2;
            appliedVisible = lockNow != CursorLockMode.Locked;
        }
        if (lockNow != CursorLockMode.Locked && visibleNow != appliedVisible)
        {
            if (visibleNow) ShowCursor(); else HideCursor();
            appliedVisible = visibleNow;
        }
    }

    static (KeyCode, int)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, int)>();
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, 65 + i));
        for (int i = 0; i < 10; i++) { map.Add((KeyCode.Alpha0 + i, 48 + i)); map.Add((KeyCode.Keypad0 + i, 320 + i)); }
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, 290 + i));
        map.AddRange([
            (KeyCode.Space, 32), (KeyCode.Quote, 39), (KeyCode.Comma, 44), (KeyCode.Minus, 45), (KeyCode.Period, 46),
            (KeyCode.Slash, 47), (KeyCode.Semicolon, 59), (KeyCode.Equals, 61), (KeyCode.LeftBracket, 91),
            (KeyCode.Backslash, 92), (KeyCode.RightBracket, 93), (KeyCode.BackQuote, 96),
            (KeyCode.Escape, 256), (KeyCode.Return, 257), (KeyCode.Tab, 258), (KeyCode.Backspace, 259), (KeyCode.Insert, 260),
            (KeyCode.Delete, 261), (KeyCode.RightArrow, 262), (KeyCode.LeftArrow, 263), (KeyCode.DownArrow, 264),
            (KeyCode.UpArrow, 265), (KeyCode.PageUp, 266), (KeyCode.PageDown, 267), (KeyCode.Home, 268), (KeyCode.End, 269),
            (KeyCode.CapsLock, 280), (KeyCode.ScrollLock, 281), (KeyCode.Numlock, 282), (KeyCode.Print, 283), (KeyCode.Pause, 284),
            (KeyCode.KeypadPeriod, 330), (KeyCode.KeypadDivide, 331), (KeyCode.KeypadMultiply, 332), (KeyCode.KeypadMinus, 333),
            (KeyCode.KeypadPlus, 334), (KeyCode.KeypadEnter, 335), (KeyCode.KeypadEquals, 336),
            (KeyCode.LeftShift, 340), (KeyCode.LeftControl, 341), (KeyCode.LeftAlt, 342), (KeyCode.LeftWindows, 343),
            (KeyCode.RightShift, 344), (KeyCode.RightControl, 345), (KeyCode.RightAlt, 346), (KeyCode.RightWindows, 347),
            (KeyCode.Menu, 348),
        ]);
        return map.ToArray();
    }
}
