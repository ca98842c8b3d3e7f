/// <summary>The desktop build is not installed from a store: there is never an update to take.</summary>
public sealed class StoreUpdateStandIn : IAppUpdateService
{
    public PlatformOperation<AppUpdateInfo> GetAppUpdateInfo() => new PlatformOperation<AppUpdateInfo>().CompleteNextFrame(AppUpdateInfo.NoUpdate);

    public void StartImmediateUpdate(AppUpdateInfo info) => Engine.Log.Warning("No store to update from on this platform");
}
