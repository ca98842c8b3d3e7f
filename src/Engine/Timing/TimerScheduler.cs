using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Named timers of behaviours (Invoke, InvokeRepeating) and delayed destroys, in game time. A timer fires at
/// most once per frame; a repeating one then moves on by its period. Timers are plain values in one list and
/// each method's caller is made once per type, so starting a timer allocates nothing.
/// </summary>
public sealed class TimerScheduler
{
    struct Entry
    {
        public Behaviour? Owner;
        public string? Name;
        public Action<Behaviour>? Call;
        public EngineObject? DestroyTarget;
        public double Due;
        public double Period;
        public bool Cancelled;
    }

    /// <summary>The method found for a name on a type, and a caller taking the behaviour it runs on.</summary>
    sealed record TimerMethod(MethodInfo Method, Action<Behaviour>? Call);

    static readonly ConcurrentDictionary<(Type, string), TimerMethod?> methods = new();

    readonly World world;
    readonly List<Entry> entries = new();
    bool dirty;

    internal TimerScheduler(World world) => this.world = world;

    internal void Add(Behaviour owner, string methodName, float delay, float period)
    {
        var m = methods.GetOrAdd((owner.GetType(), methodName), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } found
                ? new TimerMethod(found, CallerFor(found))
                : null);
        if (m is null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        if (!owner.IsAlive) return;
        Action<Behaviour> call;
        if (m.Call is { } shared) call = shared;
        else
        {
            // A method no shared caller fits (one that returns a value): bound as before, which refuses it the same way.
            var bound = (Action)Delegate.CreateDelegate(typeof(Action), owner, m.Method);
            call = _ => bound();
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = world.Clock.Time + Math.Max(0f, delay),
            Period = period,
        });
    }

    static Action<Behaviour>? CallerFor(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.ContainsGenericParameters || m.DeclaringType is not { IsValueType: false } declaring) return null;
        try
        {
            return (Action<Behaviour>)typeof(TimerScheduler).GetMethod(nameof(Caller), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(declaring).Invoke(null, [m])!;
        }
        catch (TargetInvocationException) { return null; }
    }

    // An open delegate over the method, so one caller serves every behaviour of the type.
    static Action<Behaviour> Caller<T>(MethodInfo m) where T : class
    {
        var open = m.CreateDelegate<Action<T>>();
        return b => open((T)(object)b);
    }

    internal void AddDestroy(EngineObject target, float delay) =>
        entries.Add(new Entry { DestroyTarget = target, Due = world.Clock.Time + Math.Max(0f, delay), Period = -1 });

    internal void Cancel(Behaviour owner, string? methodName)
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) { e.Cancelled = true; dirty = true; }
        }
    }

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in CollectionsMarshal.AsSpan(entries))
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) return true;
        return false;
    }

    internal void Fire()
    {
        double now = world.Clock.Time + 1e-7;
        int count = entries.Count; // timers added while firing wait for the next frame
        for (int i = 0; i < count; i++)
        {
            // The list may grow (and move) inside a callback, so the entry is reached afresh each time and no
            // reference to it is held across the call.
            ref var e = ref CollectionsMarshal.AsSpan(entries)[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.DestroyTarget != null)
            {
                e.Cancelled = true; dirty = true;
                world.Destroy(e.DestroyTarget, 0f);
                continue;
            }
            var owner = e.Owner;
            if (owner is null || !owner.IsAlive) { e.Cancelled = true; dirty = true; continue; }
            if (e.Period >= 0) e.Due += Math.Max(e.Period, 1e-6);
            else { e.Cancelled = true; dirty = true; }
            var call = e.Call!;
            string? name = e.Name;
            try { call(owner); }
            catch (Exception ex) { Log.Exception(ex, $"{owner.GetType().Name}.{name}"); }
        }
        if (dirty)
        {
            entries.RemoveAll(static e => e.Cancelled);
            dirty = false;
        }
    }
}
