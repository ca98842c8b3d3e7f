/// <summary>The store's in-app update service.</summary>
public interface IAppUpdateService
{
    PlatformOperation<AppUpdateInfo> GetAppUpdateInfo();

    /// <summary>Hands the app over to the store's full-screen update.</summary>
    void StartImmediateUpdate(AppUpdateInfo info);
}
