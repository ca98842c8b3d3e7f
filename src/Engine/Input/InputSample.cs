using System.Numerics;

namespace Engine;

/// <summary>
/// The raw state of the devices at the start of a frame, written by an <see cref="IInputDevice"/>:
/// which keys and buttons are held, where the mouse is, the gamepads' sticks and triggers, the fingers
/// down, and the characters typed. The input system turns it into edges, axes and touches.
/// </summary>
public sealed class InputSample
{
    public const int KeySlots = 512;
    public const int MaxGamepads = 4;
    public const int MaxTouches = 10;
    public const int GamepadButtons = 20;

    /// <summary>Held keys and mouse buttons by key code. Gamepad buttons go in <see cref="pads"/>.</summary>
    public readonly bool[] keys = new bool[KeySlots];
    /// <summary>Pixels from the bottom-left of the window.</summary>
    public Vector2 mousePosition;
    /// <summary>Pixels moved since the last frame, y up.</summary>
    public Vector2 mouseDelta;
    public Vector2 scrollDelta;
    public readonly GamepadSample[] pads = [new(), new(), new(), new()];
    public readonly RawTouch[] touches = new RawTouch[MaxTouches];
    public int touchCount;
    public readonly char[] typed = new char[64];
    public int typedCount;

    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if ((uint)k < KeySlots) keys[k] = held;
    }

    public void AddTouch(int id, Vector2 position)
    {
        if (touchCount < MaxTouches) touches[touchCount++] = new RawTouch(id, position);
    }

    public void AddTyped(char c)
    {
        if (typedCount < typed.Length) typed[typedCount++] = c;
    }

    /// <summary>Clears everything a device writes afresh each frame.</summary>
    public void Reset()
    {
        Array.Clear(keys);
        mouseDelta = Vector2.Zero;
        scrollDelta = Vector2.Zero;
        touchCount = 0;
        typedCount = 0;
        foreach (var p in pads) p.Reset();
    }
}

public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// One gamepad in the common layout: buttons 0 A, 1 B, 2 X, 3 Y, 4 LB, 5 RB, 6 Back, 7 Start, 8 left stick,
/// 9 right stick. Sticks are −1..1 with y up; triggers are raw −1 (rest) .. 1 (full); the d-pad is −1/0/1.
/// </summary>
public sealed class GamepadSample
{
    public bool connected;
    public readonly bool[] buttons = new bool[InputSample.GamepadButtons];
    public Vector2 leftStick;
    public Vector2 rightStick;
    public float leftTriggerRaw = -1f;
    public float rightTriggerRaw = -1f;
    public Vector2 dpad;

    public void Reset()
    {
        connected = false;
        Array.Clear(buttons);
        leftStick = rightStick = dpad = Vector2.Zero;
        leftTriggerRaw = rightTriggerRaw = -1f;
    }
}
