using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies component fields for Instantiate. References to objects inside the copied hierarchy are pointed at
/// their copies; arrays, lists and classes marked [Serializable] are copied deeply so copies share no mutable
/// data; delegates bound to objects inside the hierarchy are rebound to the copies; fields marked
/// [NonCloned] get what a newly made component would hold. Anything else is shared, as a reference to an
/// asset would be.
/// </summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> plans = new();

    public static void RemapFields(Component copy, CloneMap map)
    {
        object? fresh = null;
        foreach (var f in PlanFor(copy.GetType()))
        {
            if (f.IsDefined(typeof(NonClonedAttribute), false))
            {
                // What a newly made component holds there (its field initialiser), never the template's value.
                fresh ??= Activator.CreateInstance(copy.GetType(), nonPublic: true);
                f.SetValue(copy, f.GetValue(fresh));
                continue;
            }
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = CopyValue(v, map, 0);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    static FieldInfo[] PlanFor(Type t) => plans.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        // Engine bookkeeping lives on the base classes and is reset separately; only fields declared below
        // Component/Behaviour (and on engine components such as renderers) are looked at.
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(EngineObject) && c != typeof(Transform); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonClonedAttribute), false)) { list.Add(f); continue; }
                if (f.IsInitOnly && !f.FieldType.IsValueType && !NeedsCopy(f.FieldType)) continue;
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.IsValueType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    static bool NeedsCopy(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t.IsArray || typeof(IList).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t.IsDefined(typeof(SerializableAttribute), false);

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
            case Array a:
            {
                if (map.Map.TryGetValue(a, out var done)) return done;
                var copy = (Array)a.Clone();
                map.Map[a] = copy;
                var et = a.GetType().GetElementType()!;
                if (!et.IsPrimitive && et != typeof(string) && !et.IsEnum && !(et.IsValueType))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(CopyValue(e, map, depth + 1), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                if (map.Map.TryGetValue(list, out var done)) return done;
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                map.Map[list] = copy;
                foreach (var e in list) copy.Add(e is null ? null : CopyValue(e, map, depth + 1));
                return copy;
            }
        }
        var t = v.GetType();
        if (!t.IsValueType && t.IsDefined(typeof(SerializableAttribute), false))
        {
            if (map.Map.TryGetValue(v, out var done)) return done;
            var copy = ShallowCopyOf(v);
            map.Map[v] = copy;
            foreach (var f in AllFields(t))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType.IsValueType) continue;
                var fv = f.GetValue(copy);
                if (fv is null) continue;
                var nfv = CopyValue(fv, map, depth + 1);
                if (!ReferenceEquals(nfv, fv)) f.SetValue(copy, nfv);
            }
            return copy;
        }
        return v;
    }

    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static object ShallowCopyOf(object v) => memberwiseClone.Invoke(v, null)!;

    static IEnumerable<FieldInfo> AllFields(Type t)
    {
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    static Delegate? RebindDelegate(Delegate d, CloneMap map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var rebuilt = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is EngineObject target && map.Map.TryGetValue(target, out var copy))
            {
                rebuilt[i] = Delegate.CreateDelegate(p.GetType(), copy, p.Method);
                changed = true;
            }
            else rebuilt[i] = p;
        }
        return changed ? Delegate.Combine(rebuilt) : d;
    }
}
