namespace Engine.UI;

/// <summary>Listeners of an interface event (a button's click), called in the order added; one that throws is logged.</summary>
[Serializable]
public class UIEvent
{
    readonly List<Action> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "interface event listener"); }
        }
    }
}

/// <summary>An interface event with a value (a toggle's state, a slider's value).</summary>
[Serializable]
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e, "interface event listener"); }
        }
    }
}
