using System.Globalization;
using Engine;

public static partial class zq_DataBaseUtils
{
    // The en-US general date and time (month/day/year, 12-hour clock), spelled out: the game runs without culture data.
    const string LockFormat = "M/d/yyyy h:mm:ss tt";

    static string LockKey => Encrypt("rovn.ll.time");

    /// <summary>Keeps the moment the sign-in lock ends (UTC), ciphered.</summary>
    public static void StoreLoginBlock(DateTime untilUtc) =>
        SettingsStore.SetString(LockKey, Encrypt(untilUtc.ToString(LockFormat, CultureInfo.InvariantCulture)));

    public static void DeleteLoginBlock() => SettingsStore.DeleteKey(LockKey);

    /// <summary>The stored end of the lock; false when none is stored or it cannot be read.</summary>
    public static bool TryGetLoginBlock(out DateTime untilUtc)
    {
        untilUtc = default;
        var stored = SettingsStore.GetString(LockKey);
        if (stored.Length == 0) return false;
        return DateTime.TryParseExact(Decrypt(stored), LockFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out untilUtc);
    }

    /// <summary>True while a stored lock has minutes or seconds left.</summary>
    public static bool IsLoginBlocked()
    {
        if (!TryGetLoginBlock(out var until)) return false;
        var remaining = until - DateTime.UtcNow;
        return remaining.Minutes > 0 || remaining.Seconds > 0;
    }
}
