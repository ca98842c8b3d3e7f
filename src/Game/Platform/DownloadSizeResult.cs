/// <summary>How much the store still has to download of a pack (0 once it is installed).</summary>
public sealed record DownloadSizeResult(AssetDeliveryErrorCode Error, long Bytes)
{
    public bool IsSuccessful => Error == AssetDeliveryErrorCode.NoError;
}
