/*
 * Checks what a finished match, a sign-in and recorded play time add to the account record, and
 * which requests go out for them. Most tests sign in or play as guest on an AccountRig, call the
 * save methods, run a few frames and then read rig.Backend.Sent and the local record. Tests that
 * involve the usage counters or a change of scene start with WithShell. A match is saved once
 * until RecordMatchStart or a scene load opens the next one, so the order of those calls decides
 * what is counted.
 */
using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.Accounts;

public class MatchSaveTests
{
    /// <summary>The game's own start-up up to the login scene, so the app shell and its usage counters run.</summary>
    static AccountRig WithShell()
    {
        var rig = new AccountRig(registry: GameScenes.CreateRegistry());
        rig.RunUntil(() => SceneManager.GetActiveScene().name == "Login");
        return rig;
    }

    /// <summary>
    /// Comes from the app shell's singleton, so a test has to go through WithShell before it reads
    /// or sets a counter.
    /// </summary>
    static GameData Counters => BundleManager.Singleton!.gameData;

    /// <summary>
    /// The waiting win must stay in its counter, since nothing was saved that could have carried
    /// it, and the callback is not called either.
    /// </summary>
    [Fact]
    public void A_match_without_kills_deaths_or_score_changes_nothing_and_sends_nothing()
    {
        using var rig = WithShell();
        var user = rig.SignIn();
        Counters.NumOfWins = 1;
        bool answered = false;
        zq_PavixTARQ.SaveMatch(0, 0, 0, _ => answered = true);
        rig.Host.RunFrames(3);
        Assert.Empty(rig.Backend.Sent);
        Assert.False(answered);
        Assert.Equal((0, 0, 0, 0), (user.Kills, user.Deaths, user.Score, user.NumOfWins));
        Assert.Equal(1, Counters.NumOfWins);
    }

    /// <summary>
    /// Each row gives kills, deaths, score and the score really added to a record that starts at
    /// 10. A death with score 0 still adds 1, giving 11, while 2 is added unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(2, 0, 2, 2)]
    [InlineData(5, 2, 700, 700)]
    public void A_score_below_two_counts_as_one(int kills, int deaths, int score, int added)
    {
        var record = new LoginUserInfo { Kills = 10, Deaths = 10, Score = 10 };
        Assert.True(zq_PavixTARQ.SendNewData(record, kills, deaths, score));
        Assert.Equal((10 + kills, 10 + deaths, 10 + added), (record.Kills, record.Deaths, record.Score));
    }

    [Fact]
    public void The_match_end_and_the_leave_count_one_match_once()
    {
        using var rig = WithShell();
        var user = rig.SignIn(7, "bob");
        user.Kills = 100;
        IMatchAccountLink match = rig.Holder;
        match.RecordMatchStart();
        Counters.NumOfWins = 1;

        zq_PavixTARQ.SaveMatch(4, 2, 300, null);   // the end screen
        // Both calls report the same match, since no new start lies between them, so this one must
        // neither send nor add anything.
        match.SaveMatch(true, 4, 2, 300);          // then the leave
        rig.Host.RunFrames(3);

        var save = Assert.Single(rig.Backend.Sent);
        Assert.Equal("kills|deaths|score| NumOfAppOpened|NumOfDiamondRecharges|NumOfRewarAdsWatched|NumOfReviveAdsPlayed|NumOfMultiModePlayed|NumOfSingleModePlayed|NumOfWins|NumOfItemPurchases|NumOfWalletLogin",
            save.Field("key"));
        // The values are new totals in the order of the key list, not amounts to add: 100 kills
        // plus 4 gives 104, and the waiting win appears as the 1 in tenth place.
        Assert.Equal("104|2|300|1|0|0|0|0|0|1|0|0", save.Field("values"));
        Assert.Equal(104, user.Kills);
        Assert.NotNull(save.Field("match"));

        // The next match counts again, and the win of the first is not added a second time.
        match.RecordMatchStart();
        match.SaveMatch(true, 1, 0, 50);
        rig.Host.RunFrames(3);
        Assert.Equal(2, rig.Backend.Sent.Count);
        // Totals go on from the first save: 104 + 1 kills, 2 + 0 deaths and 300 + 50 score. Wins
        // stay at 1 because the first save emptied that counter.
        Assert.Equal("105|2|350|1|0|0|0|0|0|1|0|0", rig.Backend.Sent[1].Field("values"));
        Assert.NotEqual(save.Field("match"), rig.Backend.Sent[1].Field("match"));
    }

    [Fact]
    public void A_sign_in_is_counted_once_and_the_usage_counters_start_again_after_a_save()
    {
        using var rig = WithShell();
        var user = rig.SignIn();
        Assert.Equal((1, 1), (user.NumOfAppOpened, Counters.NumOfAppOpened));
        Counters.NumOfRewarAdsWatched = 2;
        Counters.NumOfWalletLogin = 3;
        zq_PavixTARQ.SendNewData(user, 1, 0, 0);
        // The watched ads move into the record and their counter returns to 0, but wallet logins
        // are left out: the record keeps 0 and the counter its 3.
        Assert.Equal((1, 2, 0), (user.NumOfAppOpened, user.NumOfRewarAdsWatched, user.NumOfWalletLogin));
        Assert.Equal((0, 3), (Counters.NumOfRewarAdsWatched, Counters.NumOfWalletLogin));
        // A second save finds the ad counter empty, so the total stays at 2 and does not become 4.
        zq_PavixTARQ.SendNewData(user, 1, 0, 0);
        Assert.Equal(2, user.NumOfRewarAdsWatched);
    }

