using Engine;

namespace TARQ.Runtime;

/// <summary>The match facts a bullet hit needs: the mode and friendly fire, read from the game manager.</summary>
public static class WeaponMatchRules
{
    /// <summary>Free-for-all, and also no match at all (a test range has no teams).</summary>
    public static bool IsOneTeamMode => zq_GameManager.Instance is not { } manager || manager.isOneTeamMode;

    public static bool FriendlyFire =>
        zq_GameManager.Instance?.Client?.CurrentRoom is { } room
        && NetValue.TryBool(room.CustomProperties, PropertiesKeys.RoomFriendlyFire, out bool on) && on;

    /// <summary>True when <paramref name="t"/> is <paramref name="other"/> or lies below it.</summary>
    public static bool IsUnder(Transform t, Transform? other) => other != null && t.IsChildOf(other);
}
