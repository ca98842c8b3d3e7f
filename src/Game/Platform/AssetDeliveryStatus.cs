/// <summary>
/// Names a pack's delivery stages and failure reasons, which a request reports through Status and
/// Error.
/// </summary>
public enum AssetDeliveryStatus
{
    Pending = 0,
    Retrieving = 1,
    Available = 2,
    Loading = 3,
    Loaded = 4,
    Failed = 5,
    WaitingForWifi = 6,
}

public enum AssetDeliveryErrorCode
{
    NoError = 0,
    BundleUnavailable = 1,
    NetworkError = 2,
    InsufficientStorage = 3,
    InternalError = 4,
}
