/// <summary>The store's delivery of asset packs that are installed after the app.</summary>
public interface IAssetPackService
{
    PlatformOperation<DownloadSizeResult> GetDownloadSize(string packName);

    IAssetPackRequest RetrieveAssetPack(string packName);

    /// <summary>The store's own dialog asking to download over mobile data; the result is the player's answer.</summary>
    PlatformOperation<bool> ShowCellularDataConfirmation();
}
