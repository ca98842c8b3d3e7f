using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// Opens the scoreboard while the scoreboard key is held (the room menu asks for the window "scoreboard"). It
/// stands in for the pause menu's scoreboard window until the pause menu exists.
/// </summary>
public sealed class HudScoreboardWindow : Behaviour, IPauseMenuLink
{
    public const string ScoreboardWindow = zq_RoomMenu.ScoreboardWindow;

    public bool IsOpen { get; private set; }

    public void OpenWindow(string window)
    {
        if (window.Length > 0 && window != ScoreboardWindow) return;
        IsOpen = true;
        zq_PlayerScoreboardBase.Instance?.SetActive(true, false);
    }

    public void CloseWindow(string window)
    {
        if (window.Length > 0 && window != ScoreboardWindow) return;
        IsOpen = false;
        zq_PlayerScoreboardBase.Instance?.SetActive(false, false);
    }
}
