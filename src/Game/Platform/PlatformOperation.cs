using Engine;

/// <summary>
/// A request to a platform service that answers on a later frame, on the main thread. Routines can yield it;
/// callers can also listen to <see cref="completed"/>.
/// </summary>
public sealed class PlatformOperation<T> : IAsyncWait
{
    public bool isDone { get; private set; }
    public T? result { get; private set; }
    public event Action<PlatformOperation<T>>? completed;

    public void Complete(T value)
    {
        if (isDone) return;
        result = value;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "platform operation completion"); }
    }

    /// <summary>Completes through the main-thread queue, so the answer arrives at the start of the next frame.</summary>
    public PlatformOperation<T> CompleteNextFrame(T value)
    {
        World.Current.MainThread.Post(() => Complete(value));
        return this;
    }
}
