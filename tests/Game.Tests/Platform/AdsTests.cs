/*
 * Tests when adverts are loaded, shown, counted and paid, using an ads service that the test
 * completes or closes by hand. `AdsRig` puts the service, fresh counters and the ads manager
 * together on top of an account rig. A request sets the purpose, completion of the advert triggers
 * the payout, and the tests then compare counters, load counts and coins. The last class runs the
 * same path against a live backend to see the coins stored there.
 */
using Engine;
using Game.Tests.Accounts;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Platform;

/// <summary>The ads managers on the stand-in ads service, with an account holder (a scripted or a real backend).</summary>
sealed class AdsRig : IDisposable
{
    public readonly AccountRig Rig;
    public readonly AdsStandIn Service = new();
    public readonly GameData Counters = new();
    public readonly ADManager Ads;

    /// <summary>
    /// Without a backend the account rig is the scripted one. The service and the counters are put
    /// in place before the manager is created, and two frames then let it start up, so a test
    /// begins with one advert of each kind loaded.
    /// </summary>
    public AdsRig(LiveBackend? backend = null)
    {
        Rig = backend?.NewClient() ?? new AccountRig();
        PlatformServices.Reset();
        PlatformServices.Ads = Service;
        var shell = new GameObject("BundleManager").AddComponent<BundleManager>();
        shell.gameData = Counters;
        Ads = AdStandInPanel.Ensure();
        Rig.Host.RunFrames(2);
    }

    /// <summary>Asks for a rewarded advert of that purpose and watches it to its end.</summary>
    public void Watch(ADTYPE purpose)
    {
        // The frame between request and completion lets the advert come up before it is finished.
        Ads.PlayRewarded(purpose);
        Rig.Host.RunFrames(1);
        Service.Complete();
    }

    public void Dispose()
    {
        Rig.Dispose();
        // The platform services are static, so they are reset here to keep this service out of the
        // next test.
        PlatformServices.Reset();
    }
}

/// <summary>Rewarded adverts and interstitials through the desktop's stand-in ads service.</summary>
public sealed class AdsTests : IDisposable
{
    readonly AdsRig r = new();
    AccountRig rig => r.Rig;
    AdsStandIn service => r.Service;
    GameData counters => r.Counters;
    ADManager ads => r.Ads;

    public void Dispose() => r.Dispose();

    void Watch(ADTYPE purpose) => r.Watch(purpose);

    [Fact]
    public void The_service_starts_with_the_app_key_and_one_load_of_each_kind()
    {
        Assert.True(service.Initialized);
        Assert.Matches("^[0-9a-f]{9}$", service.AppKey);
        Assert.Equal((1, 1), (service.RewardedLoads, service.InterstitialLoads));
        Assert.Contains("brenmo-script: I got SdkInitializationCompletedEvent", rig.Log.Lines.Select(l => l.Message));
    }

    [Theory]
    [InlineData(ADTYPE.REVIVE)]   // in the lobby: there is no match to revive in
    [InlineData(ADTYPE.LOOTBOX)]
    public void A_payout_with_nothing_to_pay_in_the_lobby_only_counts_the_advert_and_loads_the_next(ADTYPE purpose)
    {
        rig.PlayAsGuest();
        // Copied with `ToArray`, so a payout into the live array could not change the expected
        // values too.
        var before = rig.Holder.LocalUser.Coins.ToArray();
        Watch(purpose);
        Assert.Equal((1, 0), (counters.NumOfRewarAdsWatched, counters.NumOfReviveAdsPlayed));
        // One load at start and one after the completed advert.
        Assert.Equal(2, service.RewardedLoads);
        Assert.Equal(before, rig.Holder.LocalUser.Coins);
    }

    [Fact]
    public void A_closed_rewarded_advert_pays_nothing_and_loads_nothing_while_a_closed_interstitial_loads_the_next()
    {
        ads.PlayRewarded(ADTYPE.LOOTBOX);
        service.Close();
        // The count is still the one from start-up: closing a rewarded advert does not ask for
        // another, whereas the interstitial below goes from 1 to 2.
        Assert.Equal((0, 1), (counters.NumOfRewarAdsWatched, service.RewardedLoads));

        ads.PlayInterstitial();
        Assert.Equal(AdsStandIn.Advert.Interstitial, service.Showing);
        service.Close();
        Assert.Equal(2, service.InterstitialLoads);
        Assert.Contains(rig.Log.Lines, l => l.Message.StartsWith("brenmo-script: I got InterstitialOnAdClosedEvent With AdInfo ", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_requests_before_one_completion_pay_once_for_the_second_purpose()
    {
        rig.PlayAsGuest();
        ads.PlayRewarded(ADTYPE.LOOTBOX);
        ads.PlayRewarded(ADTYPE.AWARDCOINS);   // the first advert is still on screen: only the purpose changes
        Assert.Equal(1, service.RewardedShows);
        service.Complete();
        ads.RewardSuccessCallBack();           // a repeated payout callback
        // Exactly one payout is left, although the callback ran twice: the first run uses up the
        // purpose, and the second finds nothing to pay.
        Assert.Equal(ADManager.AwardCoins, rig.Holder.LocalUser.Coins[0]);
        Assert.Equal(1, counters.NumOfRewarAdsWatched);
        Assert.Contains(rig.Log.Lines, l => l.Message.StartsWith("brenmo-script: I got RewardedVideoOnAdRewardedEvent With Placement", StringComparison.Ordinal)
            && l.Message.Contains("And AdInfo "));
    }

    [Fact]
    public void No_rewarded_advert_ready_logs_and_pays_nothing_later()
    {
        // Switched off only after the rig has started, so the first advert is already loaded and
        // can be watched, while its successor never becomes ready.
        service.LoadsAtOnce = false;
        Watch(ADTYPE.LOOTBOX);                  // the one loaded at start; the next load never finishes
        ads.PlayRewarded(ADTYPE.LOOTBOX);
        service.Complete();
        Assert.Contains("brenmo-script: no rewarded video is available", rig.Log.Lines.Select(l => l.Message));
        Assert.Equal(1, counters.NumOfRewarAdsWatched);
    }

}

public sealed class AdsOnTheBackendTests
{
    [Fact]
    public void A_coin_advert_adds_exactly_500_of_coin_0_on_the_backend()
    {
        using var backend = new LiveBackend();
        using var r = new AdsRig(backend);
        AppSession.Renew();
        Assert.Equal(PavixResult.Status.Success, ClientFlows.Register(r.Rig, "adam", "Adam", "pass-word").State);
        var before = ClientFlows.SignIn(r.Rig, "adam", "pass-word").Coins.ToArray();

        r.Watch(ADTYPE.AWARDCOINS);
        // The payout goes to the backend as a task, so the balance is read only when that task is
        // over.
        r.Rig.RunUntil(() => !r.Rig.Holder.IsRunningTask);

        // Signing in again fetches the balance from the backend instead of trusting the copy the
        // client holds.
        var after = ClientFlows.SignIn(r.Rig, "adam", "pass-word").Coins;
        // Coin 0 rises by 500 and every other coin must stay as it was: `[200, 5]` would have to
        // become `[700, 5]`.
        Assert.Equal([before[0] + 500, .. before[1..]], after);
    }
}
