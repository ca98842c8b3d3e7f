using Engine;

/// <summary>
/// Remote version check of the phone builds. The app shell switches it off before it can start, so it never
/// runs here; were it switched on, with no remote configuration service on this platform it would go
/// straight on to the asset-pack step.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    public string environment = "production";
    public string versionKey = "iosversion";
    public BundleManager? bundleManager;

    protected override void Start()
    {
        if (bundleManager) bundleManager!.StartAssetPackStep();
    }
}
