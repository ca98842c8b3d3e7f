/*
 * Compares two weapons stat by stat on the sliders. Compare divides each reading by the largest
 * value among all weapons and passes both fractions to the slider, which turns them over where
 * less is better.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;

namespace TARQ.Addon.ClassCustomization;

/// <summary>The comparison panel: accuracy, damage and range (more is better), fire rate and weight (less is better).</summary>
public sealed class zq_WeaponsDetailsWindow : Behaviour
{
    public List<zq_CompareSlider?> statSliders = new();
    public Text? compareWithText;

    [NonCloned] Dictionary<string, float>? maxStats;

    /// <summary>
    /// The order must match statSliders, since Compare pairs the two by index.
    /// </summary>
    static readonly (string Name, Func<zq_GunInfo, float> Read, bool LessIsBetter)[] Stats =
    [
        ("accuracy", g => g.Accuracy, false), ("damage", g => g.Damage, false), ("range", g => g.Range, false),
        ("rate", g => g.FireRate, true), ("mobility", g => g.Weight, true),
    ];

    Dictionary<string, float> MaxStats()
    {
        // Worked out once and then reused, so weapon values changed afterwards don't alter the
        // scale.
        if (maxStats is not null) return maxStats;
        maxStats = new Dictionary<string, float>();
        var weapons = zq_GameData.Instance?.AllWeapons ?? [];
        foreach (var (name, read, _) in Stats) maxStats[name] = weapons.Count == 0 ? 0f : weapons.Max(read);
        return maxStats;
    }

    public void Compare(WeaponItemData? current, WeaponItemData? next)
    {
        if (current?.Info is not { } a || next?.Info is not { } b) return;
        var max = MaxStats();
        for (int i = 0; i < Stats.Length && i < statSliders.Count; i++)
        {
            var (name, read, less) = Stats[i];
            float m = max[name];
            if (m <= 0f || !statSliders[i]) continue;
            // With a largest fire rate of 0.2, readings of 0.1 and 0.05 become 0.5 and 0.25, then
            // 0.5 and 0.75 once turned over, so the new weapon shows as better.
            statSliders[i]!.Set(read(a) / m, read(b) / m, less);
        }
        compareWithText?.SetPlainText("Stats compared to " + current.Name);
    }
}
