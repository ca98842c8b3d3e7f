using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Named timers of behaviours (Invoke, InvokeRepeating) and delayed destroys, in game time. A timer fires at
/// most once per frame; a repeating one then moves on by its period.
/// </summary>
public sealed class TimerScheduler
{
    sealed class Entry
    {
        public Behaviour? Owner;
        public string? Name;
        public Action? Action;
        public EngineObject? DestroyTarget;
        public double Due;
        public double Period;
        public bool Cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    readonly World world;
    readonly List<Entry> entries = new();
    bool dirty;

    internal TimerScheduler(World world) => this.world = world;

    internal void Add(Behaviour owner, string methodName, float delay, float period)
    {
        var m = methods.GetOrAdd((owner.GetType(), methodName), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (m is null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        if (!owner.IsAlive) return;
        entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Action = (Action)Delegate.CreateDelegate(typeof(Action), owner, m),
            Due = world.Clock.Time + Math.Max(0f, delay),
            Period = period,
        });
    }

    internal void AddDestroy(EngineObject target, float delay) =>
        entries.Add(new Entry { DestroyTarget = target, Due = world.Clock.Time + Math.Max(0f, delay), Period = -1 });

    internal void Cancel(Behaviour owner, string? methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) { e.Cancelled = true; dirty = true; }
    }

    internal void CancelAll(Behaviour owner) => Cancel(owner, null);

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Name == methodName)) return true;
        return false;
    }

    internal void Fire()
    {
        double now = world.Clock.Time + 1e-7;
        int count = entries.Count; // timers added while firing wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.DestroyTarget != null)
            {
                e.Cancelled = true; dirty = true;
                world.Destroy(e.DestroyTarget, 0f);
                continue;
            }
            if (e.Owner is null || !e.Owner.IsAlive) { e.Cancelled = true; dirty = true; continue; }
            if (e.Period >= 0) e.Due += Math.Max(e.Period, 1e-6);
            else { e.Cancelled = true; dirty = true; }
            try { e.Action!(); }
            catch (Exception ex) { Log.Exception(ex, $"{e.Owner.GetType().Name}.{e.Name}"); }
        }
        if (dirty)
        {
            entries.RemoveAll(static e => e.Cancelled);
            dirty = false;
        }
    }
}
