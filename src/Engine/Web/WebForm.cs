namespace Engine;

/// <summary>The fields of a form post, in the order they were added; sent URL-encoded.</summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        fields.Add(new(key, value ?? ""));
    }

    public void AddField(string key, int value) => AddField(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The value of the first field of that name, null when there is none.</summary>
    public string? this[string key]
    {
        get
        {
            foreach (var f in fields) if (f.Key == key) return f.Value;
            return null;
        }
    }

    public bool Contains(string key) => this[key] is not null;
}