    [Fact]
    public void A_guest_s_match_goes_into_the_local_record_only()
    {
        using var rig = WithShell();
        rig.PlayAsGuest();
        zq_PavixTARQ.SaveMatch(3, 1, 120, null);
        rig.Host.RunFrames(3);
        Assert.Empty(rig.Backend.Sent);
        Assert.Equal(3, rig.Holder.LocalUser.Kills);
    }

    [Fact]
    public void A_new_scene_is_a_new_match_for_the_save()
    {
        using var rig = WithShell();
        rig.PlayAsGuest();
        zq_PavixTARQ.SaveMatch(3, 1, 120, null);
        // Repeats the save within the same scene, so the kills stay at 3; after the scene load the
        // same call brings them to 6.
        zq_PavixTARQ.SaveMatch(3, 1, 120, null);
        Assert.Equal(3, rig.Holder.LocalUser.Kills);
        SceneManager.LoadScene("Login");
        rig.Host.RunFrames(2);
        zq_PavixTARQ.SaveMatch(3, 1, 120, null);
        Assert.Equal(6, rig.Holder.LocalUser.Kills);
    }

    /// <summary>
    /// 61 seconds are just over one minute and round up to 2, and 121 round up to 3. Exactly 60
    /// would give 1, which is below the smallest saved value, so no request is sent.
    /// </summary>
    [Theory]
    [InlineData(60, null)]
    [InlineData(61, "2")]
    [InlineData(121, "3")]
    public void Play_time_is_saved_in_whole_minutes_rounded_up_from_two_on(double seconds, string? minutes)
    {
        using var rig = new AccountRig();
        rig.SignIn();
        rig.Host.RunSeconds(2);
        rig.Holder.RecordTime();
        rig.Host.RunSeconds(seconds, 0.25);
        rig.Holder.StopAndSaveTime();
        rig.Host.RunFrames(3);
        Assert.Equal(minutes, rig.Backend.Sent.SingleOrDefault()?.Field("values"));
        if (minutes != null)
        {
            Assert.Equal("3", rig.Backend.Sent[0].Field("typ"));
            Assert.Equal(int.Parse(minutes), rig.Holder.LocalUser.PlayTime);
        }
    }

    [Fact]
    public void One_match_s_play_time_is_saved_once_and_a_failed_save_can_be_made_again()
    {
        using var rig = new AccountRig();
        rig.SignIn();
        rig.Host.RunSeconds(2);
        rig.Holder.RecordTime();
        rig.Host.RunSeconds(180, 0.5);

        rig.Backend.AnswerAll(500, "");
        // The save fails, so the minutes are not added to the record and the recorded time stays
        // available for another try.
        rig.Holder.StopAndSaveTime();
        rig.Host.RunFrames(3);
        Assert.Equal(0, rig.Holder.LocalUser.PlayTime);

        rig.Backend.AnswerAll(200, "success");
        rig.Holder.StopAndSaveTime();
        // Called before a frame has run since the save above, so it must not send the same time
        // again. The two requests counted below are the failed one and the one that succeeded.
        rig.Holder.StopAndSaveTime();
        rig.Host.RunFrames(3);
        Assert.Equal(2, rig.Backend.Sent.Count);
        Assert.Equal(3, rig.Holder.LocalUser.PlayTime);
    }

    /// <summary>
    /// Balances are joined with "&amp;" in the order of the coins. A zero keeps its place, as a
    /// coin is known by its position, and a single coin has no separator.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 0, 5 }, "100&0&5")]
    [InlineData(new[] { 7 }, "7")]
    public void A_new_account_opens_with_every_coin_s_initial_balance(int[] initial, string text)
    {
        using var rig = new AccountRig();
        zq_GameData.Unload();
        DataAssets.Override(zq_GameData.AssetName, new zq_GameData { gameCoins = initial.Select((n, i) => new TARQCoin { CoinName = "c" + i, InitialCoins = n }).ToList() });
        Assert.Equal(text, zq_PavixTARQ.GetLocalUserInitialCoins());
    }

    /// <summary>
    /// Coins are counted from 0, so the default is the balance of 50: exactly 50 is enough and 51
    /// is not, despite the 1000 in the first coin. An index past the last coin gives false instead
    /// of an exception.
    /// </summary>
    [Fact]
    public void The_shop_checks_funds_on_the_second_coin_by_default()
    {
        using var rig = new AccountRig();
        rig.SignIn(coins: [1000, 50]);
        Assert.True(zq_UserWallet.HasFundsFor(50));
        Assert.False(zq_UserWallet.HasFundsFor(51));
        Assert.True(zq_UserWallet.HasFundsFor(1000, 0));
        Assert.False(zq_UserWallet.HasFundsFor(1, 2));
    }
}
