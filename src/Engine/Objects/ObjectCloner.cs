using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies component fields for Instantiate. References to objects inside the copied hierarchy are pointed at
/// their copies; arrays, lists and classes marked [Serializable] are copied deeply so copies share no mutable
/// data; delegates bound to objects inside the hierarchy are rebound to the copies; fields marked
/// [NonCloned] get what a newly made component would hold. Anything else is shared, as a reference to an
/// asset would be. What to do with each type is worked out once and kept, so a copy costs only the copies.
/// </summary>
internal static partial class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, ComponentPlan> componentPlans = new();
    static readonly ConcurrentDictionary<Type, ValuePlan> valuePlans = new();

    public static void RemapFields(Component copy, CloneMap map)
    {
        var plan = PlanFor(copy.GetType());
        (plan.Remapper ??= MakeRemapper(copy.GetType(), plan, leaveKept: false))(copy, map);
        if (!plan.AnyNonCloned) return;
        object? fresh = null;
        foreach (var f in plan.Fields)
        {
            if (f.NonCloned)
            {
                // What a newly made component holds there (its field initialiser), never the template's value.
                switch (f.Fresh)
                {
                    case FreshKind.Shared: f.Set(copy, f.FreshValue); break;
                    case FreshKind.CopyOfSample: f.Set(copy, f.CopySample!(f.FreshValue!)); break;
                    // An empty list is all a new component holds there: no need to make the component.
                    case FreshKind.EmptyCollection when f.FreshValue is IList:
                        f.Set(copy, Activator.CreateInstance(f.FreshValue.GetType()));
                        break;
                    default:
                        fresh ??= Activator.CreateInstance(copy.GetType(), nonPublic: true);
                        f.Set(copy, f.Get(fresh!));
                        break;
                }
            }
        }
    }

    /// <summary>Where a copy's [NonCloned] value comes from.</summary>
    enum FreshKind
    {
        // A new component of the type is made and its value taken.
        NewComponent,
        // The value a new component holds, the same for every copy: null, text or a plain value.
        Shared,
        // A copy of a new component's value, which holds only plain values (a counter array, a settings object).
        CopyOfSample,
        // An empty collection: a new component's own (made per copy like NewComponent); a reused copy empties its own.
        EmptyCollection,
    }

    sealed class FieldPlan(FieldInfo info, bool nonCloned)
    {
        public readonly FieldInfo Info = info;
        public readonly bool NonCloned = nonCloned;
        public readonly bool KeptOnReuse = info.IsDefined(typeof(KeptOnReuseAttribute), false);
        public FreshKind Fresh;
        public object? FreshValue;
        public Func<object, object>? CopySample;
        // A reused copy: puts the sample's contents into the copy's own value (CopyOfSample) or empties it (EmptyCollection).
        public Action<object, object>? RefillFromSample;
        public Action<object>? Clear;
        Func<object, object?>? get;
        Action<object, object?>? set;

        // Compiled on first use: a reused copy resets these fields at every respawn, and a reflective read or write
        // costs several times a field's own work.
        public Func<object, object?> Get => get ??= MakeGetter(Info);
        public Action<object, object?> Set => set ??= MakeSetter(Info);
    }

    sealed class ComponentPlan(FieldPlan[] fields)
    {
        public readonly FieldPlan[] Fields = fields;
        public readonly bool AnyNonCloned = Array.Exists(fields, static f => f.NonCloned);
        // The [NonCloned] fields alone, in order, with and without the [KeptOnReuse] ones: a reused copy resets
        // only these, and need not look at every field's plan to find them.
        public readonly FieldPlan[] NonCloned = Array.FindAll(fields, static f => f.NonCloned);
        public readonly FieldPlan[] NonClonedNotKept = Array.FindAll(fields, static f => f.NonCloned && !f.KeptOnReuse);
        // Made on first use: how a reused copy resets those (see NonClonedReset).
        public NonClonedReset? NonClonedReset, KeptNonClonedReset;
        // Made on first use (a reused copy's parts): the shallow field copy, with and without [KeptOnReuse]
        // fields, and the pass that points reference fields at the copies.
        public Action<object, object>? Copier, KeptCopier;
        public Action<object, CloneMap>? Remapper, KeptRemapper;
    }

    static ComponentPlan PlanFor(Type t) => componentPlans.GetOrAdd(t, static t =>
    {
        var list = new List<FieldPlan>();
        // Engine bookkeeping lives on the base classes and is reset separately; only fields declared below
        // Component/Behaviour (and on engine components such as renderers) are looked at.
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(EngineObject) && c != typeof(Transform); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonClonedAttribute), false)) { list.Add(new FieldPlan(f, nonCloned: true)); continue; }
                if (f.IsInitOnly && !f.FieldType.IsValueType && !NeedsCopy(f.FieldType)) continue;
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.IsValueType) continue;
                list.Add(new FieldPlan(f, nonCloned: false));
            }
        }
        if (list.Exists(static f => f.NonCloned))
        {
            // One new component shows the values. Those nobody can change in place are handed to every copy,
            // objects of plain values are copied from it; anything else (a list of objects, a cache that holds
            // references) comes from a new component made per copy.
            var sample = Activator.CreateInstance(t, nonPublic: true);
            foreach (var f in list)
            {
                if (!f.NonCloned) continue;
                var value = f.Info.GetValue(sample);
                if (value is null or string || IsPlainValue(f.Info.FieldType))
                {
                    f.Fresh = FreshKind.Shared;
                    f.FreshValue = value;
                }
                else if (SampleCopier(value.GetType()) is { } copier)
                {
                    f.Fresh = FreshKind.CopyOfSample;
                    f.FreshValue = value;
                    f.CopySample = copier;
                    f.RefillFromSample = SampleRefiller(value.GetType());
                }
                else if (EmptyCollectionClear(value) is { } clear)
                {
                    f.Fresh = FreshKind.EmptyCollection;
                    f.FreshValue = value;
                    f.Clear = clear;
                }
            }
        }
        return new ComponentPlan(list.ToArray());
    });

    /// <summary>A way to copy a value made only of plain values (and texts), or null when it holds more.</summary>
    static Func<object, object>? SampleCopier(Type t)
    {
        if (t.IsSZArray && IsPlainValue(t.GetElementType()!)) return static v => ((Array)v).Clone();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsPlainValue(t.GetGenericArguments()[0]))
        {
            var copyList = Generic<Func<IList, IList>>(nameof(CopyOfList), t.GetGenericArguments()[0]);
            return v => copyList((IList)v);
        }
        if (t.IsArray || t.IsValueType || typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return null;
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType != typeof(string) && !IsPlainValue(f.FieldType)) return null;
        return shallowCopy;
    }

    static bool NeedsCopy(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t.IsArray || typeof(IList).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(SerializableAttribute), false);

    /// <summary>A value type holding no references: copying it copies everything in it.</summary>
    static bool IsPlainValue(Type t, int depth = 0)
    {
        if (t.IsPrimitive || t.IsEnum) return true;
        if (!t.IsValueType || depth > 8) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsPlainValue(f.FieldType, depth + 1)) return false;
        return true;
    }

    enum ValueKind { Shared, Array, List, Serializable }

    /// <summary>How a field value of one runtime type is copied.</summary>
    sealed class ValuePlan
    {
        public ValueKind Kind;
        // Arrays and lists: whether the elements are references that may need copying in turn.
        public bool ElementsNeedCopy;
        public Func<int, IList>? NewList;
        public Func<IList, IList>? CopyList;
        // [Serializable] classes: their reference fields, and compiled reads and writes of them (a reused copy's
        // records are remapped at every respawn).
        public FieldInfo[] Fields = [];
        public Func<object, object?>[]? Getters;
        public Action<object, object?>[]? Setters;
    }

    static ValuePlan ValuePlanFor(Type t) => valuePlans.GetOrAdd(t, static t =>
    {
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            return new ValuePlan { Kind = ValueKind.Array, ElementsNeedCopy = !et.IsPrimitive && et != typeof(string) && !et.IsEnum && !et.IsValueType };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (et.IsValueType)
                return new ValuePlan { Kind = ValueKind.List, CopyList = Generic<Func<IList, IList>>(nameof(CopyOfList), et) };
            return new ValuePlan { Kind = ValueKind.List, ElementsNeedCopy = true, NewList = Generic<Func<int, IList>>(nameof(NewListOf), et) };
        }
        if (!t.IsValueType && t.IsDefined(typeof(SerializableAttribute), false))
        {
            var fields = new List<FieldInfo>();
            for (var c = t; c != null && c != typeof(object); c = c.BaseType)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!(f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.IsValueType)) fields.Add(f);
            return new ValuePlan { Kind = ValueKind.Serializable, Fields = fields.ToArray() };
        }
        return new ValuePlan { Kind = ValueKind.Shared };
    });

    static TDelegate Generic<TDelegate>(string method, Type element) where TDelegate : Delegate =>
        typeof(ObjectCloner).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element).CreateDelegate<TDelegate>();

    static IList NewListOf<T>(int capacity) => new List<T>(capacity);

    // Value elements are copied as they are, without boxing each one.
    static IList CopyOfList<T>(IList source) => new List<T>((List<T>)source);

    static object? CopyValue(object v, CloneMap map, int depth)
    {
        if (depth > 32) return v;
        switch (v)
        {
            case EngineObject eo:
                return map.Map.TryGetValue(eo, out var c) ? c : eo;
            case string:
                return v;
            case Delegate d:
                return RebindDelegate(d, map);
        }
        var plan = ValuePlanFor(v.GetType());
        switch (plan.Kind)
        {
            case ValueKind.Array:
            {
                if (map.Map.TryGetValue(v, out var done)) return done;
                var copy = (Array)((Array)v).Clone();
                map.Map[v] = copy;
                if (plan.ElementsNeedCopy) CopyElements(copy, map, depth + 1);
                return copy;
            }
            case ValueKind.List:
            {
                if (map.Map.TryGetValue(v, out var done)) return done;
                var list = (IList)v;
                if (!plan.ElementsNeedCopy)
                {
                    var values = plan.CopyList!(list);
                    map.Map[v] = values;
                    return values;
                }
                var copy = plan.NewList!(list.Count);
                map.Map[v] = copy;
                for (int i = 0; i < list.Count; i++)
                    copy.Add(list[i] is { } e ? CopyValue(e, map, depth + 1) : null);
                return copy;
            }
            case ValueKind.Serializable:
            {
                if (map.Map.TryGetValue(v, out var done)) return done;
                var copy = ShallowCopyOf(v);
                map.Map[v] = copy;
                RemapValueFields(plan, copy, map, depth + 1);
                return copy;
            }
            default:
                return v;
        }
    }

    /// <summary>Points an array's elements (references) at their copies.</summary>
    static void CopyElements(Array array, CloneMap map, int depth)
    {
        // An array of references is an array of objects to the runtime: read and written without reflection.
        if (array is object?[] items)
        {
            for (int i = 0; i < items.Length; i++)
                if (items[i] is { } e) items[i] = CopyValue(e, map, depth);
            return;
        }
        for (int i = 0; i < array.Length; i++)
            if (array.GetValue(i) is { } e) array.SetValue(CopyValue(e, map, depth), i);
    }

    /// <summary>Points a copied record's reference fields at the copies of what they hold.</summary>
    static void RemapValueFields(ValuePlan plan, object copy, CloneMap map, int depth)
    {
        var fields = plan.Fields;
        var get = plan.Getters ??= Array.ConvertAll(fields, MakeGetter);
        for (int i = 0; i < fields.Length; i++)
        {
            var fv = get[i](copy);
            if (fv is null) continue;
            var nfv = CopyValue(fv, map, depth);
            if (!ReferenceEquals(nfv, fv)) (plan.Setters ??= Array.ConvertAll(fields, MakeSetter))[i](copy, nfv);
        }
    }

    static readonly Func<object, object> shallowCopy = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    static object ShallowCopyOf(object v) => shallowCopy(v);

    static Delegate RebindDelegate(Delegate d, CloneMap map)
    {
        // A delegate rebound once is kept in the map: a reused copy finds its last life's, which is the same.
        if (map.Map.TryGetValue(d, out var kept)) return (Delegate)kept;
        var rebound = Rebound(d, map);
        if (!ReferenceEquals(rebound, d)) map.Map[d] = rebound;
        return rebound;
    }

    static Delegate Rebound(Delegate d, CloneMap map)
    {
        if (d.HasSingleTarget)
            return d.Target is EngineObject single && map.Map.TryGetValue(single, out var singleCopy)
                ? Delegate.CreateDelegate(d.GetType(), singleCopy, d.Method)
                : d;

        bool changed = false;
        foreach (var p in Delegate.EnumerateInvocationList(d))
            if (p.Target is EngineObject t && map.Map.ContainsKey(t)) { changed = true; break; }
        if (!changed) return d;

        var parts = d.GetInvocationList();
        var rebuilt = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            rebuilt[i] = p.Target is EngineObject target && map.Map.TryGetValue(target, out var copy)
                ? Delegate.CreateDelegate(p.GetType(), copy, p.Method)
                : p;
        }
        return Delegate.Combine(rebuilt)!;
    }
}
