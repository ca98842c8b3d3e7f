namespace Engine;

/// <summary>
/// The game's scenes: an ordered build list (index 0 boots first) reachable by name or index, and content
/// scenes reachable by a reference id, which always load asynchronously.
/// </summary>
public sealed class SceneRegistry
{
    public sealed record Entry(string Name, int BuildIndex, string? Reference, Action<Scene> Build);

    readonly List<Entry> buildList = new();
    readonly Dictionary<string, Entry> byReference = new(StringComparer.Ordinal);

    public IReadOnlyList<Entry> BuildList => buildList;

    /// <summary>Adds a scene to the build list; returns its build index.</summary>
    public int Add(string name, Action<Scene> build)
    {
        var e = new Entry(name, buildList.Count, null, build);
        buildList.Add(e);
        return e.BuildIndex;
    }

    /// <summary>Adds a content scene known by its reference id (and by name, for tools and the command line).</summary>
    public void AddContent(string reference, string name, Action<Scene> build) =>
        byReference[reference] = new Entry(name, -1, reference, build);

    public Entry? FindByName(string name) =>
        buildList.FirstOrDefault(e => e.Name == name) ?? byReference.Values.FirstOrDefault(e => e.Name == name);

    public Entry? FindByIndex(int index) => index >= 0 && index < buildList.Count ? buildList[index] : null;

    public Entry? FindByReference(string reference) => byReference.GetValueOrDefault(reference);

    public IEnumerable<Entry> All => buildList.Concat(byReference.Values);
}
