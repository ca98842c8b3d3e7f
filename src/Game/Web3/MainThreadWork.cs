using Engine;

/// <summary>
/// Slow work (key derivation, JSON-RPC calls) for the wallet: the work runs off the main thread and its result
/// comes back through the engine's main-thread queue, so whatever awaits it continues inside a frame.
/// </summary>
static class MainThreadWork
{
    public static Task<T> Run<T>(Func<T> work) => Await(Task.Run(work));

    public static Task<T> Run<T>(Func<Task<T>> work) => Await(Task.Run(work));

    public static async Task Run(Func<Task> work) => await Await(Task.Run(async () => { await work(); return true; }));

    /// <summary>The task's outcome, handed over on the main thread.</summary>
    public static Task<T> Await<T>(Task<T> task)
    {
        var queue = World.Current.MainThread;
        var done = new TaskCompletionSource<T>();
        task.ContinueWith(t => queue.Post(() =>
        {
            if (t.IsFaulted) done.SetException(t.Exception!.InnerExceptions);
            else if (t.IsCanceled) done.SetCanceled();
            else done.SetResult(t.Result);
        }), TaskScheduler.Default);
        return done.Task;
    }
}
