using System.Text.Json.Serialization;
using Engine;

namespace TARQ.InputManager;

/// <summary>
/// One game action's binding: a primary and an alternative input, each a key (keyboard, mouse or gamepad
/// button) or a named axis that must read exactly <see cref="AxisValue"/>. The press memory at the end is
/// shared by every caller and never stored. Members keep this order: it is the order of the stored form.
/// </summary>
public sealed class ButtonData
{
    /// <summary>The action name the game asks for (exact, case-sensitive).</summary>
    public string KeyName = "";
    /// <summary>The label of the rebinding row.</summary>
    public string Description = "";
    public KeyCode PrimaryKey = KeyCode.None;
    public KeyCode AlternativeKey = KeyCode.None;
    public string PrimaryAxis = "";
    public string AlternativeAxis = "";
    public bool PrimaryIsAxis;
    public bool AlternativeIsAxis;
    /// <summary>What an axis binding must read to count as pressed (trigger and d-pad axes read 0 or ±1).</summary>
    public float AxisValue = 1f;
    [JsonIgnore] public bool wasPressed;
    [JsonIgnore] public int lastDownFrame;

    /// <summary>Held now: the primary binding, else the alternative.</summary>
    public bool isButton() => Active(PrimaryIsAxis, PrimaryKey, PrimaryAxis) || Active(AlternativeIsAxis, AlternativeKey, AlternativeAxis);

    /// <summary>
    /// Went down this frame. Every query made in the frame of the press answers true, whoever asks; the
    /// following frames answer false until the binding is let go and pressed again.
    /// </summary>
    public bool isButtonDown()
    {
        if (Pressed(PrimaryIsAxis, PrimaryKey, PrimaryAxis) || Pressed(AlternativeIsAxis, AlternativeKey, AlternativeAxis))
        {
            int frame = CurrentFrame;
            if (!wasPressed || lastDownFrame == frame)
            {
                wasPressed = true;
                lastDownFrame = frame;
                return true;
            }
            return false;
        }
        wasPressed = false;
        return false;
    }

    /// <summary>Went up this frame: the primary binding (which also clears the press memory), else the alternative.</summary>
    public bool isButtonUp()
    {
        if (Released(PrimaryIsAxis, PrimaryKey, PrimaryAxis))
        {
            wasPressed = false;
            return true;
        }
        return Released(AlternativeIsAxis, AlternativeKey, AlternativeAxis);
    }

    bool Active(bool isAxis, KeyCode key, string axis) => isAxis ? AxisAt(axis) : Input.GetKey(key);

    // An axis counts as pressed in the frame it reaches its value, like a key, so a trigger squeezed while
    // nobody was asking (a menu was open) is not taken for a fresh press later.
    bool Pressed(bool isAxis, KeyCode key, string axis) =>
        isAxis ? AxisAt(axis) && AxisHistory.TryPrevious(axis, out float before) && before != AxisValue : Input.GetKeyDown(key);

    bool Released(bool isAxis, KeyCode key, string axis) =>
        isAxis ? !AxisAt(axis) && AxisHistory.TryPrevious(axis, out float before) && before == AxisValue : Input.GetKeyUp(key);

    bool AxisAt(string axis) => !string.IsNullOrEmpty(axis) && Input.GetAxisRaw(axis) == AxisValue;

    static int CurrentFrame => World.HasCurrent ? Time.frameCount : 0;
}
