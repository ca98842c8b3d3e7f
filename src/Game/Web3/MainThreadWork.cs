using Engine;

/// <summary>
/// Slow work (key derivation, JSON-RPC calls) for the wallet: the work runs off the main thread and its result
/// comes back through the engine's main-thread queue. Await these tasks with ConfigureAwait(false): the
/// continuation then runs at once where the result lands, on the main thread inside a frame, whatever context
/// the caller started in.
/// </summary>
static class MainThreadWork
{
    public static Task<T> Run<T>(Func<T> work) => Await(Task.Run(work));

    public static Task<T> Run<T>(Func<Task<T>> work) => Await(Task.Run(work));

    public static Task Run(Func<Task> work) => Await(Task.Run(async () => { await work().ConfigureAwait(false); return true; }));

    /// <summary>The task's outcome, handed over on the main thread.</summary>
    public static Task<T> Await<T>(Task<T> task)
    {
        var queue = World.Current.MainThread;
        var done = new TaskCompletionSource<T>();
        task.ContinueWith(t => queue.Post(() => Complete(() =>
        {
            if (t.IsFaulted) done.SetException(t.Exception!.InnerExceptions);
            else if (t.IsCanceled) done.SetCanceled();
            else done.SetResult(t.Result);
        })), TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>
    /// Completes a task on the main thread so that its awaiters continue right here. The runtime runs an awaiter
    /// inline only outside any synchronisation context; inside the frame's it would hand it to the thread pool.
    /// </summary>
    public static void Complete(Action complete)
    {
        var frameContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { complete(); }
        finally { SynchronizationContext.SetSynchronizationContext(frameContext); }
    }

    /// <summary>A task for a callback-style operation that answers on the main thread.</summary>
    public static Task<T> FromCallback<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>();
        start(value => Complete(() => done.TrySetResult(value)));
        return done.Task;
    }
}
