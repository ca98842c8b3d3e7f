/*
 * Gives static access to the window's size and mode through a replaceable display object. Screen
 * stores no size or mode itself: each read asks the current Display, and changes go to its
 * SetResolution. Until another display is assigned, a NullDisplay answers, which simply remembers
 * what it was last given.
 */
namespace Engine;

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }

public readonly record struct Resolution(int width, int height, int refreshRate = 60)
{
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

/// <summary>What the screen facade asks of the window (or of the headless stand-in).</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }
    float Dpi { get; }
    FullScreenMode Mode { get; }
    Resolution[] Resolutions { get; }
    void SetResolution(int width, int height, FullScreenMode mode);
}

/// <summary>A display without a window: it takes every size it is given.</summary>
public sealed class NullDisplay(int width = 1280, int height = 720) : IDisplay
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public float Dpi => 96f;
    public FullScreenMode Mode { get; private set; } = FullScreenMode.Windowed;
    public Resolution[] Resolutions { get; } = [new(1280, 720), new(1600, 900), new(1920, 1080)];

    public void SetResolution(int width, int height, FullScreenMode mode)
    {
        Width = width;
        Height = height;
        Mode = mode;
    }
}

/// <summary>The game window's size and mode. Pixel coordinates start at the bottom-left corner.</summary>
public static class Screen
{
    public static IDisplay Display { get; set; } = new NullDisplay();

    public static int width => Display.Width;
    public static int height => Display.Height;
    public static float dpi => Display.Dpi;
    public static Resolution[] resolutions => Display.Resolutions;
    /// <summary>
    /// The refresh rate isn't asked of the display; it is the record's default of 60.
    /// </summary>
    public static Resolution currentResolution => new(Display.Width, Display.Height);

    public static FullScreenMode fullScreenMode
    {
        get => Display.Mode;
        // Sends the current size along with the new mode, because the display takes both in one
        // call.
        set => Display.SetResolution(width, height, value);
    }

    public static bool fullScreen
    {
        // Every mode but Windowed reads as full screen, MaximizedWindow included. Setting true
        // picks FullScreenWindow, so it also moves a display out of ExclusiveFullScreen.
        get => Display.Mode != FullScreenMode.Windowed;
        set => fullScreenMode = value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
    }

    public static void SetResolution(int width, int height, bool fullscreen) =>
        SetResolution(width, height, fullscreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);

    public static void SetResolution(int width, int height, FullScreenMode mode)
    {
        // Both sides must lie in 1..16384, limits included. Anything else is logged and dropped
        // without an exception, leaving the display's size and mode as they were.
        if (width < 1 || height < 1 || width > 16384 || height > 16384)
        {
            Log.Warning($"Screen.SetResolution({width}, {height}) ignored: size out of range");
            return;
        }
        Display.SetResolution(width, height, mode);
    }
}
