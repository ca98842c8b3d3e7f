namespace TARQ.Runtime;

/// <summary>
/// The quality switches the apply step sets. The desktop renderer has a single quality level and no
/// anisotropic filtering or anti-aliasing options yet, so these are only kept here for it to read.
/// </summary>
public static class GraphicsQuality
{
    public static int qualityLevel;
    public static bool anisotropicFiltering;
    public static int antiAliasing;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        _ = applyExpensiveChanges;
        qualityLevel = Math.Max(0, level);
    }
}
