namespace TARQ.Runtime;

/// <summary>
/// The subscribers of one bus event, in the order they were added. A dispatch (a foreach over the list)
/// walks the subscribers as they were when it began: a subscriber removed meanwhile is still called in that
/// dispatch, one added meanwhile waits for the next. Subscribing uses the usual += and -= syntax.
/// Bots subscribe and leave all match long, so outside a dispatch a change edits the list in place; only a
/// change made while a dispatch walks it copies the subscribers first. Main thread only.
/// </summary>
public sealed class CallbackList<T> where T : Delegate
{
    T[] items = [];
    int count;
    // Dispatches walking `items` right now; while there is one, a change writes a new array instead.
    int walking;

    public int Count => count;

    public void Add(T? callback)
    {
        if (callback is null) return;
        if (walking > 0 || count == items.Length)
        {
            var next = new T[walking > 0 ? Math.Max(items.Length, count + 1) : Math.Max(4, items.Length * 2)];
            Array.Copy(items, next, count);
            items = next;
        }
        items[count++] = callback;
    }

    /// <summary>Removes the last entry equal to the callback (a callback added twice stays once).</summary>
    public void Remove(T? callback)
    {
        if (callback is null || count == 0) return;
        int at = Array.LastIndexOf(items, callback, count - 1, count);
        if (at < 0) return;
        if (walking > 0)
        {
            var next = new T[items.Length];
            Array.Copy(items, 0, next, 0, at);
            Array.Copy(items, at + 1, next, at, count - at - 1);
            items = next;
        }
        else
        {
            Array.Copy(items, at + 1, items, at, count - at - 1);
            items[count - 1] = null!;
        }
        count--;
    }

    public void Clear()
    {
        if (walking > 0) items = [];
        else Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>Walks the subscribers as they are now; changes made during the walk show from the next one.</summary>
    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator : IDisposable
    {
        readonly CallbackList<T> list;
        readonly T[] items;
        readonly int count;
        int index;
        bool done;

        internal Enumerator(CallbackList<T> list)
        {
            this.list = list;
            items = list.items;
            count = list.count;
            index = -1;
            list.walking++;
        }

        public readonly T Current => items[index];

        public bool MoveNext() => ++index < count;

        public void Dispose()
        {
            if (done) return;
            done = true;
            list.walking--;
        }
    }

    public static CallbackList<T> operator +(CallbackList<T> list, T? callback) { list.Add(callback); return list; }
    public static CallbackList<T> operator -(CallbackList<T> list, T? callback) { list.Remove(callback); return list; }
}
