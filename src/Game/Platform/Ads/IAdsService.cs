/// <summary>
/// The ads service the game shows full-screen adverts through: rewarded videos and interstitials. Its callbacks
/// arrive on the main thread.
/// </summary>
public interface IAdsService
{
    /// <summary>A diagnostic check of the service's set-up; it only logs.</summary>
    void ValidateIntegration();
    void Init(string appKey);
    void SetPaused(bool paused);

    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo();

    void LoadInterstitial();
    bool IsInterstitialReady { get; }
    void ShowInterstitial();

    /// <summary>The listener hears every callback from now on; the first listener added hears first.</summary>
    void AddListener(IAdsListener listener);
    void RemoveListener(IAdsListener listener);
}
