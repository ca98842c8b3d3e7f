namespace Engine;

/// <summary>Scene-wide look: ambient light and the sky colour cameras clear to.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.35f, 0.37f, 0.42f);
    public static Color skyColor = new(0.45f, 0.62f, 0.85f);
    public static Color horizonColor = new(0.78f, 0.84f, 0.9f);

    /// <summary>Back to the defaults (a new scene).</summary>
    public static void Reset()
    {
        ambientLight = new(0.35f, 0.37f, 0.42f);
        skyColor = new(0.45f, 0.62f, 0.85f);
        horizonColor = new(0.78f, 0.84f, 0.9f);
    }
}
