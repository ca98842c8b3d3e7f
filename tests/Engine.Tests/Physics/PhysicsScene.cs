using System.Numerics;
using System.Reflection;
using Engine;

namespace Engine.Tests.PhysicsLayer;

/// <summary>A headless world with helpers to drop shapes into it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly EngineHost Host = EngineHost.ForTests();

    public static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = false, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>A flat floor whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 100f) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A count the physics keeps to itself (pairs ignored, bodies parked for reuse).</summary>
    public static int PhysicsCount(string name)
    {
        var system = typeof(Physics).Assembly.GetType("Engine.PhysicsSystem")!;
        var current = system.GetProperty("Current")!.GetValue(null)!;
        const System.Reflection.BindingFlags Hidden = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        return (int)system.GetProperty(name, Hidden)!.GetValue(current)!;
    }

    public void Steps(int fixedSteps) => Host.RunFrames(fixedSteps, Time.fixedDeltaTime);

    /// <summary>
    /// Reinserts every shape of the physics tree in an order drawn from the seed: the same colliders, held in a
    /// tree of another shape, as another process running the same match can end up with.
    /// </summary>
    public static void ReshapeTree(int seed)
    {
        var system = typeof(Physics).Assembly.GetType("Engine.PhysicsSystem")!;
        var current = system.GetProperty("Current")!.GetValue(null)!;
        var sim = (Jitter2.World)system.GetField("sim", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(current)!;
        var random = new Random(seed);
        sim.DynamicTree.Optimize(random.NextDouble, sweeps: 1, chance: 1f, incremental: false);
    }

    public void Dispose() => Host.Dispose();
}
