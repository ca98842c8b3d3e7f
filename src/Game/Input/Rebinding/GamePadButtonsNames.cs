using Engine;

namespace TARQ.InputManager;

/// <summary>Names of the gamepad's axes and buttons as the rebinding window shows them.</summary>
public static class GamePadButtonsNames
{
    /// <summary>Scanned in this order while the window waits for input.</summary>
    public static readonly string[] TriggerAxis = ["RT", "LT", "DPV", "DPH"];

    public static readonly Dictionary<string, Dictionary<int, string>> DirectionalAxisNames = new()
    {
        ["DPV"] = new() { [1] = "D-Pad Up", [-1] = "D-Pad Down" },
        ["DPH"] = new() { [1] = "D-Pad Right", [-1] = "D-Pad Left" },
    };

    public static readonly Dictionary<string, int> SubAxisValues = new()
    {
        ["D-Pad Up"] = 1, ["D-Pad Down"] = -1, ["D-Pad Right"] = 1, ["D-Pad Left"] = -1,
    };

    static readonly string[] buttons = ["A", "B", "X", "Y", "LB", "RB", "Back", "Start", "LSC", "RSC"];

    /// <summary>Button names for any pad's buttons 0–9 and the first pad's buttons 0–9.</summary>
    public static readonly Dictionary<KeyCode, string> Xbox = BuildXbox();

    static Dictionary<KeyCode, string> BuildXbox()
    {
        var names = new Dictionary<KeyCode, string>();
        for (int i = 0; i < buttons.Length; i++)
        {
            names[KeyCode.JoystickButton0 + i] = buttons[i];
            names[KeyCode.Joystick1Button0 + i] = buttons[i];
        }
        return names;
    }

    /// <summary>An axis binding's name: a d-pad direction by its value, else the axis itself.</summary>
    public static string AxisName(string axis, float value) =>
        DirectionalAxisNames.TryGetValue(axis, out var directions) && directions.TryGetValue(Math.Sign(value), out var name) ? name : axis;
}
