namespace Multiplayer.Client;

/// <summary>Targets of one callback interface. Copy-on-write, so a target may add or remove targets while being called.</summary>
internal sealed class CallbackList<T> where T : class
{
    private T[] _items = [];

    public void Add(T item)
    {
        if (Array.IndexOf(_items, item) >= 0) return;
        _items = [.. _items, item];
    }

    public void Remove(T item)
    {
        int index = Array.IndexOf(_items, item);
        if (index < 0) return;
        var copy = new List<T>(_items);
        copy.RemoveAt(index);
        _items = copy.ToArray();
    }

    /// <summary>Calls every target; one that throws is reported and the others still run.</summary>
    public void Invoke<TArg>(TArg arg, Action<T, TArg> call, INetLog log, string name)
    {
        foreach (var item in _items)
        {
            try
            {
                call(item, arg);
            }
            catch (Exception e)
            {
                log.Warning($"Callback {name} of {item.GetType().Name} threw: {e}");
            }
        }
    }
}
