using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Originals to copies for one clone, by reference. Tables are reused from clone to clone (see
/// <see cref="CloneMap.Rent"/>), so copying a template again (a bot respawning) finds a table already as large
/// as it needs and allocates nothing for it. A reused copy keeps a table of its own pairs (see
/// <see cref="CloneRecord"/>): what a new life adds or changes in it is noted and taken back afterwards.
/// </summary>
internal sealed class CloneTable
{
    readonly Dictionary<object, object> table = new(ReferenceEqualityComparer.Instance);
    // While noting: each key written, with what it held before (none: it was not there).
    readonly List<(object Key, bool Had, object? Before)> noted = new();
    bool noting;

    public object this[object original]
    {
        get => table[original];
        set
        {
            if (noting) noted.Add((original, table.TryGetValue(original, out var before), before));
            table[original] = value;
        }
    }

    public bool TryGetValue(object original, [MaybeNullWhen(false)] out object copy) => table.TryGetValue(original, out copy);

    public bool ContainsKey(object original) => table.ContainsKey(original);

    /// <summary>The copies made so far.</summary>
    public Dictionary<object, object>.ValueCollection Values => table.Values;

    public int Count => table.Count;

    public Dictionary<object, object>.Enumerator GetEnumerator() => table.GetEnumerator();

    /// <summary>Forgets every pair but keeps the room, so the table holds no object alive after its clone.</summary>
    public void Clear() => table.Clear();

    /// <summary>From now on every write is noted, for <see cref="TakeBack"/>.</summary>
    public void StartNoting()
    {
        noted.Clear();
        noting = true;
    }

    /// <summary>The table holds again exactly what it held at <see cref="StartNoting"/>.</summary>
    public void TakeBack()
    {
        noting = false;
        for (int i = noted.Count - 1; i >= 0; i--)
        {
            var (key, had, before) = noted[i];
            if (had) table[key] = before!;
            else table.Remove(key);
        }
        noted.Clear();
    }
}
