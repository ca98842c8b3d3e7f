/// <summary>The desktop build ships every pack with the game: each one reports itself installed.</summary>
public sealed class AssetPackStandIn : IAssetPackService
{
    /// <summary>
    /// Finished from the moment it is made, so a caller polling IsDone stops at its first read and
    /// never sees Pending or Retrieving.
    /// </summary>
    sealed class InstalledPack : IAssetPackRequest
    {
        public bool IsDone => true;
        public AssetDeliveryStatus Status => AssetDeliveryStatus.Available;
        public float DownloadProgress => 1f;
        public AssetDeliveryErrorCode Error => AssetDeliveryErrorCode.NoError;
    }

    /// <summary>
    /// Zero bytes with NoError means nothing to download; the answer still waits a frame, so a
    /// completed handler added after the call hears it.
    /// </summary>
    public PlatformOperation<DownloadSizeResult> GetDownloadSize(string packName) =>
        new PlatformOperation<DownloadSizeResult>().CompleteNextFrame(new DownloadSizeResult(AssetDeliveryErrorCode.NoError, 0));

    public IAssetPackRequest RetrieveAssetPack(string packName) => new InstalledPack();

    public PlatformOperation<bool> ShowCellularDataConfirmation() => new PlatformOperation<bool>().CompleteNextFrame(true);
}
