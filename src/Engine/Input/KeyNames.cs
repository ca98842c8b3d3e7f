/*
 * Maps key names to key codes through one case-insensitive table, built once when the class is
 * first used and only read afterwards. Build fills it from the enum spellings first, then adds
 * numbered families and aliases; an entry written later replaces an earlier one of the same name.
 * Input's string overloads look names up through TryParse.
 */
namespace Engine;

/// <summary>
/// Key names as bindings and scripts write them: the enum spellings ("Space", "JoystickButton7") and the
/// lower-case names ("space", "left shift", "joystick button 7", "joystick 2 button 3", "mouse 0", "a", "1",
/// "[1]" for the keypad, "up", "f1"). Matching ignores case.
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> byName = Build();

    /// <summary>
    /// Outer spaces are trimmed but inner ones count, so " left shift " matches and "left  shift"
    /// with two spaces does not. Null returns false without a lookup, which is why key is assigned
    /// first.
    /// </summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        return name != null && byName.TryGetValue(name.Trim(), out key);
    }

    /// <summary>The display name of a key: its enum spelling.</summary>
    public static string DisplayName(KeyCode key) => key.ToString();

    static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<KeyCode>()) d[k.ToString()] = k;
        // This and the loops below add an offset to a first member, so they rely on each family
        // having consecutive values in KeyCode.
        for (int i = 0; i < 26; i++) d[((char)('a' + i)).ToString()] = KeyCode.A + i;
        for (int i = 0; i < 10; i++)
        {
            // A bare digit is the top-row key and a bracketed one the keypad: "1" is Alpha1, "[1]"
            // is Keypad1.
            d[i.ToString()] = KeyCode.Alpha0 + i;
            d[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        for (int i = 1; i <= 15; i++) d[$"f{i}"] = KeyCode.F1 + (i - 1);
        for (int i = 0; i < 7; i++) d[$"mouse {i}"] = KeyCode.Mouse0 + i;
        for (int b = 0; b < 20; b++)
        {
            d[$"joystick button {b}"] = KeyCode.JoystickButton0 + b;
            // Joysticks count from 1 in names, with 20 slots each. InputSystem fills only the
            // first four blocks from its pads.
            for (int j = 1; j <= 8; j++) d[$"joystick {j} button {b}"] = KeyCode.Joystick1Button0 + (j - 1) * 20 + b;
        }
        (string, KeyCode)[] named =
        [
            ("space", KeyCode.Space), ("return", KeyCode.Return), ("enter", KeyCode.KeypadEnter), ("escape", KeyCode.Escape),
            ("backspace", KeyCode.Backspace), ("tab", KeyCode.Tab), ("delete", KeyCode.Delete), ("insert", KeyCode.Insert),
            ("home", KeyCode.Home), ("end", KeyCode.End), ("page up", KeyCode.PageUp), ("page down", KeyCode.PageDown),
            ("up", KeyCode.UpArrow), ("down", KeyCode.DownArrow), ("left", KeyCode.LeftArrow), ("right", KeyCode.RightArrow),
            ("left shift", KeyCode.LeftShift), ("right shift", KeyCode.RightShift), ("left ctrl", KeyCode.LeftControl),
            ("right ctrl", KeyCode.RightControl), ("left alt", KeyCode.LeftAlt), ("right alt", KeyCode.RightAlt),
            ("left cmd", KeyCode.LeftCommand), ("right cmd", KeyCode.RightCommand), ("caps lock", KeyCode.CapsLock),
            ("numlock", KeyCode.Numlock), ("scroll lock", KeyCode.ScrollLock), ("pause", KeyCode.Pause), ("menu", KeyCode.Menu),
            ("[.]", KeyCode.KeypadPeriod), ("[/]", KeyCode.KeypadDivide), ("[*]", KeyCode.KeypadMultiply),
            ("[-]", KeyCode.KeypadMinus), ("[+]", KeyCode.KeypadPlus), ("equals", KeyCode.KeypadEquals),
            (",", KeyCode.Comma), (".", KeyCode.Period), ("/", KeyCode.Slash), (";", KeyCode.Semicolon), ("'", KeyCode.Quote),
            ("[", KeyCode.LeftBracket), ("]", KeyCode.RightBracket), ("\\", KeyCode.Backslash), ("-", KeyCode.Minus),
            ("=", KeyCode.Equals), ("`", KeyCode.BackQuote),
        ];
        // Written last, so these win over the names above.
        foreach (var (n, k) in named) d[n] = k;
        return d;
    }
}
