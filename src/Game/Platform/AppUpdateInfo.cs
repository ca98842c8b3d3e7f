/// <summary>
/// Carries an update check's outcome as one immutable record, with enums that keep a failed check
/// apart from a successful one that found no update.
/// </summary>
public enum AppUpdateErrorCode
{
    NoError = 0,
    NoErrorPartiallyAllowed = 1,
    ErrorUnknown = 2,
    ErrorApiNotAvailable = 3,
}

public enum UpdateAvailability
{
    Unknown = 0,
    UpdateNotAvailable = 1,
    UpdateAvailable = 2,
    DeveloperTriggeredUpdateInProgress = 3,
}

/// <summary>The store's answer to "is there a newer build of this app".</summary>
public sealed record AppUpdateInfo(
    bool IsSuccessful,
    AppUpdateErrorCode Error,
    UpdateAvailability UpdateAvailability,
    bool IsImmediateUpdateAllowed)
{
    /// <summary>
    /// One shared instance is enough, since the record's properties cannot be set after
    /// construction.
    /// </summary>
    public static readonly AppUpdateInfo NoUpdate = new(true, AppUpdateErrorCode.NoError, UpdateAvailability.UpdateNotAvailable, false);
}
