namespace Engine;

/// <summary>A part attached to a game object. Lifecycle callbacks are virtual; the world calls them in a fixed order.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;
    internal bool awoken;
    internal bool enableNotified;
    internal bool detached;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public override string name { get => owner?.name ?? objectName; set { if (owner != null) owner.name = value; else objectName = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal GameObject? Owner => owner;

    /// <summary>Clears the lifecycle bookkeeping of a fresh copy so it lives its own life.</summary>
    internal virtual void ResetEngineState()
    {
        owner = null;
        awoken = false;
        enableNotified = false;
        detached = false;
        destroyed = false;
    }
    internal void Attach(GameObject? go) => owner = go;

    /// <summary>A reused copy's component becomes what a fresh copy of <paramref name="original"/> starts as (its own fields aside).</summary>
    internal void Revive(Component original)
    {
        objectName = original.objectName;
        owner = null;
        awoken = false;
        enableNotified = false;
        detached = false;
        BeginNewLife();
        RevivedFrom(original);
    }

    /// <summary>Engine state below the component that a fresh copy takes from its original.</summary>
    internal virtual void RevivedFrom(Component original) { }

    /// <summary>Whether this component counts as enabled on its own (behaviours can be switched off).</summary>
    internal virtual bool EnabledSelf => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a reused copy's component once its fields are a fresh copy's again, before
    /// <see cref="OnCloned"/>: the place to set right what its [KeptOnReuse] fields kept from the last life.
    /// </summary>
    protected internal virtual void OnReused() { }

    /// <summary>Called on a fresh copy after <see cref="EngineObject.Instantiate{T}(T)"/>, before it wakes, with references already remapped.</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
}
