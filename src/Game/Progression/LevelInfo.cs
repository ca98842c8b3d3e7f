namespace TARQ.Runtime;

/// <summary>One rank of the level table: it begins at <see cref="ScoreNeeded"/> all-time score.</summary>
public sealed class LevelInfo
{
    public string Name = "Level";
    public int ScoreNeeded;
    /// <summary>Image name of the rank's badge.</summary>
    public string Icon = "";
    /// <summary>The number players see: the index in the table + 1.</summary>
    public int LevelID;

    public bool IsReached(int score) => score >= ScoreNeeded;

    public int GetRelativeScore(int score) => score - ScoreNeeded;

    public int ScoreDifferenceWith(LevelInfo other) => other.ScoreNeeded - ScoreNeeded;

    /// <summary>Fraction of the way from this level to <paramref name="level"/>; full when there is no way to go (the last level).</summary>
    public float GetProgressTo(LevelInfo level, int score)
    {
        int span = level.ScoreNeeded - ScoreNeeded;
        return span <= 0 ? 1f : Math.Clamp((score - ScoreNeeded) / (float)span, 0f, 1f);
    }

    public bool IsCurrentLevel(int score) => zq_LevelManager.Instance.GetLevelID(score) + 1 == LevelID;

    public int GetRelativeScoreNeeded()
    {
        if (LevelID < 2) return ScoreNeeded;
        var manager = zq_LevelManager.Instance;
        return manager.GetLevelByID(LevelID - 1).ScoreNeeded - manager.GetLevelByID(LevelID - 2).ScoreNeeded;
    }
}

/// <summary>Something that unlocks at a level: a weapon or an operator.</summary>
public sealed class UnlockInfo
{
    public string Name = "";
    public int UnlockLevel;
    public string Preview = "";
}
