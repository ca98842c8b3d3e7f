/*
 * Exercises the level progress bar, the level list and the unlock list against one small setup:
 * three levels starting at 0, 100 and 300 points, and three guns with different unlock rules. The
 * constructor puts both into shared static state, and Dispose resets the level manager before the
 * rig goes. The view tests sign a player in with a score, wire a view on an inactive object and
 * then activate it, so the view fills itself from that state. The scroll test needs no view, since
 * it calls a static calculation.
 */
using Engine;
using Engine.UI;
using Game.Tests.Accounts;
using TARQ.Internal;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Progression;

/// <summary>The lobby's level views: the progress between two levels, the list of levels and the list of unlocks.</summary>
public sealed class LevelViewTests : IDisposable
{
    readonly AccountRig rig = new();

    /// <summary>
    /// xUnit makes a new instance for every test case, so this setup runs again before each of
    /// them.
    /// </summary>
    public LevelViewTests()
    {
        zq_LevelManager.Use(new zq_LevelManager
        {
            Levels = [new LevelInfo { Name = "Recruit", ScoreNeeded = 0 }, new LevelInfo { Name = "Private", ScoreNeeded = 100 }, new LevelInfo { Name = "Major", ScoreNeeded = 300 }],
        });
        var data = DataAssets.Load<zq_GameData>(zq_GameData.AssetName);
        // The guns stand out of level order and include one that can only be bought, so the unlock
        // test can tell a sorted and filtered list from a plain copy.
        data.AllWeapons =
        [
            new zq_GunInfo { Name = "Late", GunIcon = "icon_late", Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.LevelUpOnly, UnlockAtLevel = 3 } },
            new zq_GunInfo { Name = "Bought", Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOnly, UnlockAtLevel = 1 } },
            new zq_GunInfo { Name = "Early", Unlockability = new TARQItemUnlockability { UnlockMethod = ItemUnlockMethod.PurchasedOrLevelUp, UnlockAtLevel = 2 } },
        ];
        DataAssets.Override(zq_GameData.AssetName, data);
        zq_GameData.Unload();
    }

    public void Dispose()
    {
        // The level manager is static; without the reset these three levels would still be in
        // place for tests in other classes.
        zq_LevelManager.Reset();
        rig.Dispose();
    }

    static zq_LevelRender Render()
    {
        var render = new GameObject("render").AddComponent<zq_LevelRender>();
        render.levelNameText = new GameObject("name").AddComponent<Text>();
        return render;
    }

    static zq_LevelBarProgression Bar()
    {
        var bar = new GameObject("bar").AddComponent<zq_LevelBarProgression>();
        bar.bar = new GameObject("fill").AddComponent<Image>();
        bar.requiredText = new GameObject("required").AddComponent<Text>();
        bar.currentText = new GameObject("current").AddComponent<Text>();
        return bar;
    }

    /// <summary>
    /// A score of 200 lies between Private (100) and Major (300), so the fill is (200 - 100) / (300
    /// - 100) = 0.5. Relative display takes the 100 off both numbers and gives 100 / 200, while the
    /// fill stays the same. At 5000 there is no level after Major, so Major is shown on both sides,
    /// the bar is full and the text keeps the last threshold of 300.
    /// </summary>
    [Theory]
    [InlineData(200, false, "Private", "Major", 0.5f, "200 / 300 XP Required to Rank Up")]
    [InlineData(200, true, "Private", "Major", 0.5f, "100 / 200 XP Required to Rank Up")]
    [InlineData(5000, false, "Major", "Major", 1f, "5000 / 300 XP Required to Rank Up")]
    public void The_progress_shows_the_current_and_next_level_and_the_last_level_a_full_bar(int score, bool relative, string from, string to, float fill, string required)
    {
        rig.SignIn().Score = score;
        var view = new GameObject("progress");
        // The object stays inactive while its parts are assigned; activated any earlier, the view
        // would start with its renders, bar and flag still missing.
        view.SetActive(false);
        var progression = view.AddComponent<zq_LevelProgression>();
        (progression.currentLevelRender, progression.nextLevelRender, progression.bar) = (Render(), Render(), Bar());
        progression.bar.showRelativeScore = relative;

        view.SetActive(true);

        Assert.Equal((from, to), (((zq_LevelRender)progression.currentLevelRender).levelNameText!.text, ((zq_LevelRender)progression.nextLevelRender).levelNameText!.text));
        Assert.Equal(fill, progression.bar.bar!.fillAmount);
        Assert.Equal(required, progression.bar.requiredText!.text);
        Assert.Equal(score + " XP", progression.bar.currentText!.text);
    }

    /// <summary>
    /// With 150 points the player has passed 0 and 100 but not 300, so the first two rows are
    /// opaque, the third is faded and the mark is on the second alone.
    /// </summary>
    [Fact]
    public void The_level_list_fades_levels_not_reached_and_marks_the_current_one()
    {
        rig.SignIn().Score = 150;
        var view = new GameObject("levels");
        view.SetActive(false);
        var list = view.AddComponent<zq_LevelList>();
        list.panel = new GameObject("rows").transform;
        // The list calls this once for each level it shows and keeps the returned rows in
        // cachedUI. A row must come back with its canvas group, mark and score text set, because
        // the assertions read them through it.
        list.levelUITemplate = parent =>
        {
            var row = new GameObject("row").AddComponent<zq_LevelListRender>();
            row.transform.SetParent(parent);
            row.canvasGroup = row.gameObject.AddComponent<CanvasGroup>();
            row.CurrentMarkUI = new GameObject("mark");
            row.scoreText = new GameObject("score").AddComponent<Text>();
            return row;
        };

        view.SetActive(true);

        Assert.Equal([1f, 1f, zq_LevelListRender.NotReachedAlpha], list.cachedUI.Select(r => r.canvasGroup!.alpha));
        Assert.Equal([false, true, false], list.cachedUI.Select(r => r.CurrentMarkUI!.activeSelf));
        Assert.Equal("300XP", list.cachedUI[2].scoreText!.text);
        Assert.Equal("Private", list.cachedUI[1].gameObject.name);

        // Made once: showing the list again keeps its rows.
        var first = list.cachedUI[0];
        view.SetActive(false);
        view.SetActive(true);
        Assert.Same(first, list.cachedUI[0]);
    }

    /// <summary>
    /// For index 9 the row's middle is at 9 * 105 + 50 = 995, less half the view gives 745, and the
    /// scrollable length is 2095 - 500 = 1595, so the position is 745 / 1595 = 0.467. Index 0 gives
    /// -200 and index 19 gives 1795, both outside the scrollable length, hence 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(9, 0.467f)]
    [InlineData(19, 1f)]
    public void The_level_list_scrolls_the_current_level_into_the_middle_clamped_at_the_ends(int index, float position) =>
        // Twenty rows of 100 with gaps of 5 in a view of 500.
        Assert.Equal(position, zq_LevelList.CentredPosition(index, 100f, 5f, 20 * 105f - 5f, 500f), 0.02f);

    /// <summary>
    /// Late is listed first in the data but comes out second, by level. Bought is left out although
    /// its level 1 is reached, because a purchase is its one way to unlock.
    /// </summary>
    [Fact]
    public void The_unlock_list_holds_what_unlocks_by_level_lowest_first_locked_above_the_players_level()
    {
        rig.SignIn().Score = 150;
        var template = new GameObject("unlock row");
        var render = template.AddComponent<zq_LevelUnlockRender>();
        render.nameText = new GameObject("name").AddComponent<Text>();
        // The name and lock are children of the template, so a row made from it brings its own
        // pair, and the rows can differ in text and lock state.
        render.nameText.transform.SetParent(template.transform);
        var lockUI = new GameObject("lock");
        lockUI.transform.SetParent(template.transform);
        render.lockUI = lockUI;
        var view = new GameObject("unlocks");
        view.SetActive(false);
        var list = view.AddComponent<zq_LevelUnlockList>();
        list.listHandler = new UIListHandler { PoolList = false, Prefab = template, Panel = new GameObject("panel").transform };

        view.SetActive(true);
        rig.Host.Frame();

        var rows = list.listHandler.rows!.Select(r => r.GetComponent<zq_LevelUnlockRender>()!).ToList();
        Assert.Equal(["Early", "Late"], rows.Select(r => r.nameText!.text));
        // Level number 2 reached: the level-2 unlock is open, the level-3 one locked.
        Assert.Equal([false, true], rows.Select(r => r.lockUI!.activeSelf));
    }
}
