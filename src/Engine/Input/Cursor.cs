namespace Engine;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>
/// The mouse pointer. While locked it is hidden and held in the window, and mouse deltas keep coming even at
/// the edge of the screen; the desktop backend applies changes at the start of the next frame.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }
    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
