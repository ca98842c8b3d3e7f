namespace Engine;

/// <summary>A named thing in a scene: a transform plus an ordered list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal Component[] componentArray = [];
    internal int componentCount;
    internal int componentsVersion;
    internal ComponentList components => new(this);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal Scene? scene;
    internal bool removing;
    // Set on a copy made to be reused: which of its objects copy which of the original's.
    internal CloneRecord? cloneRecord;
    // A reused copy's components that its last life added (a ragdoll's bodies): AddComponent takes them again.
    List<Component>? spareComponents;
    const int MaxSpareComponents = 8;
    string tagName = "Untagged";

    public Transform transform { get; private set; } = null!;

    public string tag
    {
        get => tagName;
        set => tagName = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Layer index 0..31 into the shared layer table.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            if (layerIndex == value) return;
            layerIndex = value;
            Interlocked.Increment(ref LayerChanges); // shared by the worlds of parallel tests
        }
    }
    int layerIndex;

    /// <summary>Counts layer changes of any object: the trigger pass looks again at pairs it would carry over.</summary>
    internal static int LayerChanges;

    /// <summary>Counts changes of this object's component list: what keeps a fact about its components checks it here.</summary>
    public int ComponentsVersion => componentsVersion;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    public Scene? Scene => scene;

    public GameObject() : this("GameObject") { }

    /// <summary>Creates an active object in the scene being built, or else the active scene.</summary>
    public GameObject(string name) : this(name, World.Current.DefaultSceneForNewObjects, typeof(Transform)) { }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene? home, Type transformType)
    {
        objectName = name;
        var t = (Transform)Activator.CreateInstance(transformType)!;
        t.Attach(this);
        transform = t;
        components.Add(t);
        World.Current.AddRoot(this, home);
    }

    // Used by the cloner: a shell whose transform and components are filled in afterwards.
    internal GameObject(string name, bool shell)
    {
        _ = shell;
        objectName = name;
    }

    /// <summary>A reused copy's object back as a fresh copy of <paramref name="original"/> starts, with no components yet.</summary>
    internal void Revive(GameObject original)
    {
        objectName = original.objectName;
        tagName = original.tagName;
        layer = original.layer;
        activeSelfFlag = original.activeSelfFlag;
        activeInHierarchyFlag = false;
        removing = false;
        scene = null;
        BeginNewLife();
        Array.Clear(componentArray, 0, componentCount);
        componentCount = 0;
        componentsVersion++;
    }

    internal void AddClonedComponent(Component c)
    {
        if (c is Transform t) transform = t;
        components.Add(c);
        if (World.HasCurrent)
        {
            World.Current.FindableChanged(c);
            if (c is UI.RectTransform rt) World.Current.InterfaceChanged(rt);
        }
    }

    internal void SwapTransform(Transform t)
    {
        componentArray[0] = t;
        componentsVersion++;
        transform = t;
    }

    public bool CompareTag(string t) => tagName == t;

    public void SetActive(bool value) => World.Current.SetActive(this, value);

    // Components ------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)World.Current.AddComponent(this, TakeSpare<T>() ?? new T());

    internal void KeepSpare(Component c)
    {
        if (c is Transform || (spareComponents?.Count ?? 0) >= MaxSpareComponents) return;
        (spareComponents ??= new List<Component>()).Add(c);
    }

    /// <summary>A spare component of exactly this type, made what a new one is.</summary>
    T? TakeSpare<T>() where T : Component
    {
        if (spareComponents is null) return null;
        for (int i = 0; i < spareComponents.Count; i++)
        {
            if (spareComponents[i].GetType() != typeof(T)) continue;
            var c = spareComponents[i];
            spareComponents.RemoveAt(i);
            ObjectCloner.MakeNew(c);
            return (T)c;
        }
        return null;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An object has exactly one transform; a UI object swaps the plain one for its rect version.
            if (type == transform.GetType()) return transform;
            World.Current.ReplaceTransform(this, (Transform)Activator.CreateInstance(type)!);
            return transform;
        }
        return World.Current.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int n = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && !components[i].destroyed) n++;
        if (n == 0) return [];
        var result = new T[n];
        n = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) result[n++] = t;
        return result;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    /// <summary>Self first, then children depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag && scene?.Kind != SceneKind.Templates) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelfFlag) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // Counted first so the answer is the only allocation.
        int n = CountInChildren<T>(includeInactive);
        if (n == 0) return [];
        var result = new T[n];
        n = 0;
        FillInChildren(result, ref n, includeInactive);
        return result;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    int CountInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return 0;
        int n = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && !components[i].destroyed) n++;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) n += children[i].gameObject.CountInChildren<T>(includeInactive);
        return n;
    }

    void FillInChildren<T>(T[] result, ref int n, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) result[n++] = t;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.FillInChildren(result, ref n, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchyFlag && go.scene?.Kind != SceneKind.Templates) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Lookup ----------------------------------------------------------------------------------------------

    /// <summary>The first active object with this name, or a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);
    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllByTag(tag);
}
