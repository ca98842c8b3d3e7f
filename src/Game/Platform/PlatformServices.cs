/// <summary>
/// The phone and store services the game calls, each served on the desktop by a stand-in. Tests put scripted
/// doubles here before the scene that uses them starts.
/// </summary>
public static class PlatformServices
{
    public static IAppUpdateService AppUpdates { get; set; } = new StoreUpdateStandIn();
    public static IAssetPackService AssetPacks { get; set; } = new AssetPackStandIn();
    public static IAdsService Ads { get; set; } = new AdsStandIn();
    public static IAttributionService Attribution { get; set; } = new AttributionStandIn();
    public static IShareSheet Share { get; set; } = new ClipboardShareSheet();

    /// <summary>Back to the stand-ins.</summary>
    public static void Reset()
    {
        AppUpdates = new StoreUpdateStandIn();
        AssetPacks = new AssetPackStandIn();
        Ads = new AdsStandIn();
        Attribution = new AttributionStandIn();
        Share = new ClipboardShareSheet();
    }
}
