using System.Numerics;

namespace Engine;

/// <summary>
/// What game code asks about input. Everything was sampled at the start of the frame, so a key that went
/// down reads as down for every question in that frame. Without an input system nothing is pressed.
/// Axis names: "Horizontal", "Vertical", "Mouse X", "Mouse Y", "RT", "LT", "DPV", "DPH".
/// </summary>
public static class Input
{
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static InputSystem? S => InputSystem.Current;

    public static bool GetKey(KeyCode key) => S?.Held(key) ?? false;
    public static bool GetKeyDown(KeyCode key) => S?.Down(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => S?.Up(key) ?? false;

    public static bool GetKey(string name) => TryKey(name, out var k) && GetKey(k);
    public static bool GetKeyDown(string name) => TryKey(name, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string name) => TryKey(name, out var k) && GetKeyUp(k);

    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    /// <summary>Smoothed for keys, as read for sticks and the mouse.</summary>
    public static float GetAxis(string axisName) => Axis(axisName, false);
    /// <summary>−1/0/1 for keys, as read for sticks and the mouse.</summary>
    public static float GetAxisRaw(string axisName) => Axis(axisName, true);

    /// <summary>Pixels from the bottom-left of the window.</summary>
    public static Vector3 mousePosition => S is { } s ? new Vector3(s.MousePosition, 0f) : Vector3.Zero;
    public static Vector2 mouseScrollDelta => S?.ScrollDelta ?? Vector2.Zero;
    public static bool anyKey => S?.AnyKey ?? false;
    public static bool anyKeyDown => S?.AnyKeyDown ?? false;
    /// <summary>The characters typed this frame.</summary>
    public static string inputString => S?.TypedText ?? "";

    public static int touchCount => S?.TouchCount ?? 0;
    public static Touch[] touches => S?.Touches ?? [];
    public static Touch GetTouch(int index) => S is { } s ? s.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index), "there are no touches");
    public static bool touchSupported => Application.isMobilePlatform;

    static KeyCode MouseKey(int button) => button is >= 0 and <= 6 ? KeyCode.Mouse0 + button : KeyCode.None;

    static bool TryKey(string name, out KeyCode key)
    {
        if (KeyNames.TryParse(name, out key)) return true;
        ReportOnce($"Input key named '{name}' is unknown");
        return false;
    }

    static float Axis(string name, bool raw)
    {
        if (S is { } s)
        {
            if (s.TryGetAxis(name, raw, out var v)) return v;
        }
        else if (InputSystem.IsAxisName(name)) return 0f;
        ReportOnce($"Input axis '{name}' is not set up");
        return 0f;
    }

    static void ReportOnce(string message)
    {
        lock (reported)
            if (!reported.Add(message)) return;
        Log.Error(message);
    }
}
