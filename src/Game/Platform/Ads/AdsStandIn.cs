using Engine;

/// <summary>
/// The desktop's ads service: there is no ad network, so an advert is a full-screen panel the game draws
/// (<see cref="AdStandInPanel"/>). Loads are ready at once unless a test holds them; the player (or a test)
/// watches a rewarded advert to its end with <see cref="Complete"/> or closes any advert with <see cref="Close"/>.
/// Everything happens on the main thread, so callbacks arrive there too; clicks, load failures and banners
/// never happen here.
/// </summary>
public sealed class AdsStandIn : IAdsService
{
    public enum Advert { None, Rewarded, Interstitial }

    static readonly AdInfo RewardedInfo = new("rewarded-standin", "house", "DefaultRewardedVideo");
    static readonly AdInfo InterstitialInfo = new("interstitial-standin", "house", "DefaultInterstitial");
    static readonly AdError NoAdvert = new(509, "No ads to show");
    static readonly AdPlacement RewardedPlacement = new("DefaultRewardedVideo", "Virtual Item", 1);

    /// <summary>Loads finish at once; a test turns this off to leave adverts unready until <see cref="MakeReady"/>.</summary>
    public bool LoadsAtOnce = true;

    bool paidOut;

    public bool Initialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public bool Paused { get; private set; }
    public Advert Showing { get; private set; }
    public bool IsRewardedVideoAvailable { get; private set; }
    public bool IsInterstitialReady { get; private set; }
    public int RewardedShows { get; private set; }
    public int InterstitialShows { get; private set; }
    public int RewardedLoads { get; private set; }
    public int InterstitialLoads { get; private set; }

    public void ValidateIntegration() => Log.Info("Ads: the desktop stand-in serves every advert itself; nothing to validate.");

    public void Init(string appKey)
    {
        AppKey = appKey;
        Initialized = true;
        Tell(l => l.SdkInitializationCompletedEvent());
    }

    public void SetPaused(bool paused) => Paused = paused;

    public void LoadRewardedVideo()
    {
        RewardedLoads++;
        if (LoadsAtOnce) MakeReady(Advert.Rewarded);
    }

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        if (LoadsAtOnce) MakeReady(Advert.Interstitial);
    }

    /// <summary>The advert of that kind has loaded.</summary>
    public void MakeReady(Advert kind)
    {
        if (kind == Advert.Rewarded && !IsRewardedVideoAvailable)
        {
            IsRewardedVideoAvailable = true;
            Tell(l => l.RewardedVideoOnAdAvailable(RewardedInfo));
        }
        else if (kind == Advert.Interstitial && !IsInterstitialReady)
        {
            IsInterstitialReady = true;
            Tell(l => l.InterstitialOnAdReadyEvent(InterstitialInfo));
        }
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable || Showing != Advert.None)
        {
            Tell(l => l.RewardedVideoOnAdShowFailedEvent(NoAdvert, null));
            return;
        }
        IsRewardedVideoAvailable = false;
        Showing = Advert.Rewarded;
        RewardedShows++;
        Tell(l => l.RewardedVideoOnAdUnavailable());
        Tell(l => l.RewardedVideoOnAdOpenedEvent(RewardedInfo));
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady || Showing != Advert.None)
        {
            Tell(l => l.InterstitialOnAdShowFailedEvent(NoAdvert, null));
            return;
        }
        IsInterstitialReady = false;
        Showing = Advert.Interstitial;
        InterstitialShows++;
        Tell(l => l.InterstitialOnAdOpenedEvent(InterstitialInfo));
        Tell(l => l.InterstitialOnAdShowSucceededEvent(InterstitialInfo));
    }

    /// <summary>The rewarded advert on screen was watched to its end: it pays out once, then closes.</summary>
    public void Complete()
    {
        if (Showing != Advert.Rewarded) return;
        paidOut = true;
        Tell(l => l.RewardedVideoOnAdRewardedEvent(RewardedPlacement, RewardedInfo));
        Close();
    }

    /// <summary>The advert on screen is closed; a rewarded one closed this way pays nothing.</summary>
    public void Close()
    {
        var closing = Showing;
        if (closing == Advert.None) return;
        Showing = Advert.None;
        bool paid = paidOut;
        paidOut = false;
        var info = closing == Advert.Rewarded ? RewardedInfo : InterstitialInfo;
        if (closing == Advert.Rewarded) Tell(l => l.RewardedVideoOnAdClosedEvent(info));
        else Tell(l => l.InterstitialOnAdClosedEvent(info));
        var impression = new ImpressionData(info.AdUnit, "{\"revenue\":0}");
        Tell(l => l.ImpressionDataReadyEvent(impression));
        // Like an ad network, the service has the next rewarded video ready by itself after one closed unpaid;
        // the game asks for one only after a payout.
        if (closing == Advert.Rewarded && !paid && LoadsAtOnce) MakeReady(Advert.Rewarded);
    }

    readonly List<IAdsListener> listeners = new();

    public void AddListener(IAdsListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdsListener listener) => listeners.Remove(listener);

    /// <summary>Tells every listener; one that removes itself while hearing does not upset the others.</summary>
    void Tell(Action<IAdsListener> callback)
    {
        foreach (var listener in listeners.ToArray()) callback(listener);
    }
}
