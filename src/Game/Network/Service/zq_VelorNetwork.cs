using System.Runtime.CompilerServices;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Views;

namespace TARQ.Runtime;

/// <summary>
/// The game's one network object ("TARQ Network", kept across scenes): it owns the service client, services it
/// every frame, builds network-instantiated objects, numbers the scene's views, routes incoming custom events
/// (codes 101 to 120) to registered handlers and carries the kick flags.
/// </summary>
public sealed partial class zq_VelorNetwork : Behaviour, IOnEventCallback, IMatchmakingCallbacks, IInRoomCallbacks, INetworkLink
{
    public const string ObjectName = "TARQ Network";

    public bool hasPingKick;
    public bool hasAFKKick;

    /// <summary>
    /// On (the game): the object is kept across scenes and everything it looks up is searched in the loaded scenes.
    /// Off: a scene-local network (a test rig of several clients, a tool) whose match objects and
    /// network-instantiated objects live below it, and whose look-ups stay below it.
    /// </summary>
    public bool keepAcrossScenes = true;

    [NonCloned] public List<VelorEventsCallbacks> callbackList = new();

    /// <summary>To every player of the room, the sender included.</summary>
    public static readonly RaiseEventOptions EventsAll = new();

    static zq_VelorNetwork? instance;

    [NonCloned] MultiplayerClient? client;
    [NonCloned] zq_VelorCallbacks? callbacks;
    [NonCloned] TeamScoreWriter? teamScores;
    [NonCloned] Multiplayer.Voice.VoiceClient? voice;

    /// <summary>The game's network object, found by type on first use.</summary>
    public static zq_VelorNetwork? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_VelorNetwork>();
            return instance;
        }
    }

    /// <summary>The network a component belongs to: the scene-local one above it, else the game's.</summary>
    public static zq_VelorNetwork? For(Component component) =>
        component.GetComponentInParent<zq_VelorNetwork>(true) ?? Instance;

    public MultiplayerClient Client
    {
        get
        {
            if (client is null) UseClient(new MultiplayerClient(new EngineNetClock(), new NetLogBridge()));
            return client!;
        }
    }

    public zq_VelorCallbacks Callbacks
    {
        get
        {
            if (!IsLive(callbacks)) callbacks = GetComponent<zq_VelorCallbacks>() ?? gameObject.AddComponent<zq_VelorCallbacks>();
            return callbacks!;
        }
    }

    /// <summary>The voice chat's recorder and the speakers of the room's players.</summary>
    public Multiplayer.Voice.VoiceClient Voice => voice ??= new Multiplayer.Voice.VoiceClient();

    internal TeamScoreWriter TeamScores => teamScores ??= new TeamScoreWriter(this);

    /// <summary>Hands this object a client (a host that connects its own transport, a test harness).</summary>
    public void UseClient(MultiplayerClient newClient)
    {
        if (client == newClient) return;
        if (client is not null)
        {
            client.RemoveCallbackTarget(this);
            client.RemoveCallbackTarget(Callbacks);
        }
        client = newClient;
        client.Spawner = new zq_NetworkSpawner(this);
        if (string.IsNullOrEmpty(client.GameVersion) && zq_GameData.Instance is { } data) client.GameVersion = data.GameVersion;
        // The hub first, so the kit's subscribers hear a change before the other targets act on it.
        client.AddCallbackTarget(Callbacks);
        client.AddCallbackTarget(this);
        // The kill feed reads each line's table into a record of its own and keeps nothing of the table.
        client.LendEventTables(PropertiesKeys.KillFeedEvent);
        RegisterSceneViews();
    }

    protected override void Awake()
    {
        callbackList ??= new List<VelorEventsCallbacks>();
        if (keepAcrossScenes)
        {
            name = ObjectName;
            if (transform.parent is null) DontDestroyOnLoad(gameObject);
        }
        EventsAll.Receivers = ReceiverGroup.All;
        _ = Client;
        NetworkServiceSystem.Add(this);
        if (KitLinks.Network is not zq_VelorNetwork { IsAlive: true }) KitLinks.Network = this;
        Application.quitRequested += OnApplicationQuit;
    }

    protected override void OnEnable() => client?.AddCallbackTarget(this);

    protected override void OnDisable() => client?.RemoveCallbackTarget(this);

    protected override void OnDestroy()
    {
        NetworkServiceSystem.Remove(this);
        Application.quitRequested -= OnApplicationQuit;
        if (ReferenceEquals(KitLinks.Network, this)) KitLinks.Network = null;
        if (instance == this) instance = null;
    }

    void OnApplicationQuit()
    {
        zq_GameData.ResetInstance();
        DataAssets.ClearCache();
    }

    // ---- look-ups in this network's scope ----

    /// <summary>
    /// The first active component of that type this network's objects can see. The answer is kept while that
    /// component stays alive, active and in scope (bots and players ask for their managers every frame); "none"
    /// is kept until a component of that type turns up (or, for a scope of children, anything moves).
    /// </summary>
    public T? FindInScope<T>() where T : class
    {
        // Each type asked about has a slot of its own: a dictionary keyed by the type cost more than the rest of
        // the look-up in shared generic code.
        int slot = ScopeSlot<T>.Index;
        if (slot >= scopeCache.Length) Array.Resize(ref scopeCache, Math.Max(slot + 1, scopeCache.Length * 2));
        var kept = scopeCache[slot];
        // A kept component still in scope is the answer whatever else changed, so the version is not needed.
        if (kept.component is { } component && component && component.gameObject.activeInHierarchy
            && (keepAcrossScenes || component.transform.IsChildOf(transform)))
            return Unsafe.As<T>(component); // kept only as what a find for T returned
        var type = typeof(T);
        var world = World.Current;
        int version = keepAcrossScenes ? world.FindVersionOf(type) : world.FindVersion;
        if (kept.known && kept.component is null && kept.version == version) return null;
        var found = keepAcrossScenes ? FindObjectOfType<T>() : GetComponentInChildren<T>();
        scopeCache[slot] = (found as Component, version, true);
        return found;
    }

    [NonCloned] (Component? component, int version, bool known)[] scopeCache = [];

    static int scopeSlots;

    static class ScopeSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref scopeSlots) - 1;
    }

    public T[] FindAllInScope<T>(bool includeInactive = false) where T : class =>
        keepAcrossScenes ? FindObjectsOfType<T>(includeInactive) : GetComponentsInChildren<T>(includeInactive);

    // ---- scene views ----

    /// <summary>
    /// Registers every scene view this network can see that is not registered yet. A view's id comes from its
    /// place among them in hierarchy order, so every client that built the same scene numbers it alike.
    /// </summary>
    public void RegisterSceneViews()
    {
        if (client is null) return;
        int index = 0;
        foreach (var view in SceneViewsInOrder())
        {
            if (!view.View.IsRegistered && view.View.Client is null) client.RegisterSceneView(view.View, index);
            index++;
        }
    }

    IEnumerable<zq_VelorView> SceneViewsInOrder()
    {
        var views = keepAcrossScenes
            ? World.Current.AllObjects(true).Where(g => g.Scene == World.Current.ActiveScene)
                .SelectMany(g => g.GetComponents<zq_VelorView>())
            : GetComponentsInChildren<zq_VelorView>(true);
        return views.Where(v => !v.fromTemplate && v.IsAlive && For(v) == this);
    }

    public override string ToString() => $"{name} ({(client is null ? "no client" : client.LocalPlayer.ToString())})";
}
