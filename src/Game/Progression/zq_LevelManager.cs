using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// The level table (asset "LevelManager") and the score-to-level lookup: the local player's from the account's
/// saved score, other players' from their "TotalScore" property.
/// </summary>
public sealed class zq_LevelManager : ILevelLink
{
    public const string AssetName = "LevelManager";
    public const string NoLevelsWarning = "There is not levels setup yet!";

    public List<LevelInfo> Levels = new();
    public bool UpdateLevelsInMidGame = true;
    public bool isNewLevel;
    public int LastLevel;

    static zq_LevelManager? instance;

    public static zq_LevelManager Instance => instance ??= Prepared(DataAssets.Load<zq_LevelManager>(AssetName));

    /// <summary>Drops the cached table (tests that set their own).</summary>
    public static void Reset() => instance = null;

    /// <summary>Uses this table from now on (tests, and a host that ships another).</summary>
    public static void Use(zq_LevelManager manager) => instance = Prepared(manager);

    static zq_LevelManager Prepared(zq_LevelManager manager)
    {
        // The shown number is always the index + 1, whatever the file says.
        for (int i = 0; i < manager.Levels.Count; i++) manager.Levels[i].LevelID = i + 1;
        return manager;
    }

    public int CurrentLevelId => GetLevelID();

    public int GetLevelID(int score)
    {
        if (Levels.Count == 0)
        {
            Log.Warning(NoLevelsWarning);
            return 0;
        }
        if (score >= Levels[^1].ScoreNeeded) return Levels.Count - 1;
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i].ScoreNeeded > score) return Math.Max(i - 1, 0);
        return Levels.Count - 1;
    }

    /// <summary>The local player's level index: from the signed-in account's score; 0 for guests and without an account.</summary>
    public int GetLevelID() => Levels.Count == 0 ? 0 : GetLevelID(zq_DataBase.IsUserLogged ? zq_DataBase.LocalLoggedUser.Score : 0);

    public LevelInfo GetLevel(int score) => Levels[GetLevelID(score)];

    public LevelInfo? GetLevel() => Levels.Count == 0 ? null : Levels[GetLevelID()];

    /// <summary>The level after the score's one; the last level is its own next.</summary>
    public LevelInfo GetNextLevel(int score) => Levels[Math.Min(GetLevelID(score) + 1, Levels.Count - 1)];

    public LevelInfo GetLevelByID(int index) => Levels[Math.Clamp(index, 0, Levels.Count - 1)];

    /// <summary>Another player's level from its "TotalScore" (0 when absent), with its running match score when asked.</summary>
    public LevelInfo? GetPlayerLevelInfo(Player player)
    {
        if (Levels.Count == 0) return null;
        int score = player.CustomProperties.TryGetValue(PropertiesKeys.PlayerTotalScore, out var total) && NetValue.TryInt(total, out int t) ? t : 0;
        if (UpdateLevelsInMidGame) score += player.GetPlayerScore();
        return GetLevel(score);
    }

    /// <summary>The account holder's saved score (a guest's record too), else 0.</summary>
    public int GetSavedScore() => zq_DataBase.Instance is { } holder ? holder.LocalUser.Score : 0;

    public int GetRuntimeLocalScore() => GetSavedScore() + (zq_VelorNetwork.LocalPlayer?.GetPlayerScore() ?? 0);

    public int GetRuntimeLevelID() => GetLevelID(GetRuntimeLocalScore());

    /// <summary>How far the score is into its level; 0 at the last level, which has no next threshold.</summary>
    public float GetRelaviteScorePercentage(int score)
    {
        int i = GetLevelID(score);
        if (i + 1 >= Levels.Count) return 0f;
        int from = Levels[i].ScoreNeeded, to = Levels[i + 1].ScoreNeeded;
        return to - from <= 0 ? 0f : (score - from) / (float)(to - from);
    }

    /// <summary>Every weapon (and operator, once they have data) that unlocks by level.</summary>
    public List<UnlockInfo> GetFullUnlockList(bool sortAsc)
    {
        var list = new List<UnlockInfo>();
        foreach (var weapon in zq_GameData.Instance?.AllWeapons ?? [])
            if (weapon.Unlockability.AllowUnlockByLevel())
                list.Add(new UnlockInfo { Name = weapon.Name, Preview = weapon.GunIcon, UnlockLevel = weapon.Unlockability.UnlockAtLevel });
        if (sortAsc) list.Sort((a, b) => a.UnlockLevel.CompareTo(b.UnlockLevel));
        return list;
    }

    public List<UnlockInfo> GetUnlocksList(int fromScore, int count)
    {
        int from = GetLevelID(fromScore);
        var kept = GetFullUnlockList(true).Where(u => u.UnlockLevel >= from).ToList();
        return count > 0 && count < kept.Count ? kept.GetRange(0, count) : kept;
    }

    /// <summary>Plugs the table in as the unlock rules' level source and follows the account's updates.</summary>
    public void Initialize()
    {
        KitLinks.Level = this;
        if (zq_DataBase.Instance is null) return;
        zq_DataBase.OnUpdateData -= OnDataUpdate;
        zq_DataBase.OnUpdateData += OnDataUpdate;
    }

    public void GetInfo() => LastLevel = GetLevelID();

    public void Refresh() => isNewLevel = false;

    public void Check(int score)
    {
        if (GetLevelID(score) > LastLevel) isNewLevel = true;
    }

    void OnDataUpdate(LoginUserInfo record)
    {
        if (zq_DataBase.IsUserLogged) Check(zq_DataBase.LocalLoggedUser.Score);
    }
}
