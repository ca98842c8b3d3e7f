using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Whether the player's game input is open: the cursor is locked, no chat input takes the keys and no
/// control (the rebinding window waiting for a key, a menu) holds focus. Read on every query, never cached;
/// the chats, the in-match menu and the rebinding window set the seams below.
/// </summary>
public static class zq_InputFocus
{
    /// <summary>The in-match menu's cursor state; while nothing is plugged in, the engine cursor's lock.</summary>
    public static Func<bool>? CursorLockedSource { get; set; }

    /// <summary>Set by a chat input (room chat, lobby chat) while it has the keys. The game data's isChating counts too.</summary>
    public static bool isChatOpen { get; set; }

    /// <summary>Set by a control that takes the keys for itself, such as the rebinding window waiting for a key.</summary>
    public static bool controlHoldsFocus { get; set; }

    public static bool isCursorLocked => CursorLockedSource?.Invoke() ?? Cursor.lockState == CursorLockMode.Locked;

    /// <summary>A chat input has the keys. The game data is only read once it is loaded: asking must not load it.</summary>
    public static bool isChatting => isChatOpen || (zq_GameData.isDataCached && zq_GameData.Instance is { isChating: true });

    /// <summary>The player has focus: gated actions and axes answer.</summary>
    public static bool HasFocus => isCursorLocked && !isChatting && !controlHoldsFocus;

    /// <summary>Unplugs every seam (tests, a host that shuts down).</summary>
    public static void Reset()
    {
        CursorLockedSource = null;
        isChatOpen = false;
        controlHoldsFocus = false;
    }
}
