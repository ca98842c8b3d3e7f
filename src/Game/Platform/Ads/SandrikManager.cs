/*
 * Connects the game to the ads service that PlatformServices supplies. The claimed instance
 * registers as a listener in OnEnable, then Start initialises the service and requests the first
 * rewarded video and interstitial. Show requests go out only when an advert is ready, and results
 * come back through the listener callbacks. Most callbacks are only logged, but a payout goes on
 * to ADManager, which asks for the next rewarded video, and a closed interstitial loads its
 * successor.
 */
using Engine;

/// <summary>
/// The ads service's side of the game: starts the service, loads and shows adverts, logs every callback and
/// hands the one that matters (a rewarded advert paid out) to <see cref="ADManager"/>. Kept across scenes; a
/// later copy removes itself.
/// </summary>
public sealed class SandrikManager : Behaviour, IAdsListener
{
    const string Tag = "brenmo-script: ";

    /// <summary>The service's app key (a deployment setting).</summary>
    public string appKey = "1a2b3c4d5";

    static SandrikManager? instance;
    /// <summary>
    /// An instance that fails the engine's own truth test is returned as a real null, so callers
    /// can rely on the ?. operator.
    /// </summary>
    public static SandrikManager? Instance => instance is not null && instance ? instance : null;

    IAdsService? service;
    bool focused = true;

    /// <summary>
    /// The service is looked up on first use and then kept, so the listener is removed from the
    /// same service it was added to.
    /// </summary>
    IAdsService Service => service ??= PlatformServices.Ads;

    protected override void Awake() => RunSingleton.Claim(this, ref instance);

    // Listens for as long as it lives (the whole program, in the game).
    protected override void OnEnable()
    {
        // This needs the instance claimed in Awake, so a surplus copy never listens and no payout
        // is handled twice. Enabling again is harmless with the desktop service, which ignores a
        // listener it already holds.
        if (instance == this) Service.AddListener(this);
    }

    protected override void OnDestroy()
    {
        // A surplus copy being destroyed must not unregister or clear the instance that stays.
        if (instance != this) return;
        Service.RemoveListener(this);
        instance = null;
    }

    protected override void Start()
    {
        if (instance != this) return;
        Service.ValidateIntegration();
        // The listener is already registered by now, which matters because the desktop service
        // raises its initialisation and ready callbacks inside these calls.
        Service.Init(appKey);
        LoadRewarded();
        Service.LoadInterstitial();
    }

    // A desktop window losing focus is the phone's app going to the background.
    protected override void Update()
    {
        // Only a change of focus gets past this line. As focused starts out true, a window that
        // opens unfocused reports a pause on its first update.
        if (Application.isFocused == focused) return;
        focused = Application.isFocused;
        OnApplicationPause(!focused);
    }

    public void OnApplicationPause(bool isPaused)
    {
        Log.Info(Tag + "OnApplicationPause = " + (isPaused ? "True" : "False"));
        Service.SetPaused(isPaused);
    }

    public void ShowRewardedAd()
    {
        Log.Info(Tag + "ShowRewardedVideoButtonClicked");
        // After this check the desktop service can still refuse, with a show-failed callback, if
        // another advert is on screen.
        if (Service.IsRewardedVideoAvailable) Service.ShowRewardedVideo();
        else Log.Info(Tag + "no rewarded video is available");
    }

    public void ShowInterstitialAd()
    {
        if (Service.IsInterstitialReady) Service.ShowInterstitial();
        else Log.Info(Tag + "no interstitial is ready");
    }

    /// <summary>
    /// ADManager calls this while a payout is being handled, before the advert has closed. The
    /// desktop service makes the next video ready by itself only after an unpaid close, so without
    /// this call none would follow a paid one.
    /// </summary>
    public void LoadRewarded() => Service.LoadRewardedVideo();

    // ---- callbacks ----

    static void Got(string name) => Log.Info(Tag + "I got " + name);
    static void Got(string name, AdInfo? info) => Log.Info(Tag + "I got " + name + " With AdInfo " + info);
    static void Got(string name, AdError? error) => Log.Info(Tag + "I got " + name + " With Error " + error);
    /// <summary>
    /// The argument is typed as object so that a placement or an error can be passed; either is
    /// written through its own ToString, and null adds nothing.
    /// </summary>
    static void Got(string name, string first, object? argument, AdInfo? info) =>
        Log.Info(Tag + "I got " + name + first + argument + "And AdInfo " + info);

