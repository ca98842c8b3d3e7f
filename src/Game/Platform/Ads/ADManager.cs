using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The game's side of the adverts: callers ask for a rewarded advert of a purpose or for an interstitial, and when
/// a rewarded advert pays out the reward of the purpose last asked for is applied. Kept across scenes; a later
/// copy removes itself.
/// </summary>
public sealed class ADManager : Behaviour
{
    /// <summary>Coins of currency 0 a coin advert pays.</summary>
    public const int AwardCoins = 500;

    public ADTYPE adType = ADTYPE.REVIVE;
    public SandrikManager? sandrikManager;

    static ADManager? instance;

    public static ADManager? Instance => instance is not null && instance ? instance : null;

    /// <summary>A rewarded advert was asked for and has not paid out yet: one payout per advert watched.</summary>
    public bool AwaitingReward { get; private set; }

    protected override void Awake() => RunSingleton.Claim(this, ref instance);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    SandrikManager? Sandrik => sandrikManager ? sandrikManager : sandrikManager = SandrikManager.Instance;

    public void PlayRewarded(ADTYPE aT)
    {
        Log.Info("PlayRewarded(ADTYPE aT)");
        adType = aT;
        AwaitingReward = true;
        Sandrik?.ShowRewardedAd();
    }

    public void PlayInterstitial() => Sandrik?.ShowInterstitialAd();

    /// <summary>A rewarded advert paid out: the reward of the purpose last asked for, once.</summary>
    public void RewardSuccessCallBack()
    {
        if (!AwaitingReward)
        {
            Log.Warning("A rewarded advert paid out with no advert asked for; nothing is rewarded.");
            return;
        }
        AwaitingReward = false;
        var counters = BundleManager.Singleton?.gameData;
        if (counters is not null) counters.NumOfRewarAdsWatched++;
        switch (adType)
        {
            case ADTYPE.REVIVE:
                Log.Info("RewardSuccessCallBack()");
                if (zq_GameManager.Instance is { } manager)
                {
                    manager.RespawnLocalPlayerWithReward(-1f, true);
                    if (counters is not null) counters.NumOfReviveAdsPlayed++;
                }
                break;
            case ADTYPE.MULTIPLYCOINS:
                Log.Info("RewardSuccessCallBack()");
                zq_UIReferences.Instance?._GameFinish?.RewardSuccessCallBack();
                break;
            case ADTYPE.AWARDCOINS:
                zq_DataBase.Instance?.SaveNewCoins(AwardCoins, 0);
                if (CurrencyPanel.Instance is { } bar) bar.CoinAnim(0, bar.transform.parent);
                break;
            case ADTYPE.MATCHFEES:
                zq_MatchmakingWox.Instance?.RewardSuccessCallBack();
                break;
        }
        Sandrik?.LoadRewarded();
    }
}
