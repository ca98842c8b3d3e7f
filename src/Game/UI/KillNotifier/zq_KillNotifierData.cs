using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The kill-streak steps and how their pop-ups show (data asset "KillNotifierData").</summary>
public sealed class zq_KillNotifierData
{
    public const string AssetName = "KillNotifierData";
    public const string HeadshotKey = "headshot";

    /// <summary>Step n of a streak uses entry n − 1; streaks past the end use the last entry.</summary>
    public List<KillStreakInfo> KillsStreaks = new();
    public List<SpecialKillNotifier> specialNotifications = new();
    public float TimeToShow = 3f;
    public float volumeMultiplier = 1f;
    public bool OverrideOnNewStreak = true;
    public bool prioretizeHeadShotNotification;
    public KillNotifierTextType killNotifierTextType = KillNotifierTextType.KillCount;
    public string killCountFormat = "{0} Kill";

    static zq_KillNotifierData? instance;

    public static zq_KillNotifierData Instance => instance ??= DataAssets.Load<zq_KillNotifierData>(AssetName);

    /// <summary>Forgets the loaded asset (tests).</summary>
    public static void Unload() => instance = null;

    /// <summary>The step for the n-th kill of a streak; null with an empty table.</summary>
    public KillStreakInfo? GetKillStreakInfo(int n)
    {
        if (KillsStreaks.Count == 0) return null;
        return KillsStreaks[Math.Clamp(n - 1, 0, KillsStreaks.Count - 1)];
    }

    public bool TryGetNotification(string key, out KillStreakInfo? info)
    {
        foreach (var special in specialNotifications)
            if (special.key == key)
            {
                info = special.info;
                return true;
            }
        info = null;
        return false;
    }
}