    public void SdkInitializationCompletedEvent() => Got(nameof(SdkInitializationCompletedEvent));

    public void ImpressionDataReadyEvent(ImpressionData? data)
    {
        Log.Info("brenmo - script: I got ImpressionDataReadyEvent ToString(): " + data);
        // ToString gives only the ad unit, so the full data needs a line of its own.
        Log.Info("brenmo - script: I got ImpressionDataReadyEvent allData: " + data?.AllData);
    }

    public void RewardedVideoOnAdOpenedEvent(AdInfo? info) => Got(nameof(RewardedVideoOnAdOpenedEvent), info);
    public void RewardedVideoOnAdClosedEvent(AdInfo? info) => Got(nameof(RewardedVideoOnAdClosedEvent), info);
    public void RewardedVideoOnAdAvailable(AdInfo? info) => Got(nameof(RewardedVideoOnAdAvailable), info);
    public void RewardedVideoOnAdUnavailable() => Got(nameof(RewardedVideoOnAdUnavailable));
    public void RewardedVideoOnAdShowFailedEvent(AdError? error, AdInfo? info) => Got(nameof(RewardedVideoOnAdShowFailedEvent), " With Error", error, info);

    public void RewardedVideoOnAdRewardedEvent(AdPlacement? placement, AdInfo? info)
    {
        Got(nameof(RewardedVideoOnAdRewardedEvent), " With Placement", placement, info);
        // This runs inside the service's callback, so the reward is applied before the desktop
        // service reports the advert closed. With no live ADManager the payout is only logged.
        ADManager.Instance?.RewardSuccessCallBack();
    }

    public void RewardedVideoOnAdClickedEvent(AdPlacement? placement, AdInfo? info) => Got(nameof(RewardedVideoOnAdClickedEvent), " With Placement", placement, info);
    public void InterstitialOnAdReadyEvent(AdInfo? info) => Got(nameof(InterstitialOnAdReadyEvent), info);
    public void InterstitialOnAdLoadFailed(AdError? error) => Got(nameof(InterstitialOnAdLoadFailed), error);
    public void InterstitialOnAdOpenedEvent(AdInfo? info) => Got(nameof(InterstitialOnAdOpenedEvent), info);
    public void InterstitialOnAdClickedEvent(AdInfo? info) => Got(nameof(InterstitialOnAdClickedEvent), info);
    public void InterstitialOnAdShowSucceededEvent(AdInfo? info) => Got(nameof(InterstitialOnAdShowSucceededEvent), info);

    public void InterstitialOnAdShowFailedEvent(AdError? error, AdInfo? info) =>
        Log.Info(Tag + "I got " + nameof(InterstitialOnAdShowFailedEvent) + " With Error " + error + " And AdInfo " + info);

    public void InterstitialOnAdClosedEvent(AdInfo? info)
    {
        Got(nameof(InterstitialOnAdClosedEvent), info);
        // Showing an interstitial uses up the loaded one, so the next is requested as soon as it
        // closes; otherwise later requests would only log that none is ready.
        Service.LoadInterstitial();
    }

    /// <summary>
    /// Banner events are only logged, and this class never requests a banner.
    /// </summary>
    public void BannerOnAdLoadedEvent(AdInfo? info) => Got(nameof(BannerOnAdLoadedEvent), info);
    public void BannerOnAdLoadFailedEvent(AdError? error) => Got(nameof(BannerOnAdLoadFailedEvent), error);
    public void BannerOnAdClickedEvent(AdInfo? info) => Got(nameof(BannerOnAdClickedEvent), info);
    public void BannerOnAdScreenPresentedEvent(AdInfo? info) => Got(nameof(BannerOnAdScreenPresentedEvent), info);
    public void BannerOnAdScreenDismissedEvent(AdInfo? info) => Got(nameof(BannerOnAdScreenDismissedEvent), info);
    public void BannerOnAdLeftApplicationEvent(AdInfo? info) => Got(nameof(BannerOnAdLeftApplicationEvent), info);
}
