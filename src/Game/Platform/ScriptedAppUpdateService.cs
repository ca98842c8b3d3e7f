/// <summary>An update service that gives the answer a test sets, one frame after it is asked.</summary>
public sealed class ScriptedAppUpdateService(AppUpdateInfo answer) : IAppUpdateService
{
    public AppUpdateInfo Answer { get; set; } = answer;
    public int Requests { get; private set; }
    public int ImmediateUpdatesStarted { get; private set; }
    /// <summary>When the answer arrived (game time); NaN until then.</summary>
    public double AnsweredAt { get; private set; } = double.NaN;

    public static ScriptedAppUpdateService Available(bool immediateAllowed) =>
        new(new AppUpdateInfo(true, AppUpdateErrorCode.NoError, UpdateAvailability.UpdateAvailable, immediateAllowed));

    public static ScriptedAppUpdateService Failing() =>
        new(new AppUpdateInfo(false, AppUpdateErrorCode.ErrorUnknown, UpdateAvailability.Unknown, false));

    public PlatformOperation<AppUpdateInfo> GetAppUpdateInfo()
    {
        Requests++;
        var op = new PlatformOperation<AppUpdateInfo>();
        op.completed += _ => AnsweredAt = Engine.Time.timeAsDouble;
        return op.CompleteNextFrame(Answer);
    }

    public void StartImmediateUpdate(AppUpdateInfo info) => ImmediateUpdatesStarted++;
}
