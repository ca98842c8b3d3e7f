using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// What gameplay asks: one call per game action and the four movement and look axes. While the player has
/// no focus (a menu unlocked the cursor, a chat or a control has the keys) actions answer false and axes 0,
/// and the input map is not asked at all, so nothing pressed meanwhile shows up afterwards.
/// </summary>
public static class zq_GameInput
{
    const int CachedSlots = 10;
    static readonly string[] slotNames = BuildSlotNames();

    public static bool Fire(GameInputType type) => GetInputManager("Fire", type);

    /// <summary>With run-with-button off, full forward runs (and is not gated).</summary>
    public static bool Run(GameInputType type) =>
        zq_Input.InputData.runWithButton ? GetInputManager("Run", type) : Input.GetAxisRaw("Vertical") >= 1f;

    public static bool Aim(GameInputType type) => GetInputManager("Aim", type);
    public static bool Crouch(GameInputType type) => GetInputManager("Crouch", type);
    public static bool Stealth(GameInputType type) => GetInputManager("Stealth", type);
    public static bool Jump(GameInputType type) => GetInputManager("Jump", type);
    public static bool Interact(GameInputType type) => GetInputManager("Interact", type);
    public static bool Reload(GameInputType type) => GetInputManager("Reload", type);

    /// <summary>The action "Weapon1" .. "Weapon4" for slots 1 to 4.</summary>
    public static bool WeaponSlot(int slotID, GameInputType type) => GetInputManager(SlotName(slotID), type);

    public static bool QuickMelee(GameInputType type) => GetInputManager("FastKnife", type);
    public static bool QuickNade(GameInputType type) => GetInputManager("QuickNade", type);
    public static bool Scoreboard(GameInputType type) => GetInputManager("Scoreboard", type);
    public static bool SwitchFireMode(GameInputType type) => GetInputManager("FireType", type);
    public static bool GeneralChat(GameInputType type) => GetInputManager("GeneralChat", type);
    public static bool TeamChat(GameInputType type) => GetInputManager("TeamChat", type);
    public static bool ThrowKit(GameInputType type) => GetInputManager("ThrowItem", type);
    public static bool Talk(GameInputType type) => GetInputManager("VoiceTalk", type);
    public static bool ChangeView(GameInputType type) => GetInputManager("SwitchView", type);

    /// <summary>
    /// Answers even without focus, so the key that opened a menu also closes it. With a gamepad map: Start went
    /// down this frame, whatever is asked; else Escape.
    /// </summary>
    public static bool Pause(GameInputType type) =>
        zq_Input.isGamePad ? zq_Input.isStartPad : GetButton(KeyCode.Escape, type, overrideBlockers: true);

    public static float Vertical => zq_InputFocus.HasFocus ? zq_Input.VerticalAxis : 0f;
    public static float Horizontal => zq_InputFocus.HasFocus ? zq_Input.HorizontalAxis : 0f;
    /// <summary>Mouse (and right stick) movement, not rebindable.</summary>
    public static float MouseX => zq_InputFocus.HasFocus ? Input.GetAxisRaw("Mouse X") : 0f;
    public static float MouseY => zq_InputFocus.HasFocus ? Input.GetAxisRaw("Mouse Y") : 0f;

    /// <summary>A named action of the input map, gated unless <paramref name="overrideBlockers"/>.</summary>
    public static bool GetInputManager(string key, GameInputType type, bool overrideBlockers = false)
    {
        if (!overrideBlockers && !zq_InputFocus.HasFocus) return false;
        return type switch
        {
            GameInputType.Down => zq_Input.isButtonDown(key),
            GameInputType.Hold => zq_Input.isButton(key),
            _ => zq_Input.isButtonUp(key),
        };
    }

    /// <summary>A platform key, gated unless <paramref name="overrideBlockers"/>.</summary>
    public static bool GetButton(KeyCode keyCode, GameInputType type, bool overrideBlockers = false)
    {
        if (!overrideBlockers && !zq_InputFocus.HasFocus) return false;
        return type switch
        {
            GameInputType.Down => Input.GetKeyDown(keyCode),
            GameInputType.Hold => Input.GetKey(keyCode),
            _ => Input.GetKeyUp(keyCode),
        };
    }

    /// <summary>A platform key by name ("space", "joystick button 7"), gated unless <paramref name="overrideBlockers"/>.</summary>
    public static bool GetButton(string keyName, GameInputType type, bool overrideBlockers = false)
    {
        if (!overrideBlockers && !zq_InputFocus.HasFocus) return false;
        return type switch
        {
            GameInputType.Down => Input.GetKeyDown(keyName),
            GameInputType.Hold => Input.GetKey(keyName),
            _ => Input.GetKeyUp(keyName),
        };
    }

    // The names are made once so asking for a slot every frame allocates nothing.
    static string SlotName(int slotID) =>
        (uint)slotID < CachedSlots ? slotNames[slotID] : string.Format(CultureInfo.InvariantCulture, "Weapon{0}", slotID);

    static string[] BuildSlotNames()
    {
        var names = new string[CachedSlots];
        for (int i = 0; i < names.Length; i++) names[i] = string.Format(CultureInfo.InvariantCulture, "Weapon{0}", i);
        return names;
    }
}
