/// <summary>A running retrieval of an asset pack; read it once per frame.</summary>
public interface IAssetPackRequest
{
    bool IsDone { get; }
    AssetDeliveryStatus Status { get; }
    /// <summary>0 to 1.</summary>
    float DownloadProgress { get; }
    AssetDeliveryErrorCode Error { get; }
}
