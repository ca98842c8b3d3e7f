using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps the log line and the busy line just under the shown login window: each window's backing ends at its own
/// height, and a line left at the frame's bottom would float far below a short window.
/// </summary>
public sealed class LoginLinesUnderWindow : Behaviour
{
    public zq_PavixUI? ui;
    /// <summary>The top edge of the windows' frame, from the canvas centre.</summary>
    public float frameTop;
    [NonCloned] public readonly List<(RectTransform Line, float Gap)> lines = new();
    int placedFor = -1;

    protected override void Update()
    {
        if (ui is null || ui.CurrentWindow == placedFor) return;
        int shown = ui.CurrentWindow;
        if (shown < 0 || shown >= ui.windows.Count || ui.windows[shown].Window?.transform.Find(LoginSceneWindows.BackingName) is not { } backing) return;
        placedFor = shown;
        float bottom = frameTop - backing.gameObject.rectTransform.sizeDelta.Y;
        foreach (var (line, gap) in lines) line.anchoredPosition = new Vector2(line.anchoredPosition.X, bottom - gap);
    }
}
