using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// The pause menu's contract. The HUD opens and closes it through <see cref="IPauseMenuLink"/>, where an empty
/// window name means the menu itself; the scoreboard key opens a window on its own (its body only) and its
/// release leaves nothing drawn unless the menu was open.
/// </summary>
public abstract class zq_PauseMenuBase : Behaviour, IPauseMenuLink
{
    public int CurrentWindow = -1;
    public bool isMenuOpen;

    static zq_PauseMenuBase? instance;

    public static zq_PauseMenuBase? Instance => HudInstance.Find(ref instance);

    public static bool IsMenuOpen => Instance is { isMenuOpen: true };

    public abstract void OpenMenu(string windowName);
    public abstract void OpenWindow(string windowName);
    public abstract void OpenWindow(int windowIndex);
    public abstract void CloseMenu();
    public abstract void CloseWindow(string windowName);
    public abstract void SetActiveLayouts(LayoutPart layouts);

    /// <summary>Hides everything the menu draws without raising its close (a window shown on its own goes away).</summary>
    protected abstract void HideContent();

    void IPauseMenuLink.OpenWindow(string window)
    {
        if (string.IsNullOrEmpty(window))
        {
            OpenMenu("");
            return;
        }
        OpenWindow(window);
        if (!isMenuOpen) SetActiveLayouts(LayoutPart.Body);
    }

    void IPauseMenuLink.CloseWindow(string window)
    {
        if (string.IsNullOrEmpty(window))
        {
            CloseMenu();
            return;
        }
        if (isMenuOpen) return;
        CloseWindow(window);
        HideContent();
    }
}
