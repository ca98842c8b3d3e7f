/*
 * Checks how zq_LevelManager finds a level from a score and how zq_LevelChecker announces a level
 * gained by a kill. The manager is a static instance: the constructor installs the thresholds 0,
 * 100 and 300, a test may install others, and Dispose resets it so that no table carries over.
 * Scores are passed in directly or read from the user that AccountRig holds.
 */
using Engine;
using Engine.UI;
using Game.Tests.Accounts;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Progression;

/// <summary>The level table's lookup from all-time score, its edges and the match's level-up pop-up.</summary>
public sealed class LevelTests : IDisposable
{
    readonly AccountRig rig = new();

    public LevelTests() => UseThresholds(0, 100, 300);

    public void Dispose()
    {
        zq_LevelManager.Reset();
        rig.Dispose();
    }

    /// <summary>
    /// Installs the new table as the shared instance and returns it; called without arguments it
    /// gives an empty table.
    /// </summary>
    static zq_LevelManager UseThresholds(params int[] thresholds)
    {
        var manager = new zq_LevelManager { Levels = thresholds.Select(t => new LevelInfo { Name = $"Rank {t}", ScoreNeeded = t }).ToList() };
        zq_LevelManager.Use(manager);
        return manager;
    }

    /// <summary>
    /// A level begins exactly at its threshold: 99 is still index 0 and 100 is index 1. Indexes
    /// count from 0 but LevelID from 1, so a score of 300 gives index 2 and LevelID 3. Negative
    /// scores stay on the first level.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(1000, 2)]
    public void A_score_gives_the_last_level_it_reached(int score, int index)
    {
        var levels = zq_LevelManager.Instance;
        Assert.Equal(index, levels.GetLevelID(score));
        Assert.Equal(index + 1, levels.GetLevel(score).LevelID);
    }

    [Fact]
    public void A_score_under_the_first_threshold_is_the_first_level_and_an_empty_table_warns()
    {
        Assert.Equal(0, UseThresholds(50, 200).GetLevelID(10));

        var empty = UseThresholds();
        // Index 0 comes back even without any levels, so it does not prove that a level exists;
        // GetLevel returns null in that case.
        Assert.Equal(0, empty.GetLevelID(500));
        Assert.Null(empty.GetLevel());
        Assert.Contains(zq_LevelManager.NoLevelsWarning, rig.Log.Warnings);
    }

    [Fact]
    public void The_last_level_is_its_own_next_and_shows_a_full_bar()
    {
        var levels = zq_LevelManager.Instance;
        var last = levels.GetLevel(5000);

        // With no higher level, the next one is the same object. Progress towards it reads as
        // full, while the relative percentage reads 0.
        Assert.Same(last, levels.GetNextLevel(5000));
        Assert.Equal(1f, last.GetProgressTo(levels.GetNextLevel(5000), 5000));
        Assert.Equal(0f, levels.GetRelaviteScorePercentage(5000));
        // A score of 200 lies between the thresholds 100 and 300, so (200 - 100) / (300 - 100) =
        // 0.5.
        Assert.Equal(0.5f, levels.GetLevel(200).GetProgressTo(levels.GetNextLevel(200), 200));
    }

    [Fact]
    public void A_guest_is_level_one_whatever_its_record_holds_but_its_saved_score_is_read()
    {
        rig.PlayAsGuest();
        // A score of 500 would reach index 2 in this table, so the 0 below comes from being a
        // guest and not from the score.
        rig.Holder.LocalUser.Score = 500;

        Assert.Equal(0, zq_LevelManager.Instance.GetLevelID());
        Assert.Equal(500, zq_LevelManager.Instance.GetSavedScore());
    }

    [Fact]
    public void A_kill_that_crosses_two_thresholds_shows_one_pop_up_with_the_higher_level()
    {
        var user = rig.SignIn();
        user.Score = 50;
        var content = new GameObject("level up");
        var text = new GameObject("level").AddComponent<Text>();
        var checker = new GameObject("checker").AddComponent<zq_LevelChecker>();
        checker.ContentUI = content;
        checker.levelText = text;
        // Switched off and on once the two fields are set, so that the checker's enabling runs
        // again with them in place.
        checker.enabled = false;
        checker.enabled = true;
        rig.Host.Frame();
        Assert.False(content.activeSelf);

        // Going from 50 to 350 passes both 100 and 300, that is from index 0 to index 2, and the
        // pop-up shows the LevelID, 3.
        user.Score = 350;
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo());
        Assert.True(content.activeSelf);
        Assert.Equal("3", text.text);

        // Clearing the text makes a repeat visible: a second pop-up at the unchanged score would
        // fill it again.
        text.text = "";
        zq_EventHandler.DispatchLocalKillEvent(new KillInfo());
        Assert.Equal("", text.text);
        Assert.Equal(2, checker.actualLevel);
    }
}
