using Engine;
using Multiplayer.Views;

namespace TARQ.Runtime;

/// <summary>
/// Builds network-instantiated objects from the registered templates and removes them again. The views of
/// a copy are handed back in hierarchy order, which is the same on every client. Copies of templates that
/// reuse their copies are kept once destroyed and made fresh copies again for a later instantiation, so a
/// body that respawns allocates nothing for its objects; every client keeps its own, so what the service
/// sends (the instantiation, its view ids and data) is the same either way.
/// </summary>
public sealed class zq_NetworkSpawner(zq_VelorNetwork owner) : INetworkObjectSpawner
{
    // Enough for every bot of a full room to be dead at once; more would only hold memory.
    const int MaxSpentCopiesPerTemplate = 16;

    // Each copy with the template it came from (a copy renames itself: a dead bot's body) and its views.
    readonly Dictionary<NetworkView, (GameObject Copy, string Template, NetworkView[] Views)> spawned = new();
    // A spent copy keeps its list of views: made again it has the same views, in the same order.
    readonly Dictionary<string, List<(GameObject Copy, NetworkView[] Views)>> spentCopies = new(StringComparer.Ordinal);
    readonly List<zq_VelorView> viewScratch = new();

    public IReadOnlyList<NetworkView>? Spawn(InstantiateRequest request)
    {
        var template = zq_NetworkTemplates.Get(request.TemplateName);
        if (template is null) return null;
        // A scene-local network (a test rig) keeps its objects below it; the game's network never holds them.
        var parent = owner.keepAcrossScenes ? null : owner.transform;
        var (copy, lastViews) = TakeSpentCopy(request, parent);
        copy ??= (zq_NetworkTemplates.ReusesCopies(request.TemplateName)
                ? EngineObject.InstantiateReusable(template, request.Position, request.Rotation, parent)
                : EngineObject.Instantiate(template, request.Position, request.Rotation, parent));
        copy.name = request.TemplateName;
        copy.GetComponentsInChildren(viewScratch, true);
        if (viewScratch.Count == 0)
        {
            EngineObject.Destroy(copy);
            return null;
        }
        var result = SameViews(lastViews) ? lastViews! : new NetworkView[viewScratch.Count];
        for (int i = 0; i < viewScratch.Count; i++) result[i] = viewScratch[i].View;
        viewScratch.Clear();
        spawned[result[0]] = (copy, request.TemplateName, result);
        return result;
    }

    bool SameViews(NetworkView[]? last)
    {
        if (last is null || last.Length != viewScratch.Count) return false;
        for (int i = 0; i < last.Length; i++)
            if (!ReferenceEquals(last[i], viewScratch[i].View)) return false;
        return true;
    }

    /// <summary>The oldest destroyed copy of the template that is gone from the scene, made a fresh copy again, with its last life's views.</summary>
    (GameObject? Copy, NetworkView[]? Views) TakeSpentCopy(InstantiateRequest request, Transform? parent)
    {
        if (!spentCopies.TryGetValue(request.TemplateName, out var spent)) return default;
        for (int i = 0; i < spent.Count; i++)
        {
            var (copy, views) = spent[i];
            if (!EngineObject.CanReinstantiate(copy)) continue;
            spent.RemoveAt(i);
            return EngineObject.Reinstantiate(copy, request.Position, request.Rotation, parent) ? (copy, views) : default;
        }
        return default;
    }

    public void Despawn(NetworkView rootView)
    {
        if (spawned.Remove(rootView, out var entry))
        {
            EngineObject.Destroy(entry.Copy);
            KeepSpent(entry.Copy, entry.Template, entry.Views);
            return;
        }
        if (rootView.Host is Component { IsAlive: true } component) EngineObject.Destroy(component.gameObject);
    }

    void KeepSpent(GameObject copy, string template, NetworkView[] views)
    {
        if (!zq_NetworkTemplates.ReusesCopies(template)) return;
        if (!spentCopies.TryGetValue(template, out var spent)) spentCopies[template] = spent = new();
        if (spent.Count == MaxSpentCopiesPerTemplate) spent.RemoveAt(0);
        spent.Add((copy, views));
    }
}
