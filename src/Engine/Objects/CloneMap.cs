namespace Engine;

/// <summary>Maps the objects of a template to their copies while a hierarchy is being cloned.</summary>
public sealed class CloneMap
{
    internal readonly CloneTable Map = new();

    CloneMap() { }

    /// <summary>The copy of an object inside the cloned hierarchy, or the object itself when it lies outside.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && Map.TryGetValue(original, out var copy) ? (T)copy : original!;

    public bool Contains(object original) => Map.ContainsKey(original);

    // Maps are handed out from a small stack and given back once their clone is done; a clone made while
    // another is being made (from a copy's callback) simply takes the next one.
    [ThreadStatic] static Stack<CloneMap>? spare;

    internal static CloneMap Rent() => spare is { Count: > 0 } s ? s.Pop() : new CloneMap();

    /// <summary>A map of its own, never rented or given back (a reused copy's).</summary>
    internal static CloneMap Make() => new();

    internal static void Return(CloneMap map)
    {
        map.Map.Clear();
        (spare ??= new Stack<CloneMap>()).Push(map);
    }
}
