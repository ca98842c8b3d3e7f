using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The resolutions offered to the player: the platform's list with refresh-rate variants of one size listed once,
/// each named "W X H". Indexes stored under "Resolution" are indexes into the platform's list.
/// </summary>
public static class ResolutionHandler
{
    public sealed record ResolutionEntry(int index, string name, Resolution resolution);

    public static List<ResolutionEntry> resolutions { get; private set; } = new();
    /// <summary>The current entry's index in the platform list.</summary>
    public static int currentAbsoluteIndex { get; private set; } = -1;
    /// <summary>The current entry's index in <see cref="resolutions"/>.</summary>
    public static int currentRelativeIndex { get; private set; } = -1;

    public static void Refresh(zq_RuntimeSettingsProfile? profile)
    {
        var platform = Screen.resolutions;
        resolutions = new List<ResolutionEntry>();
        for (int i = 0; i < platform.Length; i++)
        {
            var r = platform[i];
            if (resolutions.Any(e => e.resolution.width == r.width && e.resolution.height == r.height)) continue;
            resolutions.Add(new ResolutionEntry(i, string.Format(CultureInfo.InvariantCulture, "{0} X {1}", r.width, r.height), r));
        }

        var current = Screen.currentResolution;
        int stored = StoredIndex(profile, platform.Length);
        if (stored >= 0) current = platform[stored];
        currentRelativeIndex = resolutions.FindIndex(e => e.resolution.width == current.width && e.resolution.height == current.height);
        currentAbsoluteIndex = currentRelativeIndex >= 0 ? (stored >= 0 ? stored : resolutions[currentRelativeIndex].index) : -1;
    }

    /// <summary>Choosing entry <paramref name="relativeIndex"/> stores its platform index.</summary>
    public static void Select(zq_RuntimeSettingsProfile profile, int relativeIndex, bool autoSave)
    {
        if (relativeIndex < 0 || relativeIndex >= resolutions.Count) return;
        currentRelativeIndex = relativeIndex;
        currentAbsoluteIndex = resolutions[relativeIndex].index;
        profile.SetSettingOf("Resolution", currentAbsoluteIndex, autoSave);
    }

    /// <summary>The stored platform resolution, or the current size when none (or an index past the list) is stored.</summary>
    public static Resolution SelectedPlatformResolution(zq_RuntimeSettingsProfile profile)
    {
        var platform = Screen.resolutions;
        int stored = StoredIndex(profile, platform.Length);
        return stored >= 0 ? platform[stored] : Screen.currentResolution;
    }

    static int StoredIndex(zq_RuntimeSettingsProfile? profile, int count)
    {
        if (profile is null || !profile.HasSettingDefinedFor("Resolution")) return -1;
        int stored = profile.GetSettingOf<int>("Resolution");
        return stored >= 0 && stored < count ? stored : -1;
    }
}
