using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Where work finished on other threads (HTTP, JSON-RPC, sockets) comes back to the game. Items run during the
/// frame, before Update; an item whose owner was destroyed meanwhile is dropped. It doubles as the
/// synchronisation context of the main thread, so awaited tasks resume inside a frame.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, EngineObject? Owner)> queue = new();
    int mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal void AdoptCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state, null));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the action on the main thread during a coming frame, unless the owner is gone by then.</summary>
    public void Post(Action action, EngineObject? owner = null) => queue.Enqueue((static s => ((Action)s!)(), action, owner));

    /// <summary>Runs what was queued before this call; items queued meanwhile wait for the next frame.</summary>
    internal void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            if (item.Owner is not null && !item.Owner.IsAlive) continue;
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "main-thread item"); }
        }
    }
}
