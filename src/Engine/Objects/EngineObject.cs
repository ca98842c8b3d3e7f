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
    // Which life of a reused object this is (see ObjectRef): a reused copy's objects begin a new one.
    internal int incarnation;
    protected string objectName = "";

    public virtual string name { get => objectName; set => objectName = value ?? ""; }

    public bool IsAlive => !destroyed;

    public int GetInstanceID() => instanceId;

    /// <summary>Moves on each time the object lives again as part of a reused copy.</summary>
    public int Incarnation => incarnation;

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

    /// <summary>A copy like <see cref="Instantiate{T}(T, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> that can be made a fresh copy again once destroyed (<see cref="Reinstantiate"/>).</summary>
    public static GameObject InstantiateReusable(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Current.InstantiateReusable(original, parent, position, rotation);

    /// <summary>
    /// Makes a destroyed copy from <see cref="InstantiateReusable"/> a fresh copy of its original again, out of its
    /// own objects, and wakes it as a new copy. Old references to its objects see them destroyed only through
    /// <see cref="ObjectRef{T}"/>; false (nothing done) while the copy is not yet removed or cannot be reused.
    /// </summary>
    public static bool Reinstantiate(GameObject spent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Current.Reinstantiate(spent, parent, position, rotation);

    /// <summary>Whether <paramref name="spent"/> is a removed reusable copy that <see cref="Reinstantiate"/> would take.</summary>
    public static bool CanReinstantiate(GameObject spent) => World.CanReinstantiate(spent);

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

    /// <summary>A reused object starts over: a new id, as a new copy would have, and a new incarnation.</summary>
    internal void BeginNewLife()
    {
        SetFreshId();
        incarnation++;
        destroyed = false;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>A field the cloner must not copy (native handles, caches): the copy gets the value a newly made component has.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute;

/// <summary>
/// A field a reused copy (<see cref="EngineObject.Reinstantiate"/>) keeps as its last life left it, a scratch
/// buffer the component sets right itself in <see cref="Component.OnReused"/>, so it is not made again every
/// life. A fresh copy still gets what it would without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
