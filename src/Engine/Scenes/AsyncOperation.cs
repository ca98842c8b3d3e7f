namespace Engine;

/// <summary>Something that finishes on a later frame; routines can yield it.</summary>
public interface IAsyncWait
{
    bool isDone { get; }
}

public class AsyncOperation : IAsyncWait
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public int priority { get; set; }
    /// <summary>Set when the operation ended without doing its work.</summary>
    public string? error { get; internal set; }
    public event Action<AsyncOperation>? completed;

    internal void Finish(string? failure = null)
    {
        if (isDone) return;
        error = failure;
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "async operation completion"); }
    }
}
