namespace TARQ.Runtime;

/// <summary>The parts of the match HUD that the match flow drives; each is skipped while no HUD exists.</summary>
public interface IMatchHudLink
{
    void ShowWaitingText(string text);

    void HideWaitingText();

    /// <summary>Fades to black (fadeIn) or back; with goToLobby it ends in the menu scene.</summary>
    void FinalFade(bool fadeIn, bool goToLobby, float delay);

    void SetCrosshair(bool visible);

    /// <summary>The player HUD, shown while the local player is in play.</summary>
    void SetPlayerHud(bool active);

    /// <summary>The HUD's automatic-team state; the team menu hides while it is shown.</summary>
    void SetAutoTeamState(bool active);

    /// <summary>Shows the team menu with its join buttons.</summary>
    void ShowTeamMenu();

    /// <summary>Shows or hides the in-match menu (pause).</summary>
    void SetMenuVisible(bool visible);

    /// <summary>Resets the HUD for a new round.</summary>
    void ResetForRound();

    /// <summary>The HUD's time text, used by the match clock unless the scene gave it another.</summary>
    ITextDisplay? TimeText { get; }

    /// <summary>Whether the HUD shows the top score board (score panels only show then).</summary>
    bool ShowsTopScoreBoard { get; }
}
