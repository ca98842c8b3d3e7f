using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Originals to copies for one clone, by reference. Tables are reused from clone to clone (see
/// <see cref="CloneMap.Rent"/>), so copying a template again (a bot respawning) finds a table already as large
/// as it needs and allocates nothing for it.
/// </summary>
internal sealed class CloneTable
{
    readonly Dictionary<object, object> table = new(ReferenceEqualityComparer.Instance);

    public object this[object original]
    {
        get => table[original];
        set => table[original] = value;
    }

    public bool TryGetValue(object original, [MaybeNullWhen(false)] out object copy) => table.TryGetValue(original, out copy);

    public bool ContainsKey(object original) => table.ContainsKey(original);

    /// <summary>The copies made so far.</summary>
    public Dictionary<object, object>.ValueCollection Values => table.Values;

    public int Count => table.Count;

    public Dictionary<object, object>.Enumerator GetEnumerator() => table.GetEnumerator();

    /// <summary>Forgets every pair but keeps the room, so the table holds no object alive after its clone.</summary>
    public void Clear() => table.Clear();
}
