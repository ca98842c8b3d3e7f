using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The quality switches the apply step sets. The desktop renderer has a single quality level and no
/// anisotropic filtering yet; anti-aliasing is the engine's multisampling, read when a window opens.
/// </summary>
public static class GraphicsQuality
{
    public static int qualityLevel;
    public static bool anisotropicFiltering;
    public static int antiAliasing
    {
        get => QualitySettings.antiAliasing;
        set => QualitySettings.antiAliasing = value;
    }

    public static void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        _ = applyExpensiveChanges;
        qualityLevel = Math.Max(0, level);
    }
}
