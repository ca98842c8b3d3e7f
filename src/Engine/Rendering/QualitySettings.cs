namespace Engine;

/// <summary>
/// The renderer's quality switches. Multisampling is fixed when the window opens (its graphics context cannot
/// take it up later), so a change holds from the next window on.
/// </summary>
public static class QualitySettings
{
    /// <summary>Samples a pixel: 0 or 1 draws without multisampling, 2 and up asks the window for it.</summary>
    public static int antiAliasing;

    /// <summary>Whether a window opened now asks for multisampling.</summary>
    public static bool WantsMultisampling => antiAliasing >= 2;
}
