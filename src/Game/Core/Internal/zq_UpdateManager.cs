using Engine;

namespace TARQ.Internal;

/// <summary>
/// One per scene: receives the engine's frame, fixed-step and late callbacks and forwards them to the
/// registered kit components, plus a slow tick every <see cref="SlowUpdateTime"/> seconds of game time.
/// </summary>
public sealed class zq_UpdateManager : Behaviour
{
    public float SlowUpdateTime = 0.5f;
    public bool Initializate;
    public float lastSlowCall;

    readonly zq_BehaviourList regular = new(), fixedList = new(), late = new(), slow = new();

    static zq_UpdateManager? cached;

    public int regularUpdateArrayCount => regular.Count;
    public int fixedUpdateArrayCount => fixedList.Count;
    public int lateUpdateArrayCount => late.Count;
    public int slowUpdateArrayCount => slow.Count;

    public zq_Behaviour[] regularArray => regular.ToArray();
    public zq_Behaviour[] fixedArray => fixedList.ToArray();
    public zq_Behaviour[] lateArray => late.ToArray();
    public zq_Behaviour[] slowArray => slow.ToArray();

    /// <summary>The scene's manager, looked up again once the cached one is gone.</summary>
    public static zq_UpdateManager? instance
    {
        get
        {
            if (cached is null || !cached.IsAlive) cached = FindObjectOfType<zq_UpdateManager>();
            return cached;
        }
    }

    public static void AddItem(zq_Behaviour behaviour) => instance?.AddItemToArray(behaviour);

    public static void RemoveSpecificItem(zq_Behaviour behaviour) => instance?.RemoveItem(behaviour);

    public static void RemoveSpecificItemAndDestroyIt(zq_Behaviour behaviour)
    {
        RemoveSpecificItem(behaviour);
        Destroy(behaviour.gameObject);
    }

    void AddItemToArray(zq_Behaviour b)
    {
        if (b.isRegister) return;
        var hooks = zq_UpdateHooks.For(b.GetType());
        if (hooks.Update) regular.Add(b);
        if (hooks.Fixed) fixedList.Add(b);
        if (hooks.Slow) slow.Add(b);
        if (hooks.Late) late.Add(b);
        b.isRegister = true;
    }

    void RemoveItem(zq_Behaviour b)
    {
        regular.Remove(b);
        fixedList.Remove(b);
        slow.Remove(b);
        late.Remove(b);
        b.isRegister = false;
    }

    protected override void Start()
    {
        Initializate = true;
        // Kit components that woke before this manager (kept across scenes, or built earlier) join now.
        foreach (var b in FindObjectsOfType<zq_Behaviour>())
            if (!b.isRegister && b.IsAlive && b.isActiveAndEnabled) AddItemToArray(b);
    }

    protected override void Update()
    {
        if (!Initializate) return;
        SlowTick();
        regular.Run(0);
    }

    protected override void FixedUpdate()
    {
        if (Initializate) fixedList.Run(1);
    }

    protected override void LateUpdate()
    {
        if (Initializate) late.Run(2);
    }

    void SlowTick()
    {
        if (slow.Count == 0) return;
        if (Time.time - lastSlowCall < SlowUpdateTime) return;
        lastSlowCall = Time.time;
        slow.Run(3);
    }

    protected override void OnDestroy()
    {
        // What this manager held is no longer driven; clearing the flags lets the next manager take it.
        foreach (var list in new[] { regular, fixedList, late, slow })
        {
            foreach (var b in list.ToArray()) b.isRegister = false;
            list.Clear();
        }
        if (cached == this) cached = null;
    }
}
