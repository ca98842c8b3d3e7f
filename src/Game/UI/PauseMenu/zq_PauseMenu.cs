/*
 * Opens, switches and closes the named windows of the pause menu. OpenMenu shows the three
 * layouts, then goes through OpenWindow by name to OpenWindow by index, which records
 * CurrentWindow and shows that window. Opening a window alone does not set isMenuOpen, so the menu
 * still counts as closed.
 */
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>
/// The pause menu: a header (title and window buttons), a body holding the named windows (the scoreboard first)
/// and a footer (resume, leave, suicide, change team). It keeps the current window while closed.
/// </summary>
public sealed class zq_PauseMenu : zq_PauseMenuBase
{
    public string firstWindow = zq_RoomMenu.ScoreboardWindow;
    public List<MenuWindow> windows = new();
    public Action? onOpen;
    public Action? onClose;
    public GameObject? content;
    /// <summary>Header, body and footer.</summary>
    public GameObject?[] layoutRoots = new GameObject?[3];

    protected override void Start()
    {
        // A menu already opened before Start runs is left open.
        if (!isMenuOpen) CloseMenu();
    }

    public override void OpenMenu(string windowName)
    {
        if (string.IsNullOrEmpty(windowName)) windowName = firstWindow;
        SetActiveLayouts(LayoutPart.Header | LayoutPart.Body | LayoutPart.Footer);
        OpenWindow(windowName);
        // Set last: were it already true, OpenWindow would return early for the remembered window
        // and leave the content hidden.
        isMenuOpen = true;
    }

    public override void OpenWindow(string windowName)
    {
        int index = WindowTabs.IndexOf(windows, windowName, "Pause window");
        if (index >= 0) OpenWindow(index);
    }

    public override void OpenWindow(int windowIndex)
    {
        // The unsigned cast turns -1 into a huge number, so one comparison rejects both negative
        // and too large indexes.
        if ((uint)windowIndex >= (uint)windows.Count) return;
        if (windowIndex == CurrentWindow && isMenuOpen) return;
        content?.SetActive(true);
        CurrentWindow = windowIndex;
        WindowTabs.Show(windows, windowIndex);
        onOpen?.Invoke();
    }

    public override void CloseMenu()
    {
        isMenuOpen = false;
        onClose?.Invoke();
        content?.SetActive(false);
    }

    public override void CloseWindow(string windowName)
    {
        var window = windows.Find(w => w.Name == windowName);
        if (window?.Window is not null) window.SetActive(false);
    }

    public override void SetActiveLayouts(LayoutPart layouts)
    {
        Set(0, LayoutPart.Header);
        Set(1, LayoutPart.Body);
        Set(2, LayoutPart.Footer);

        void Set(int slot, LayoutPart part)
        {
            // With Body alone (2), 2 & 1 is 0 and hides the header, while 2 & 2 shows the body.
            if (slot < layoutRoots.Length) layoutRoots[slot]?.SetActive((layouts & part) != 0);
        }
    }

    protected override void HideContent() => content?.SetActive(false);

    public bool IsWindowOpen(string windowName) =>
        CurrentWindow >= 0 && CurrentWindow < windows.Count && windows[CurrentWindow].Name == windowName;
}
