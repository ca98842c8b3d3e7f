namespace Engine;

/// <summary>
/// One running game: its scenes, objects, clock, routines, timers and subsystems, and the frame loop that
/// drives them. There is one current world per process; hosts and tests create it.
/// </summary>
public sealed partial class World : IDisposable
{
    static World? current;

    // The throw lives in a method of its own so that this getter, read all over every frame, is inlined.
    public static World Current => current ?? NoWorld();
    public static bool HasCurrent => current != null;

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static World NoWorld() => throw new InvalidOperationException("No world is running; create an EngineHost first.");

    public GameClock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public TimerScheduler Timers { get; }
    public MainThreadQueue MainThread { get; } = new();
    public SceneRegistry Registry { get; }

    /// <summary>
    /// Changes whenever a find by type could answer differently: a component is added or wakes, an object
    /// switches on or off, or one is moved to another parent. Lets callers keep a find's answer until then.
    /// </summary>
    public int FindVersion { get; private set; }

    internal void FindableChanged() => FindVersion++;

    /// <summary>
    /// Moves on whenever an interface tree may have changed shape: a rectangle was added, moved to another parent
    /// or place among its siblings, or switched on or off, or a component joined an object that has one. The
    /// layout pass keeps its list of what to lay out while this stays the same.
    /// </summary>
    internal int InterfaceVersion { get; private set; }

    /// <summary>
    /// The transforms whose change moved <see cref="InterfaceVersion"/> since the layout pass last looked, so that it
    /// can look at those subtrees alone. Kept short: past that many the pass looks at everything.
    /// </summary>
    internal List<Transform> InterfaceChanges { get; } = new();

    /// <summary>True when more changed than <see cref="InterfaceChanges"/> keeps.</summary>
    internal bool InterfaceChangesOverflowed { get; private set; }

    const int MaxInterfaceChanges = 64;

    internal void InterfaceChanged(Transform changed)
    {
        InterfaceVersion++;
        if (InterfaceChanges.Count < MaxInterfaceChanges) InterfaceChanges.Add(changed);
        else InterfaceChangesOverflowed = true;
    }

    internal void ForgetInterfaceChanges()
    {
        InterfaceChanges.Clear();
        InterfaceChangesOverflowed = false;
    }

    // The find version at which a component of each concrete type last became findable, and for each type
    // asked about, the concrete types that are assignable to it (extended as new concrete types turn up). Both
    // hold the same record of a concrete type, so a question asked every frame reads the versions directly.
    sealed class FindableType(Type type)
    {
        public readonly Type Type = type;
        public int Version;
    }

    sealed class AssignableTypes
    {
        public readonly List<FindableType> Concrete = new();
        public int Seen;
    }

    readonly Dictionary<Type, FindableType> typeFindable = new();
    readonly List<FindableType> findableTypes = new();
    readonly Dictionary<Type, AssignableTypes> assignableTypes = new();

    internal void FindableChanged(Component c)
    {
        FindVersion++;
        var type = c.GetType();
        if (!typeFindable.TryGetValue(type, out var findable))
        {
            findable = new FindableType(type);
            typeFindable.Add(type, findable);
            findableTypes.Add(findable);
        }
        findable.Version = FindVersion;
    }

    /// <summary>
    /// Changes only when a component that is a <paramref name="type"/> (a class or an interface) may have
    /// become findable: a find for it that found nothing stays right while this stays the same, however
    /// much else comes and goes.
    /// </summary>
    public int FindVersionOf(Type type)
    {
        if (!assignableTypes.TryGetValue(type, out var entry))
        {
            entry = new AssignableTypes();
            assignableTypes.Add(type, entry);
        }
        if (entry.Seen < findableTypes.Count)
        {
            for (int i = entry.Seen; i < findableTypes.Count; i++)
                if (type.IsAssignableFrom(findableTypes[i].Type)) entry.Concrete.Add(findableTypes[i]);
            entry.Seen = findableTypes.Count;
        }
        int version = 0;
        var concrete = entry.Concrete;
        for (int i = 0; i < concrete.Count; i++) version = Math.Max(version, concrete[i].Version);
        return version;
    }

    readonly List<IEngineSystem> systems = new();
    readonly HookList updates = new(TypeHooks.UpdateHook);
    readonly HookList fixedUpdates = new(TypeHooks.FixedHook);
    readonly HookList lateUpdates = new(TypeHooks.LateHook);
    List<Behaviour> pendingStarts = new();
    List<Behaviour> spareStarts = new();
    readonly List<EngineObject> destroyQueue = new();

    Scene activeScene;
    readonly Scene persistentScene = new("DontDestroyOnLoad", -1, SceneKind.Persistent) { isLoaded = true };
    readonly Scene templateScene = new("Templates", -1, SceneKind.Templates) { isLoaded = true };
    Scene? buildingScene;
    int activationSuppressed;
    int templateDepth;

    SceneRegistry.Entry? pendingLoad;
    (SceneRegistry.Entry Entry, AsyncOperation Op, int Frame)? pendingAsync;

    internal Action<Scene>? SceneLoadedHandlers;
    internal Action<Scene>? SceneUnloadedHandlers;

    /// <summary>Raised once per frame after everything else (hosts flush settings, count frames).</summary>
    public event Action? FrameEnded;

