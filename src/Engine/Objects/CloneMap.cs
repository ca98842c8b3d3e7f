namespace Engine;

/// <summary>Maps the objects of a template to their copies while a hierarchy is being cloned.</summary>
public sealed class CloneMap
{
    internal readonly CloneTable Map = new();

    /// <summary>The copy of an object inside the cloned hierarchy, or the object itself when it lies outside.</summary>
    public T Remap<T>(T original) where T : class =>
        original is not null && Map.TryGetValue(original, out var copy) ? (T)copy : original!;

    public bool Contains(object original) => Map.ContainsKey(original);
}
