/// <summary>Everything the ads service reports, on the main thread.</summary>
public interface IAdsListener
{
    /// <summary>
    /// The desktop service raises this inside Init itself, so a listener has to be added before
    /// Init to hear it.
    /// </summary>
    void SdkInitializationCompletedEvent();
    void ImpressionDataReadyEvent(ImpressionData? data);

    void RewardedVideoOnAdOpenedEvent(AdInfo? info);
    void RewardedVideoOnAdClosedEvent(AdInfo? info);
    void RewardedVideoOnAdAvailable(AdInfo? info);
    void RewardedVideoOnAdUnavailable();
    /// <summary>
    /// The info can be null: the desktop service passes an error but no advert when nothing could
    /// be shown.
    /// </summary>
    void RewardedVideoOnAdShowFailedEvent(AdError? error, AdInfo? info);
    /// <summary>
    /// On the desktop this comes before the closed event of the same advert; a close without it
    /// means no payout.
    /// </summary>
    void RewardedVideoOnAdRewardedEvent(AdPlacement? placement, AdInfo? info);
    void RewardedVideoOnAdClickedEvent(AdPlacement? placement, AdInfo? info);

    void InterstitialOnAdReadyEvent(AdInfo? info);
    void InterstitialOnAdLoadFailed(AdError? error);
    void InterstitialOnAdOpenedEvent(AdInfo? info);
    void InterstitialOnAdClickedEvent(AdInfo? info);
    void InterstitialOnAdShowSucceededEvent(AdInfo? info);
    void InterstitialOnAdShowFailedEvent(AdError? error, AdInfo? info);
    void InterstitialOnAdClosedEvent(AdInfo? info);

    void BannerOnAdLoadedEvent(AdInfo? info);
    void BannerOnAdLoadFailedEvent(AdError? error);
    void BannerOnAdClickedEvent(AdInfo? info);
    void BannerOnAdScreenPresentedEvent(AdInfo? info);
    void BannerOnAdScreenDismissedEvent(AdInfo? info);
    void BannerOnAdLeftApplicationEvent(AdInfo? info);
}
