using Engine;
using Multiplayer.Views;

namespace TARQ.Runtime;

/// <summary>
/// Builds network-instantiated objects from the registered templates and removes them again. The views of
/// a copy are handed back in hierarchy order, which is the same on every client.
/// </summary>
public sealed class zq_NetworkSpawner(zq_VelorNetwork owner) : INetworkObjectSpawner
{
    readonly Dictionary<NetworkView, GameObject> spawned = new();

    public IReadOnlyList<NetworkView>? Spawn(InstantiateRequest request)
    {
        var template = zq_NetworkTemplates.Get(request.TemplateName);
        if (template is null) return null;
        // A scene-local network (a test rig) keeps its objects below it; the game's network never holds them.
        var parent = owner.keepAcrossScenes ? null : owner.transform;
        var copy = EngineObject.Instantiate(template, request.Position, request.Rotation, parent);
        copy.name = request.TemplateName;
        var views = copy.GetComponentsInChildren<zq_VelorView>(true);
        if (views.Length == 0)
        {
            EngineObject.Destroy(copy);
            return null;
        }
        var result = new NetworkView[views.Length];
        for (int i = 0; i < views.Length; i++) result[i] = views[i].View;
        spawned[result[0]] = copy;
        return result;
    }

    public void Despawn(NetworkView rootView)
    {
        if (spawned.Remove(rootView, out var copy))
        {
            EngineObject.Destroy(copy);
            return;
        }
        if (rootView.Host is Component { IsAlive: true } component) EngineObject.Destroy(component.gameObject);
    }
}