    public bool Disposed { get; private set; }

    public World(SceneRegistry? registry = null)
    {
        Registry = registry ?? new SceneRegistry();
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        activeScene = new Scene("Untitled", -1, SceneKind.Normal) { isLoaded = true };
        current?.Dispose();
        current = this;
        MainThread.AdoptCurrentThread();
    }

    public Scene ActiveScene => activeScene;
    public Scene PersistentScene => persistentScene;

    // Systems ---------------------------------------------------------------------------------------------

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        ListPhases();
    }

    public T? GetSystem<T>() where T : class
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is T system) return system;
        return null;
    }

    public void RemoveSystem(IEngineSystem system)
    {
        systems.Remove(system);
        ListPhases();
    }

    // For each frame phase (FrameStart, FixedStep, AfterLateUpdate, UserInterface, Render), the systems that do
    // something in it, in the order they were added. Most systems take part in one phase, and a call to an
    // interface method's empty default body still costs a dispatch through the interface.
    static readonly string[] PhaseMethods =
    [
        nameof(IEngineSystem.FrameStart), nameof(IEngineSystem.FixedStep), nameof(IEngineSystem.AfterLateUpdate),
        nameof(IEngineSystem.UserInterface), nameof(IEngineSystem.Render),
    ];

    readonly List<IEngineSystem>[] phaseSystems = [new(), new(), new(), new(), new()];

    void ListPhases()
    {
        foreach (var list in phaseSystems) list.Clear();
        foreach (var system in systems)
        {
            var map = system.GetType().GetInterfaceMap(typeof(IEngineSystem));
            for (int i = 0; i < map.InterfaceMethods.Length; i++)
            {
                int phase = Array.IndexOf(PhaseMethods, map.InterfaceMethods[i].Name);
                if (phase >= 0 && map.TargetMethods[i].DeclaringType != typeof(IEngineSystem)) phaseSystems[phase].Add(system);
            }
        }
    }

    void RunPhase(int phase, float dt)
    {
        var list = phaseSystems[phase];
        for (int i = 0; i < list.Count; i++) Guard(list[i], phase, dt);
    }

    // Frame -----------------------------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(double realDelta)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try { RunFrame(realDelta); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    void RunFrame(double realDelta)
    {
        Clock.BeginFrame(realDelta);
        RunPhase(0, 0f);

        RunStarts();

        int maxSteps = (int)Math.Ceiling(Clock.MaximumDeltaTime / Clock.FixedDeltaTime) + 1;
        int steps = 0;
        while (steps < maxSteps && Clock.TryTakeFixedStep())
        {
            Clock.InFixedTimeStep = true;
            try
            {
                fixedUpdates.Run();
                RunPhase(1, Clock.FixedDeltaTime);
            }
            finally { Clock.InFixedTimeStep = false; }
            Routines.ResumeAfterFixedStep();
            steps++;
        }
        if (steps == maxSteps) Clock.DropFixedBacklog();

        MainThread.Drain();
        updates.Run();
        Routines.ResumeFrame();
        Timers.Fire();
        lateUpdates.Run();
        RunPhase(2, 0f);
        RunPhase(3, 0f);
        RunPhase(4, 0f);
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        ProcessSceneLoad();
        try { FrameEnded?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "end of frame"); }
    }

    static void Guard(IEngineSystem s, int phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case 0: s.FrameStart(); break;
                case 1: s.FixedStep(dt); break;
                case 2: s.AfterLateUpdate(); break;
                case 3: s.UserInterface(); break;
                default: s.Render(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, s.GetType().Name); }
    }

    void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        int frame = Clock.FrameCount;
        var list = pendingStarts;
        pendingStarts = spareStarts;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.enabledFrame >= frame) { pendingStarts.Add(b); continue; }
            b.startQueued = false;
            if (!b.enableNotified || b.started) continue; // disabled before its start; queued again when enabled
            b.started = true;
            if (b.Hooks.HasStart)
            {
                try { b.Start(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Start on {b.name}"); }
            }
            if (b.enableNotified) AddToHooks(b);
        }
        list.Clear();
        spareStarts = list;
    }

    void AddToHooks(Behaviour b)
    {
        var h = b.Hooks;
        if (h.HasFixedUpdate) fixedUpdates.Add(b);
        if (h.HasUpdate) updates.Add(b);
        if (h.HasLateUpdate) lateUpdates.Add(b);
    }

    void RemoveFromHooks(Behaviour b)
    {
        updates.Remove(b);
        fixedUpdates.Remove(b);
        lateUpdates.Remove(b);
    }

    internal int ListedCount(int hook) => hook switch { TypeHooks.UpdateHook => updates.Count, TypeHooks.FixedHook => fixedUpdates.Count, _ => lateUpdates.Count };

    // Shutdown --------------------------------------------------------------------------------------------

    public void Dispose()
    {
        if (Disposed) return;
        var previous = current;
        current = this;
        try
        {
            UnloadScene(activeScene);
            UnloadScene(persistentScene);
            foreach (var s in systems)
            {
                try { s.Shutdown(); }
                catch (Exception e) { Log.Exception(e, s.GetType().Name); }
            }
        }
        finally
        {
            Disposed = true;
            current = previous == this ? null : previous;
        }
    }
}
