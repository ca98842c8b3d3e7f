using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Small shared helpers: cursor, common checks and lookups. The helpers over audio, renderers, animators, decals
/// and web requests live next to those systems, in their own part of this class.
/// </summary>
public static partial class zq_UtilityHelper
{
    /// <summary>While set, nothing may change the cursor (a window that needs it keeps it).</summary>
    public static bool BlockCursorForUser = false;

    static readonly Vector3 forward = new(0f, 0f, 1f);

    public static Vector3 VectorForward => forward;

    /// <summary>A new empty keyed table for network messages.</summary>
    public static Dictionary<string, object?> CreateVelorHashTable() => new();

    /// <summary>Hides the cursor when locking, shows it otherwise; it is never confined.</summary>
    public static void LockCursor(bool @lock)
    {
        if (BlockCursorForUser) return;
        KitLinks.Cursor?.SetVisible(!@lock);
    }

    /// <summary>Captures the mouse for looking and hides the cursor, or frees and shows it (the match's own lock).</summary>
    public static void CaptureCursor(bool locked)
    {
        if (BlockCursorForUser) return;
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
        LockCursor(locked);
    }

    /// <summary>The touch profile (the desktop build reports false).</summary>
    public static bool isMobile => Application.isMobilePlatform;

    public static bool GetCursorState => true;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The first object below <paramref name="root"/> with this name, depth first.</summary>
    public static GameObject? FindInChildren(GameObject root, string name, bool inactiveObjects = false)
    {
        foreach (var child in root.transform.GetChildren())
        {
            var go = child.gameObject;
            if (!inactiveObjects && !go.activeSelf) continue;
            if (go.name == name) return go;
            var found = FindInChildren(go, name, inactiveObjects);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Reads both team scores of the current room; None outside a room.</summary>
    public static Team CheckIfATeamWon(int goal)
    {
        var props = KitLinks.Network?.CurrentRoom?.CustomProperties;
        if (props is null) return Team.None;
        NetValue.TryInt(props, "rTs1", out int team1);
        NetValue.TryInt(props, "rTs2", out int team2);
        return CheckIfATeamWon(team1, team2, goal);
    }

    /// <summary>None while neither team reached the goal; else the team with more, All on a tie.</summary>
    public static Team CheckIfATeamWon(int team1Score, int team2Score, int goal)
    {
        if (team1Score < goal && team2Score < goal) return Team.None;
        if (team1Score == team2Score) return Team.All;
        return team1Score > team2Score ? Team.Team1 : Team.Team2;
    }

    /// <summary>Orders participants by kills, fewest first.</summary>
    public static int GetSortPlayerByKills(TARQPlayer a, TARQPlayer b) =>
        (a.GetPlayerPropertie("Kills") ?? 0) - (b.GetPlayerPropertie("Kills") ?? 0);
}
