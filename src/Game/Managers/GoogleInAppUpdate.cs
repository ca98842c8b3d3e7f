using System.Collections;
using Engine;

/// <summary>The start-up's store update step: take an immediate update when the store offers one, else go on.</summary>
public sealed class GoogleInAppUpdate : Behaviour
{
    public BundleManager? bundleManager;

    IAppUpdateService? appUpdateManager;

    public void CheckForUpdate() => StartCoroutine(CheckForUpdateRoutine());

    IEnumerator CheckForUpdateRoutine()
    {
        appUpdateManager = PlatformServices.AppUpdates;
        var request = appUpdateManager.GetAppUpdateInfo();
        yield return request;

        var info = request.result;
        if (info?.Error == AppUpdateErrorCode.ErrorUnknown) Log.Info("there is some errors");

        if (info is { IsSuccessful: true, UpdateAvailability: UpdateAvailability.UpdateAvailable, IsImmediateUpdateAllowed: true })
        {
            // The store takes the app over from here.
            appUpdateManager.StartImmediateUpdate(info);
            yield break;
        }
        // No update, a failed check, or an update that cannot be taken now: start with what is installed.
        if (bundleManager) bundleManager!.StartAssetPackStep();
    }
}
