/*
 * Reports the Raylib window's size, DPI and resolutions, and switches it between windowed and
 * fullscreen. Sizes and DPI are read live, while the mode is whatever SetResolution last stored
 * and the resolution list is built on first read and then kept. The window has to be open first.
 */
using static Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>The game window as the screen facade sees it.</summary>
public sealed class RaylibDisplay : IDisplay
{
    FullScreenMode mode = FullScreenMode.Windowed;
    Resolution[]? resolutions;

    public int Width => GetScreenWidth();
    public int Height => GetScreenHeight();
    /// <summary>
    /// A scale of 1 counts as 96 DPI, so 1.5 gives 144.
    /// </summary>
    public float Dpi => 96f * GetWindowScaleDPI().X;
    public FullScreenMode Mode => mode;

    /// <summary>Common sizes that fit the current monitor, and the monitor's own size.</summary>
    public Resolution[] Resolutions => resolutions ??= ListResolutions();

    public void SetResolution(int width, int height, FullScreenMode next)
    {
        bool wantFull = next != FullScreenMode.Windowed;
        // ToggleFullscreen only flips the state, hence the checks. Fullscreen is left before
        // resizing and entered after it, so the new size is applied while windowed.
        if (IsWindowFullscreen() && !wantFull) ToggleFullscreen();
        SetWindowSize(width, height);
        if (wantFull && !IsWindowFullscreen()) ToggleFullscreen();
        mode = next;
    }

    static Resolution[] ListResolutions()
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m), hz = Math.Max(30, GetMonitorRefreshRate(m));
        var list = new List<Resolution>();
        foreach (var (w, h) in new[] { (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
            if (mw == 0 || (w <= mw && h <= mh)) list.Add(new Resolution(w, h, hz));
        // A 1440 x 900 monitor gets the three sizes up to 1366 x 768, then its own. A reported
        // width of 0 keeps the whole list and adds nothing.
        if (mw > 0 && !list.Exists(r => r.width == mw && r.height == mh)) list.Add(new Resolution(mw, mh, hz));
        return list.ToArray();
    }
}
