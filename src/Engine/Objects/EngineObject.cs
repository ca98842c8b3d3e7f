namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays reachable through old references but
/// reports <see cref="IsAlive"/> false at once; test liveness (or use the bool conversion), never bare null.
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    int instanceId = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    protected string objectName = "";

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    public bool IsAlive => !destroyed;

    public int GetInstanceID() => instanceId;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public static bool IsLive(EngineObject? o) => o is not null && !o.destroyed;

    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj, 0f);
    public static void Destroy(EngineObject? obj, float seconds) => World.Current.Destroy(obj, seconds);
    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.MakePersistent(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => World.Current.Instantiate(original, null, false, null, null);
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        World.Current.Instantiate(original, parent, worldPositionStays, null, null);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        World.Current.Instantiate(original, parent, false, position, rotation);

    /// <summary>First live component of type T in the loaded scenes, then the persistent set (objects not yet awake included).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    internal EngineObject ShallowCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.SetFreshId();
        return copy;
    }

    void SetFreshId() => instanceId = Interlocked.Increment(ref nextId);

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>A field the cloner must not copy (native handles, caches): the copy gets the value a newly made component has.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;
