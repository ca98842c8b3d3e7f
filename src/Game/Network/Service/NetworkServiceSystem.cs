using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Services every live network object at the start of each frame, so callbacks, calls and events reach the
/// game on the main thread before any Update runs.
/// </summary>
public sealed class NetworkServiceSystem : IEngineSystem
{
    readonly List<zq_VelorNetwork> networks = new();

    public static void Add(zq_VelorNetwork network)
    {
        var world = World.Current;
        var system = world.GetSystem<NetworkServiceSystem>();
        if (system is null)
        {
            system = new NetworkServiceSystem();
            world.AddSystem(system);
        }
        if (!system.networks.Contains(network)) system.networks.Add(network);
    }

    public static void Remove(zq_VelorNetwork network)
    {
        if (World.HasCurrent) World.Current.GetSystem<NetworkServiceSystem>()?.networks.Remove(network);
    }

    public void FrameStart()
    {
        for (int i = 0; i < networks.Count; i++)
        {
            try { networks[i].Client.Service(); }
            catch (Exception e) { Log.Exception(e, "network service"); }
        }
    }
}
