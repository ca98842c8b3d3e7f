using Engine;
using TARQ.InputManager;

namespace TARQ.Runtime;

/// <summary>
/// Raw questions to the input map by action name, and the movement axes built from it. Nothing here is
/// gated: gameplay asks <see cref="zq_GameInput"/>, which closes while a menu or a chat has the player.
/// </summary>
public static class zq_Input
{
    public static zq_InputData InputData => zq_InputData.Instance;

    public static InputType inputType => InputData.inputType;

    /// <summary>The active map is an Xbox or Playstation map.</summary>
    public static bool isGamePad => InputData.isGamePad;

    /// <summary>A gamepad's Start button went down this frame.</summary>
    public static bool isStartPad => Input.GetKeyDown(KeyCode.JoystickButton7);

    /// <summary>Set by the gamepad menu navigation, which brings up its pointer when asked.</summary>
    public static Action? GamePadNavigation { get; set; }

    public static bool isButton(string name) => InputData.GetButton(name);

    public static bool isButtonDown(string name) => InputData.GetButtonDown(name);

    public static bool isButtonUp(string name) => InputData.GetButtonUp(name);

    /// <summary>With a gamepad map the stick; else Forward 1, Backward −1, both held 0.5, neither 0.</summary>
    public static float VerticalAxis => isGamePad ? Input.GetAxis("Vertical") : KeyAxis("Forward", "Backward");

    /// <summary>With a gamepad map the stick; else Right 1, Left −1, both held 0.5, neither 0.</summary>
    public static float HorizontalAxis => isGamePad ? Input.GetAxis("Horizontal") : KeyAxis("Right", "Left");

    /// <summary>The name of the key or axis of the action's primary binding ("E", "Space", "RT"); "None" when unknown.</summary>
    public static string GetButtonName(string name) => InputData.GetButtonName(name);

    /// <summary>Reloads the bindings (the sign-in screen does this when it starts).</summary>
    public static void Initialize() => InputData.Initialize();

    /// <summary>With a gamepad map and gamepad navigation on, brings up the menu pointer.</summary>
    public static void CheckGamePadRequired()
    {
        var data = InputData;
        if (data.Mapped is null || !data.useGamePadNavigation || !data.isGamePad) return;
        GamePadNavigation?.Invoke();
    }

    /// <summary>Always Keyboard: the device is chosen in the settings, not guessed from what is plugged in.</summary>
    public static InputType GetInputType() => InputType.Keyboard;

    static float KeyAxis(string positive, string negative)
    {
        bool plus = isButton(positive), minus = isButton(negative);
        if (plus && minus) return 0.5f;
        if (plus) return 1f;
        return minus ? -1f : 0f;
    }
}
