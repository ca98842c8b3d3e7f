using System.Collections;
using System.Globalization;
using Engine;

/// <summary>The start-up's asset-pack step: fetch the pack "scenes" if the store still has to deliver it.</summary>
public sealed class PADManager : Behaviour
{
    public static string AssetBundleName = "scenes";

    public BundleManager? bundleManager;

    public void DisplayDownloadSize()
    {
        var request = PlatformServices.AssetPacks.GetDownloadSize(AssetBundleName);
        request.completed += OnDownloadSize;
    }

    void OnDownloadSize(PlatformOperation<DownloadSizeResult> request)
    {
        if (!this || bundleManager is null || !bundleManager) return;
        var size = request.result;
        if (size is not { IsSuccessful: true })
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Error getting download size for {0}: {1}", AssetBundleName,
                size?.Error ?? AssetDeliveryErrorCode.InternalError));
            bundleManager.SwitchFromSplash();
            return;
        }
        bundleManager.ShowDownloadProgress(0f);
        StartCoroutine(LoadAssetPack());
    }

    IEnumerator LoadAssetPack()
    {
        var shell = bundleManager!;
        if (shell.downloadingPanel) shell.downloadingPanel!.SetActive(true);
        var service = PlatformServices.AssetPacks;
        var retrieval = service.RetrieveAssetPack(AssetBundleName);
        while (!retrieval.IsDone)
        {
            if (retrieval.Status == AssetDeliveryStatus.WaitingForWifi)
            {
                // The answer itself changes nothing here: the store moves the status on when it may download.
                yield return service.ShowCellularDataConfirmation();
                while (retrieval.Status == AssetDeliveryStatus.WaitingForWifi) yield return null;
            }
            shell.ShowDownloadProgress(retrieval.DownloadProgress);
            yield return null;
        }
        // A pack that was already there never went through the loop: show where it ended, not 0.
        shell.ShowDownloadProgress(retrieval.DownloadProgress);
        if (retrieval.Error != AssetDeliveryErrorCode.NoError)
        {
            Log.Warning($"Asset pack {AssetBundleName} could not be retrieved ({retrieval.Error}); starting with what is installed");
            yield return null;
        }
        shell.SwitchFromSplash();
    }
}
