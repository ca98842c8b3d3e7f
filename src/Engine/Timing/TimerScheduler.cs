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
    // No timer falls due before this (a cancelled one may leave it early): most frames fire nothing, and need not
    // look at every pooled effect's pending timer to find that out.
    double nextDue = double.PositiveInfinity;

    internal TimerScheduler(World world) => this.world = world;

    internal void Add(Behaviour owner, string methodName, float delay, float period)
    {
        var m = MethodOf(owner, methodName);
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
        double due = world.Clock.Time + Math.Max(0f, delay);
        entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = due,
            Period = period,
        });
        owner.pendingTimers++;
        nextDue = Math.Min(nextDue, due);
    }

    // A class asks for a handful of names, nearly always as literals.
    const int TimerNamesKeptPerClass = 8;

    static TimerMethod? MethodOf(Behaviour owner, string methodName)
    {
        var hooks = owner.Hooks;
        var known = hooks.timerMethods;
        for (int i = 0; i < known.Length; i++)
            if (ReferenceEquals(known[i].Name, methodName)) return (TimerMethod?)known[i].Method;
        var m = methods.GetOrAdd((owner.GetType(), methodName), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } found
                ? new TimerMethod(found, CallerFor(found))
                : null);
        if (known.Length < TimerNamesKeptPerClass) hooks.timerMethods = [.. known, (methodName, m)];
        return m;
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

    internal void AddDestroy(EngineObject target, float delay)
    {
        double due = world.Clock.Time + Math.Max(0f, delay);
        entries.Add(new Entry { DestroyTarget = target, Due = due, Period = -1 });
        nextDue = Math.Min(nextDue, due);
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        // Most behaviours that go (a body's parts at every death) have no timer: the list need not be walked.
        if (owner.pendingTimers == 0) return;
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) { e.Cancelled = true; dirty = true; owner.pendingTimers--; }
        }
    }

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        if (owner.pendingTimers == 0) return false;
        foreach (var e in CollectionsMarshal.AsSpan(entries))
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) return true;
        return false;
    }

    internal void Fire()
    {
        double now = world.Clock.Time + 1e-7;
        if (nextDue > now)
        {
            if (dirty) Compact();
            return;
        }
        int count = entries.Count; // timers added while firing wait for the next frame
        // Worked out again over what stays; a timer added meanwhile lowers it itself.
        nextDue = double.PositiveInfinity;
        double stays = double.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            // The list may grow (and move) inside a callback, so the entry is reached afresh each time and no
            // reference to it is held across the call.
            ref var e = ref CollectionsMarshal.AsSpan(entries)[i];
            if (e.Cancelled) continue;
            if (e.Due > now)
            {
                stays = Math.Min(stays, e.Due);
                continue;
            }
            if (e.DestroyTarget != null)
            {
                e.Cancelled = true; dirty = true;
                world.Destroy(e.DestroyTarget, 0f);
                continue;
            }
            var owner = e.Owner;
            if (owner is null || !owner.IsAlive)
            {
                e.Cancelled = true; dirty = true;
                if (owner != null) owner.pendingTimers--;
                continue;
            }
            if (e.Period >= 0)
            {
                e.Due += Math.Max(e.Period, 1e-6);
                stays = Math.Min(stays, e.Due);
            }
            else { e.Cancelled = true; dirty = true; owner.pendingTimers--; }
            var call = e.Call!;
            string? name = e.Name;
            try { call(owner); }
            catch (Exception ex) { Log.Exception(ex, $"{owner.GetType().Name}.{name}"); }
        }
        nextDue = Math.Min(nextDue, stays);
        if (dirty) Compact();
    }

    void Compact()
    {
        entries.RemoveAll(static e => e.Cancelled);
        dirty = false;
    }
}
