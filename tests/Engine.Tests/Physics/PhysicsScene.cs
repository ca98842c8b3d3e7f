using System.Numerics;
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

    public void Dispose() => Host.Dispose();
}
