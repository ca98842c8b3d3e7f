using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Originals to copies for one clone, by reference. The first original is the root of the copied hierarchy;
/// the table is made as large as the biggest copy of that root so far, so copying a template again (a bot
/// respawning) does not regrow it step by step.
/// </summary>
internal sealed class CloneTable
{
    Dictionary<object, object>? table;
    GameObject? root;

    public object this[object original]
    {
        get => (table ?? throw new KeyNotFoundException("nothing has been copied yet"))[original];
        set
        {
            var t = Table(original);
            t[original] = value;
            if (root is not null && t.Count > root.cloneSizeHint) root.cloneSizeHint = t.Count;
        }
    }

    public bool TryGetValue(object original, [MaybeNullWhen(false)] out object copy)
    {
        if (table is null) { copy = null; return false; }
        return table.TryGetValue(original, out copy);
    }

    public bool ContainsKey(object original) => table is not null && table.ContainsKey(original);

    /// <summary>The copies made so far.</summary>
    public Dictionary<object, object>.ValueCollection Values => Table(null).Values;

    Dictionary<object, object> Table(object? first)
    {
        if (table is not null) return table;
        root = first as GameObject;
        table = new Dictionary<object, object>(root?.cloneSizeHint ?? 0, ReferenceEqualityComparer.Instance);
        return table;
    }
}
