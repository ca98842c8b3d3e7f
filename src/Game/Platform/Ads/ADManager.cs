using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The ads stand-in: a rewarded request or an interstitial opens a full-screen panel that the player watches or
/// closes; a watched rewarded advert pays the reward of the purpose it was asked for. Tests answer the panel
/// through <see cref="Watch"/> and <see cref="Close"/>.
/// </summary>
public sealed class ADManager : Behaviour
{
    public ADTYPE adType = ADTYPE.REVIVE;
    public AdStandInPanel? panel;

    static ADManager? instance;

    public static ADManager? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<ADManager>(includeInactive: true);
            return instance;
        }
    }

    /// <summary>A rewarded advert is on screen, waiting to be watched or closed.</summary>
    public bool RewardedShowing { get; private set; }
    public bool InterstitialShowing { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedRequests { get; private set; }

    public void PlayRewarded(ADTYPE type)
    {
        Log.Info("PlayRewarded(ADTYPE aT)");
        adType = type;
        RewardedRequests++;
        RewardedShowing = true;
        InterstitialShowing = false;
        panel?.Open(rewarded: true);
    }

    public void PlayInterstitial()
    {
        InterstitialsShown++;
        InterstitialShowing = true;
        RewardedShowing = false;
        panel?.Open(rewarded: false);
    }

    /// <summary>The player watched the advert to its end.</summary>
    public void Watch()
    {
        bool paid = RewardedShowing;
        Close();
        if (paid) RewardSuccessCallBack();
    }

    /// <summary>The player closed the advert; a rewarded one pays nothing.</summary>
    public void Close()
    {
        RewardedShowing = false;
        InterstitialShowing = false;
        panel?.Hide();
    }

    /// <summary>A rewarded advert paid out: the reward of the purpose it was asked for.</summary>
    public void RewardSuccessCallBack()
    {
        var counters = BundleManager.Singleton?.gameData;
        if (counters is not null) counters.NumOfRewarAdsWatched++;
        switch (adType)
        {
            case ADTYPE.REVIVE:
                Log.Info("RewardSuccessCallBack()");
                if (zq_GameManager.Instance is not { } manager) return;
                manager.RespawnLocalPlayerWithReward(-1f, true);
                if (counters is not null) counters.NumOfReviveAdsPlayed++;
                break;
            case ADTYPE.MATCHFEES:
                Log.Info("RewardSuccessCallBack()");
                zq_MatchmakingWox.Instance?.RewardSuccessCallBack();
                break;
            case ADTYPE.MULTIPLYCOINS:
                Log.Info("RewardSuccessCallBack()");
                zq_UIReferences.Instance?._GameFinish?.RewardSuccessCallBack();
                break;
        }
    }
}
