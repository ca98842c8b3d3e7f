using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Views;

namespace TARQ.Runtime;

/// <summary>
/// The game's network view: one per networked object. It holds the service's view, runs remote calls on the
/// [NetworkRpc] methods of the components of its object, and streams its object's observers. A view built
/// with the scene gets its id from its place in the scene (the same on every client); a view made from a
/// network template gets its id when the service instantiates it.
/// </summary>
public sealed class zq_VelorView : Behaviour, IRpcTarget
{
    /// <summary>Set on the views of network templates; their copies are network-instantiated, never scene views.</summary>
    public bool fromTemplate;

    [NonCloned] NetworkView? view;

    // The views of reusable copies that are gone, kept for the same component's next life: a body that
    // respawns makes no new one. A record that kept the old life sees it ended (NetworkView.Life).
    [ThreadStatic] static Dictionary<zq_VelorView, NetworkView>? keptViews;
    // Copies the spawner no longer keeps never come back; past this many, the kept views are let go.
    const int MaxKeptViews = 256;

    // Component lists for calls in progress (a call's handler may make another call); main thread only.
    static readonly Stack<List<Component>> spareComponentLists = new();
    // The methods Check found, only while it runs (it calls nothing that could check a route again); main thread only.
    static readonly List<ReflectionRpcTarget.RpcMethod> routeMethods = new();

    public NetworkView View
    {
        get
        {
            if (view is null)
            {
                if (keptViews is not null && keptViews.Remove(this, out var kept))
                {
                    view = kept;
                    view.BeginNewLife();
                }
                else view = new NetworkView();
                view.Host = this;
                view.RpcTargets.Add(this);
            }
            return view;
        }
    }

    public int ViewID => View.ViewId;

    public bool IsMine => View.IsMine;

    public bool IsSceneView => !fromTemplate;

    public Player? Owner => View.Owner;

    public int OwnerActorNr => View.OwnerActorNumber;

    public object?[]? InstantiationData => View.InstantiationData;

    public bool RPC(string methodName, RpcTarget target, params object?[] args)
    {
        if (View.Client is null)
        {
            Log.Warning($"RPC {methodName} from {name} refused: its view is not registered.");
            return false;
        }
        return View.RPC(methodName, target, args);
    }

    public bool RPC(string methodName, Player target, params object?[] args)
    {
        if (View.Client is null)
        {
            Log.Warning($"RPC {methodName} from {name} refused: its view is not registered.");
            return false;
        }
        return View.RPC(methodName, target, args);
    }

    /// <summary>Adds a component whose state travels in this view's stream (in call order).</summary>
    public void Observe(IStreamObserver observer)
    {
        if (!View.ObservedComponents.Contains(observer)) View.ObservedComponents.Add(observer);
    }

    protected override void Awake()
    {
        // Poses and states: a reader keeps the last values, so unchanged ones (a parked car) are not resent every tick.
        View.SendsOnlyChanges = true;
        // Through a lent list: a body wakes at every respawn.
        var components = spareComponentLists.TryPop(out var spare) ? spare : new List<Component>();
        gameObject.GetComponents(components);
        foreach (var component in components)
            if (component is IStreamObserver observer) Observe(observer);
        components.Clear();
        spareComponentLists.Push(components);
        if (!fromTemplate && !View.IsRegistered) zq_VelorNetwork.For(this)?.RegisterSceneViews();
    }

    protected override void OnDestroy()
    {
        // Gone with its scene or its object: the service forgets it here (a network destroy already did).
        if (view is null) return;
        view.Client?.UnregisterView(view);
        if (!fromTemplate || view.TemplateName is not { } template || !zq_NetworkTemplates.ReusesCopies(template)) return;
        keptViews ??= new Dictionary<zq_VelorView, NetworkView>();
        if (keptViews.Count >= MaxKeptViews) keptViews.Clear();
        keptViews[this] = view;
    }

    /// <summary>Runs the call on every component of this object that has a [NetworkRpc] method of that name.</summary>
    public bool TryInvokeRpc(string methodName, object?[] args, RpcInfo info)
    {
        if (!this) return false;
        // Taken once: a call made from inside this one may give the route new arrays, never change these.
        var route = RouteOf(methodName);
        var components = route.Components;
        var methods = route.Methods;
        bool handled = false;
        for (int i = 0; i < components.Length; i++)
        {
            var component = components[i];
            if (!component) continue;
            try
            {
                ReflectionRpcTarget.Invoke(methods[i], component, methodName, args, info);
                handled = true;
            }
            catch (Exception e)
            {
                handled = true;
                Log.Warning($"RPC {methodName} on {name} failed: {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            }
        }
        return handled;
    }

    /// <summary>The components of this object that answer one method name, in their order, with their method.</summary>
    sealed class RpcRoute(string name)
    {
        public readonly string Name = name;
        public Component[] Components = [];
        public ReflectionRpcTarget.RpcMethod[] Methods = [];
        // The object's component list this was checked against (see GameObject.ComponentsVersion).
        public int Version;
    }

    // The routes of the names called on this view, checked again once the object's components changed. A
    // reused copy keeps them: its next life has the same components, so checking them makes nothing new.
    // Names come off the wire too, so past this many a route is worked out for its call and not kept.
    const int MaxRoutes = 32;
    [NonCloned, KeptOnReuse] RpcRoute[]? routes;
    [NonCloned, KeptOnReuse] int routeCount;

    RpcRoute RouteOf(string methodName)
    {
        var go = gameObject;
        RpcRoute? route = null;
        for (int i = 0; i < routeCount; i++)
        {
            var known = routes![i];
            if (ReferenceEquals(known.Name, methodName) || known.Name == methodName) { route = known; break; }
        }
        if (route is null)
        {
            route = new RpcRoute(methodName);
            Check(route, go);
            if (routeCount == MaxRoutes) return route;
            routes ??= new RpcRoute[4];
            if (routeCount == routes.Length) Array.Resize(ref routes, routeCount * 2);
            routes[routeCount++] = route;
        }
        else if (route.Version != go.ComponentsVersion) Check(route, go);
        return route;
    }

    /// <summary>Lists the route's components again; new arrays only when they differ from what it holds.</summary>
    void Check(RpcRoute route, GameObject go)
    {
        var components = spareComponentLists.TryPop(out var spare) ? spare : new List<Component>();
        go.GetComponents(components);
        // The components that answer are moved to the front of the list, their methods kept beside them.
        var methods = routeMethods;
        methods.Clear();
        int matches = 0;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (ReferenceEquals(component, this) || ReflectionRpcTarget.Find(component.GetType(), route.Name) is not { } method) continue;
            components[matches++] = component;
            methods.Add(method);
        }
        bool same = matches == route.Components.Length;
        for (int i = 0; same && i < matches; i++)
            same = ReferenceEquals(route.Components[i], components[i]) && ReferenceEquals(route.Methods[i], methods[i]);
        if (!same)
        {
            var found = new Component[matches];
            components.CopyTo(0, found, 0, matches);
            route.Components = found;
            route.Methods = methods.ToArray();
        }
        route.Version = go.ComponentsVersion;
        components.Clear();
        spareComponentLists.Push(components);
    }
}
