/*
 * Shows one action's two bindings and writes a newly captured input into them. The window creates
 * the row and calls Set, and OnEdit then asks it to start listening. The window polls the devices
 * and answers through OnChanged or CancelChange, both of which end the wait and redraw. ButtonData
 * is the map's own entry, shared with the window, so an edit is seen at once by its search for
 * clashes.
 */
using System.Text;
using Engine;
using Engine.UI;

namespace TARQ.InputManager;

/// <summary>One action's row in the rebinding window: its name and its primary and alternative bindings.</summary>
public sealed class zq_InputBindingUI : Behaviour
{
    public Text? KeyNameText, PrimaryKeyText, AltKeyText;
    public GameObject? PrimaryOverlay, AltOverlay;
    public ButtonData? CachedData;
    public zq_InputUI? UIManager;
    /// <summary>0 idle, 1 waiting for the primary binding, 2 for the alternative.</summary>
    public int waitingFor;

    /// <summary>
    /// Looked up before the gamepad names and the spaced enum name, so an entry here wins over
    /// both.
    /// </summary>
    public static readonly Dictionary<KeyCode, string> overrideKeyNames = new()
    {
        [KeyCode.Mouse0] = "Left Mouse", [KeyCode.Mouse1] = "Right Mouse", [KeyCode.Mouse2] = "Middle Mouse",
    };

    public void Set(ButtonData data, zq_InputUI uimanager)
    {
        CachedData = data;
        UIManager = uimanager;
        ApplyUI();
    }

    public void ApplyUI()
    {
        if (CachedData is not { } data) return;
        KeyNameText?.SetPlainText(data.Description);
        PrimaryKeyText?.SetPlainText(SlotName(data.PrimaryIsAxis, data.PrimaryKey, data.PrimaryAxis, data.AxisValue));
        AltKeyText?.SetPlainText(SlotName(data.AlternativeIsAxis, data.AlternativeKey, data.AlternativeAxis, data.AxisValue));
        // Hiding both overlays here means that a redraw also ends the slot's waiting look.
        PrimaryOverlay?.SetActive(false);
        AltOverlay?.SetActive(false);
    }

    static string SlotName(bool isAxis, KeyCode key, string axis, float value)
    {
        // An axis slot with no axis name falls through to its key, which reads "None" when no key
        // is set.
        if (isAxis && !string.IsNullOrEmpty(axis)) return GamePadButtonsNames.AxisName(axis, value);
        return KeyDisplayName(key);
    }

    /// <summary>"Left Mouse", "None", a gamepad button's name, else the key's name spaced at its capitals ("Left Shift").</summary>
    public static string KeyDisplayName(KeyCode key)
    {
        if (key == KeyCode.None) return "None";
        if (overrideKeyNames.TryGetValue(key, out var name)) return name;
        if (GamePadButtonsNames.Xbox.TryGetValue(key, out name)) return name;
        return Spaced(key.ToString());
    }

    public static string Spaced(string name)
    {
        var builder = new StringBuilder(name.Length + 4);
        foreach (char c in name)
        {
            // Each capital gets a space before it, so "LeftShift" becomes " Left Shift" and Trim
            // drops the leading space. Digits are not split off: "Alpha1" stays whole.
            if (char.IsUpper(c)) builder.Append(' ');
            builder.Append(c);
        }
        return builder.ToString().Trim();
    }

    /// <summary>The slot's button: waits for a new binding unless the window is already waiting for one.</summary>
    public void OnEdit(bool primary)
    {
        // ChangeKeyFor must accept first: it records this row as the one to receive the input, and
        // a refusal leaves the row untouched.
        if (UIManager is null || !UIManager.ChangeKeyFor(this)) return;
        PrimaryOverlay?.SetActive(primary);
        AltOverlay?.SetActive(!primary);
        (primary ? PrimaryKeyText : AltKeyText)?.SetPlainText("");
        waitingFor = primary ? 1 : 2;
    }

    public void OnChanged(PendingButton button)
    {
        if (CachedData is { } data && waitingFor != 0)
        {
            bool primary = waitingFor == 1;
            if (button.isAKey)
            {
                // Storing a key clears the slot's axis and flag, and storing an axis clears its
                // key, so a slot holds one kind of input at a time.
                if (primary) { data.PrimaryKey = button.Key; data.PrimaryAxis = ""; data.PrimaryIsAxis = false; }
                else { data.AlternativeKey = button.Key; data.AlternativeAxis = ""; data.AlternativeIsAxis = false; }
            }
            else
            {
                if (primary) { data.PrimaryAxis = button.Axis; data.PrimaryIsAxis = true; data.PrimaryKey = KeyCode.None; }
                else { data.AlternativeAxis = button.Axis; data.AlternativeIsAxis = true; data.AlternativeKey = KeyCode.None; }
                // A d-pad binding fires at its direction's value, not at 1.
                data.AxisValue = button.AxisValue;
            }
        }
        // Cleared only after the slot was chosen from it; with 0, a later call changes no binding
        // and just redraws.
        waitingFor = 0;
        ApplyUI();
    }

    public void CancelChange()
    {
        waitingFor = 0;
        ApplyUI();
    }

    /// <summary>
    /// Called on the action that loses a key, after the edited row has taken it. A slot marked as
    /// an axis is not compared.
    /// </summary>
    public void ResetKey(KeyCode key)
    {
        if (CachedData is not { } data) return;
        if (!data.PrimaryIsAxis && data.PrimaryKey == key) data.PrimaryKey = KeyCode.None;
        else if (!data.AlternativeIsAxis && data.AlternativeKey == key) data.AlternativeKey = KeyCode.None;
        ApplyUI();
    }

    public void ResetAxis(string axis)
    {
        if (CachedData is not { } data || string.IsNullOrEmpty(axis)) return;
        // Dropping the flag makes the slot display by its key again, which OnChanged set to None
        // when it stored the axis.
        if (data.PrimaryIsAxis && data.PrimaryAxis == axis) { data.PrimaryAxis = ""; data.PrimaryIsAxis = false; }
        else if (data.AlternativeIsAxis && data.AlternativeAxis == axis) { data.AlternativeAxis = ""; data.AlternativeIsAxis = false; }
        ApplyUI();
    }
}
