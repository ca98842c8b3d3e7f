namespace TARQ.Runtime;

/// <summary>A list of argument-less callbacks that a scene's author wires up when building the scene.</summary>
[Serializable]
public sealed class UEvent
{
    readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Engine.Log.Exception(e, "event listener"); }
        }
    }
}
