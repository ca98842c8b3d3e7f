namespace TARQ.Runtime;

/// <summary>
/// The subscribers of one bus event, in the order they were added. Adding and removing build a new array,
/// so a dispatch walks the array it read first: a subscriber removed meanwhile is still called in that
/// dispatch, one added meanwhile waits for the next. Subscribing uses the usual += and -= syntax.
/// </summary>
public sealed class CallbackList<T> where T : Delegate
{
    T[] items = [];

    public int Count => items.Length;

    /// <summary>The current subscribers; dispatchers read this once.</summary>
    public T[] Snapshot => items;

    public void Add(T? callback)
    {
        if (callback is null) return;
        var next = new T[items.Length + 1];
        items.CopyTo(next, 0);
        next[^1] = callback;
        items = next;
    }

    /// <summary>Removes the last entry equal to the callback (a callback added twice stays once).</summary>
    public void Remove(T? callback)
    {
        if (callback is null) return;
        int at = Array.LastIndexOf(items, callback);
        if (at < 0) return;
        var next = new T[items.Length - 1];
        Array.Copy(items, 0, next, 0, at);
        Array.Copy(items, at + 1, next, at, items.Length - at - 1);
        items = next;
    }

    public void Clear() => items = [];

    public static CallbackList<T> operator +(CallbackList<T> list, T? callback) { list.Add(callback); return list; }
    public static CallbackList<T> operator -(CallbackList<T> list, T? callback) { list.Remove(callback); return list; }
}
