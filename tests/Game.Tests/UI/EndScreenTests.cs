/*
 * Checks the end-of-match figures and the screens that show them. The arithmetic is tested
 * directly through the Compute helper, while the summary, the interstitial and the round finish
 * run on a HUD that HudFixture builds and steps at 60 frames a second. The advert tests call
 * AdStandInPanel.Ensure before they cast PlatformServices.Ads to AdsStandIn, then drive that
 * service by hand. xUnit makes a new instance for each test case, so each has its own fixture, and
 * Dispose clears the static links it set.
 */
using TARQ.Runtime;
using TARQ.Runtime.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class EndScreenTests : IDisposable
{
    readonly HudFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// One point per second makes the time score equal the rounded seconds, so expected totals can
    /// be added up by eye.
    /// </summary>
    static readonly ScoreRewards OnePerSecond = new() { ScorePerKill = 50, ScorePerHeadShot = 25, ScoreForWinMatch = 100, ScorePerTimePlayed = 1 };

    /// <summary>
    /// Passes 0 head-shots to the calculation; the head-shot test calls MatchResults.Compute itself
    /// for that reason.
    /// </summary>
    static MatchResults Compute(int kills = 0, int deaths = 0, int score = 0, float played = 0f, bool win = false, ScoreRewards? rewards = null,
        int? botKills = null, BotKillConsideration rule = BotKillConsideration.SameAsRealPlayers) =>
        MatchResults.Compute(kills, deaths, score, botKills, rule, rewards ?? OnePerSecond, played, 0, win);

    [Fact]
    public void Score_and_time_make_the_total_and_a_tenth_of_it_in_coins()
    {
        // 95 seconds at 1 point each give 95, 120 + 95 = 215, and a tenth of that drops its
        // remainder: 21 coins.
        var r = Compute(score: 120, played: 95f);
        Assert.Equal((95, 95, 0, 215, 21), (r.Seconds, r.TimeScore, r.WinScore, r.Total, r.Coins));
        Assert.Equal("01:35", zq_StringUtility.GetTimeFormat(r.Seconds));

        // With no points for time, the two seconds add nothing. The total stays 5, and a tenth of
        // it is less than one coin.
        var small = Compute(score: 5, played: 2f, rewards: new ScoreRewards { ScorePerTimePlayed = 0 });
        Assert.Equal((5, 0), (small.Total, small.Coins));
    }

    /// <summary>
    /// The pair 2.5 and 3.5 pins the rule: rounding halves up would give 3 for the first, and
    /// cutting off the fraction would give 3 for the second.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    public void Played_time_rounds_half_to_even(float played, int seconds) => Assert.Equal(seconds, Compute(played: played).Seconds);

    /// <summary>
    /// No kills give the deaths as a negative number, no deaths give the kills, and otherwise the
    /// quotient loses its fraction: 7 / 2 is 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4, -4)]
    [InlineData(7, 0, 7)]
    [InlineData(7, 2, 3)]
    public void Kill_death_ratio(int kills, int deaths, int kdr) => Assert.Equal(kdr, Compute(kills, deaths).Kdr);

    /// <summary>
    /// 6 - 4 leaves 2, while 3 - 5 would be -2 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 2)]
    [InlineData(3, 5, 0)]
    public void Bots_counted_apart_come_off_the_kills(int kills, int bots, int shown) =>
        Assert.Equal(shown, Compute(kills, botKills: bots, rule: BotKillConsideration.OnlyAffectMatchScoreboard).Kills);

    [Theory]
    [InlineData(0, 1, 0)]      // a head-shot counted without its score: never a negative score
    [InlineData(120, 2, 70)]
    [InlineData(50, 0, 50)]
    public void The_shown_score_leaves_out_the_headshot_score_and_never_goes_below_zero(int score, int headshots, int shown) =>
        Assert.Equal(shown, MatchResults.Compute(0, 0, score, null, BotKillConsideration.SameAsRealPlayers, OnePerSecond, 0f, headshots, false).ScoreWithoutHeadshots);

    [Fact]
    public void The_summary_fills_its_texts_saves_three_requests_and_the_double_coins_pay_once()
    {
        var clients = fx.StartRoom("FFA", 8, "Ash");
        clients[0].Client.LocalPlayer.SetCustomProperties(new() { ["Team"] = "All", ["Kills"] = 7, ["Deaths"] = 2, ["Score"] = 120 });
        fx.Data.ScoreReward = OnePerSecond;
        var account = new FakeHudAccount();
        HudLinks.Account = account;
        var (root, hud, _) = fx.AddHud(clients[0].Client);
        var ads = AdStandInPanel.Ensure(root.transform);
        var service = (AdsStandIn)PlatformServices.Ads;
        fx.Step(20);

        var finish = hud.GameFinish;
        finish.CollectData();
        Assert.Equal("KILLS: <b>7</b>", finish.KillsText!.text);
        Assert.Equal("3\n<size=10>KDR</size>", finish.KDRText!.text);
        Assert.StartsWith("TIME PLAYED <b>00:", finish.TimePlayedText!.text);
        // The requests must come in this order, with one coin payment into coin id 0.
        Assert.Equal(["kds", "time", $"coins +{finish.matchCoins} of 0"], account.Requests);
        int coins = finish.matchCoins;
        // The score of 120 alone is worth 12 coins. Time played can add more, so the test reads
        // the amount from matchCoins instead of fixing it.
        Assert.True(coins >= 12);

        finish.Show();
        finish.WatchADToMultiply();
        Assert.Equal(AdsStandIn.Advert.Rewarded, service.Showing);
        service.Complete();
        // CollectData has already paid the coins once; the finished advert pays the same amount
        // again.
        Assert.Equal(2 * coins, account.Balances[0]);
        Assert.Equal($"+{2 * coins}\n<size=9>COINS</size>", finish.CoinsText!.text);
        Assert.False(finish.DoubleCoinsButton!.interactable);

        // A second payout (a replayed callback, a second advert) pays nothing.
        finish.RewardSuccessCallBack();
        ads.adType = ADTYPE.MULTIPLYCOINS;
        ads.RewardSuccessCallBack();
        Assert.Equal(2 * coins, account.Balances[0]);

        // Runs past the 15 seconds after which an open summary shows an interstitial; after a
        // rewarded advert none may follow.
        fx.Run(16);
        Assert.Equal(0, service.InterstitialShows);
    }

    [Fact]
    public void The_interstitial_shows_15_seconds_after_the_summary_unless_the_lobby_was_chosen()
    {
        var (root, hud, _) = fx.AddHud(null);
        AdStandInPanel.Ensure(root.transform);
        var service = (AdsStandIn)PlatformServices.Ads;
        fx.Step(2);
        hud.GameFinish.Show();
        // 14.9 seconds are 894 frames and the next 0.2 are 12, so the two checks lie on either
        // side of frame 900.
        fx.Run(14.9);
        Assert.Equal(0, service.InterstitialShows);
        fx.Run(0.2);
        Assert.Equal(1, service.InterstitialShows);
        service.Close();

        hud.GameFinish.Show();
        hud.GameFinish.GoToLobby();
        fx.Run(16);
        // The count still holds the first showing, so an unchanged 1 means that GoToLobby stopped
        // the second wait.
        Assert.Equal(1, service.InterstitialShows);
    }

    [Fact]
    public void The_round_finish_screen_names_the_winner_and_never_counts_below_zero()
    {
        var (_, hud, _) = fx.AddHud(null);
        fx.Step(2);
        hud.RoundFinish.Show("Bravo");
        Assert.Equal("BRAVO WON THIS ROUND!", hud.RoundFinish.FinalWinnerText!.text);
        Assert.Equal("Return to Lobby in", hud.RoundFinish.FinalUIText!.text);
        ((IRoundFinishScreen)hud.RoundFinish).ShowCountdown(-2);
        Assert.Equal("0", hud.RoundFinish.FinalCountText!.text);
    }
}
