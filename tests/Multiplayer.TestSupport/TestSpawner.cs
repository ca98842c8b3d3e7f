using Multiplayer.Views;

namespace Multiplayer.Testing;

/// <summary>
/// Stands in for the game's object builder: each template gives a fixed number of views; every spawn and
/// despawn is recorded. A test attaches observers and call targets through <see cref="OnSpawned"/>.
/// </summary>
public sealed class TestSpawner : INetworkObjectSpawner
{
    private readonly Dictionary<string, int> _viewCounts = new(StringComparer.Ordinal);

    public List<InstantiateRequest> Spawned { get; } = new();
    public List<NetworkView> Despawned { get; } = new();
    public List<NetworkView> Alive { get; } = new();
    public Action<InstantiateRequest, IReadOnlyList<NetworkView>>? OnSpawned { get; set; }

    /// <summary>Whether a template's views come back from its despawned ones, as a game that keeps its objects does.</summary>
    public bool ReusesViews { get; set; }

    private readonly Dictionary<string, Stack<NetworkView[]>> _spare = new(StringComparer.Ordinal);
    private readonly Dictionary<NetworkView, (string Template, NetworkView[] Views)> _groups = new();

    /// <summary>Templates not defined here get one view.</summary>
    public TestSpawner Define(string template, int viewCount)
    {
        _viewCounts[template] = viewCount;
        return this;
    }

    public IReadOnlyList<NetworkView>? Spawn(InstantiateRequest request)
    {
        if (request.TemplateName.Length == 0) return null;
        int count = _viewCounts.GetValueOrDefault(request.TemplateName, 1);
        NetworkView[] views;
        if (ReusesViews && _spare.TryGetValue(request.TemplateName, out var spare) && spare.TryPop(out var kept))
        {
            views = kept;
            foreach (var view in views) view.BeginNewLife();
        }
        else views = new NetworkView[count];
        for (int i = 0; i < count; i++) (views[i] ??= new NetworkView()).Host = request.TemplateName;
        if (ReusesViews) _groups[views[0]] = (request.TemplateName, views);
        Spawned.Add(request);
        Alive.Add(views[0]);
        OnSpawned?.Invoke(request, views);
        return views;
    }

    public void Despawn(NetworkView rootView)
    {
        Despawned.Add(rootView);
        Alive.Remove(rootView);
        if (_groups.Remove(rootView, out var group))
        {
            if (!_spare.TryGetValue(group.Template, out var spare)) _spare[group.Template] = spare = new Stack<NetworkView[]>();
            spare.Push(group.Views);
        }
    }
}
