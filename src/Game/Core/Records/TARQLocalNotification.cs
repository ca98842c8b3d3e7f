namespace TARQ.Runtime;

/// <summary>One on-screen notice. Building one posts it: the constructor raises the local-notification event.</summary>
public readonly record struct TARQLocalNotification
{
    public string Message { get; }

    public TARQLocalNotification(string message)
    {
        Message = message ?? "";
        zq_EventHandler.DispatchLocalNotification(this);
    }
}
