using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine;

// Making a reused copy a fresh copy again: the original's fields are written into the copy's own objects, and
// the lists, arrays and records the first copy made are filled again instead of made anew.
internal static partial class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, Action<object, object>> valueCopiers = new();
    static readonly ConcurrentDictionary<Type, Action<IList, IList>> listRefillers = new();

    /// <summary>
    /// The copy's fields become what a new copy of <paramref name="original"/> holds: every field as the
    /// original has it, references into the copied hierarchy pointed at the copy's objects, and [NonCloned]
    /// fields what a new component holds (kept collections emptied, kept plain values overwritten).
    /// With <paramref name="keepKept"/>, [KeptOnReuse] fields are left as they are, for the component to set right.
    /// </summary>
    public static void CopyFieldsInto(Component original, Component copy, CloneMap map, bool keepKept = false)
    {
        var plan = PlanFor(copy.GetType());
        var copier = keepKept
            ? plan.KeptCopier ??= MakeCopier(copy.GetType(), ComponentFields(copy.GetType(), leaveKept: true))
            : plan.Copier ??= MakeCopier(copy.GetType(), ComponentFields(copy.GetType(), leaveKept: false));
        copier(original, copy);
        // As for a new copy: a transform's own fields are plain values.
        if (copy is Transform) return;
        var remap = keepKept
            ? plan.KeptRemapper ??= MakeRemapper(copy.GetType(), plan, leaveKept: true)
            : plan.Remapper ??= MakeRemapper(copy.GetType(), plan, leaveKept: false);
        remap(copy, map);
        var reset = keepKept
            ? plan.KeptNonClonedReset ??= MakeNonClonedReset(copy.GetType(), plan.NonClonedNotKept)
            : plan.NonClonedReset ??= MakeNonClonedReset(copy.GetType(), plan.NonCloned);
        reset.Shared(copy);
        var others = reset.Others;
        object? fresh = null;
        for (int i = 0; i < others.Length; i++) ReuseNonCloned(others[i], copy, ref fresh);
    }

    /// <summary>
    /// Points the copy's reference fields that the cloner copies (all but [NonCloned] ones, and with
    /// <paramref name="leaveKept"/> the [KeptOnReuse] ones) at the copies of what they hold, in the plan's order:
    /// one compiled method per type instead of a reflective read and write for every field of every part.
    /// </summary>
    static Action<object, CloneMap> MakeRemapper(Type t, ComponentPlan plan, bool leaveKept)
    {
        var dm = new DynamicMethod("Remap_" + t.Name, null, [typeof(object), typeof(CloneMap)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var copyValue = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        var remapObject = typeof(ObjectCloner).GetMethod(nameof(RemapObject), BindingFlags.Static | BindingFlags.NonPublic)!;
        var self = il.DeclareLocal(t);
        var value = il.DeclareLocal(typeof(object));
        var copied = il.DeclareLocal(typeof(object));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, self);
        foreach (var f in plan.Fields)
        {
            if (f.NonCloned || (leaveKept && f.KeptOnReuse)) continue;
            // What the declared type settles: a value of a sealed type the cloner shares is never changed, and an
            // object's copy is only looked up (most of a body's fields are references to its own parts).
            var type = f.Info.FieldType;
            if (AlwaysShared(type)) continue;
            bool engineObject = typeof(EngineObject).IsAssignableFrom(type);
            var next = il.DefineLabel();
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldfld, f.Info);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Brfalse, next);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Ldarg_1);
            if (engineObject) il.Emit(OpCodes.Call, remapObject);
            else
            {
                il.Emit(OpCodes.Ldc_I4_0);
                il.Emit(OpCodes.Call, copyValue);
            }
            il.Emit(OpCodes.Stloc, copied);
            il.Emit(OpCodes.Ldloc, copied);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Beq, next);
            il.Emit(OpCodes.Ldloc, self);
            il.Emit(OpCodes.Ldloc, copied);
            // As a reflective write would, refuses a copy of another type.
            il.Emit(OpCodes.Castclass, f.Info.FieldType);
            il.Emit(OpCodes.Stfld, f.Info);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, CloneMap>>();
    }

    /// <summary>What <see cref="CopyValue"/> answers for an object: its copy inside the hierarchy, or itself.</summary>
    static object RemapObject(object value, CloneMap map) => map.Map.TryGetValue(value, out var copy) ? copy : value;

    /// <summary>Whether every value a field of this type can hold is shared by the copies as it is (see <see cref="CopyValue"/>).</summary>
    static bool AlwaysShared(Type t) =>
        t.IsSealed && !t.IsArray && t != typeof(string) && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t)
        && ValuePlanFor(t).Kind == ValueKind.Shared;

    static readonly ConcurrentDictionary<Type, Component> newComponents = new();

    /// <summary>A used component becomes what a newly made one of its type is (and begins a new life).</summary>
    public static void MakeNew(Component c)
    {
        var sample = newComponents.GetOrAdd(c.GetType(), static t => (Component)Activator.CreateInstance(t, nonPublic: true)!);
        c.Revive(sample);
        var map = CloneMap.Rent();
        try { CopyFieldsInto(sample, c, map); }
        finally { CloneMap.Return(map); }
    }

    /// <summary>
    /// How a reused copy resets [NonCloned] fields: one compiled method sets every field whose new value is shared
    /// (null, a text, a plain value) to that value (a body has a few hundred such fields, and a compiled write costs a
    /// fraction of a delegate call and a look at the field's plan); the other kinds (copies of a sample, emptied
    /// collections) go one by one through <see cref="ReuseNonCloned"/>.
    /// </summary>
    sealed class NonClonedReset(Action<object> shared, FieldPlan[] others)
    {
        public readonly Action<object> Shared = shared;
        public readonly FieldPlan[] Others = others;
    }

    static NonClonedReset MakeNonClonedReset(Type t, FieldPlan[] fields)
    {
        var shared = new List<FieldPlan>();
        var rest = new List<FieldPlan>();
        foreach (var f in fields) (f.Fresh == FreshKind.Shared ? shared : rest).Add(f);
        var values = shared.ConvertAll(static f => f.FreshValue).ToArray();
        var dm = new DynamicMethod("ResetShared_" + t.Name, null, [typeof(object[]), typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var self = il.DeclareLocal(t);
        var handler = il.DeclareLocal(typeof(Delegate));
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Stloc, self);
        for (int i = 0; i < shared.Count; i++)
        {
            var type = shared[i].Info.FieldType;
            var next = il.DefineLabel();
            if (shared[i].FreshValue is null && CanHoldDelegate(type))
            {
                // A handler the component made of its own method (kept to unsubscribe with) is the same in its next
                // life; a new one would only be made again at the next subscription.
                var clear = il.DefineLabel();
                il.Emit(OpCodes.Ldloc, self);
                il.Emit(OpCodes.Ldfld, shared[i].Info);
                il.Emit(OpCodes.Isinst, typeof(Delegate));
                il.Emit(OpCodes.Stloc, handler);
                il.Emit(OpCodes.Ldloc, handler);
                il.Emit(OpCodes.Brfalse, clear);
                il.Emit(OpCodes.Ldloc, handler);
                il.Emit(OpCodes.Callvirt, typeof(Delegate).GetProperty(nameof(Delegate.HasSingleTarget))!.GetMethod!);
                il.Emit(OpCodes.Brfalse, clear);
                il.Emit(OpCodes.Ldloc, handler);
                il.Emit(OpCodes.Callvirt, typeof(Delegate).GetProperty(nameof(Delegate.Target))!.GetMethod!);
                il.Emit(OpCodes.Ldloc, self);
                il.Emit(OpCodes.Beq, next);
                il.MarkLabel(clear);
            }
            il.Emit(OpCodes.Ldloc, self);
            // A null or a number is written as a constant: reading each boxed value back costs a cache miss.
            if (!EmitConstant(il, type, shared[i].FreshValue))
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldelem_Ref);
                // As the one-field setter does: the same value, unboxed or cast to the field's type.
                il.Emit(type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, type);
            }
            il.Emit(OpCodes.Stfld, shared[i].Info);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        // Bound to the values, so that each call reads them from one array.
        return new NonClonedReset((Action<object>)dm.CreateDelegate(typeof(Action<object>), values), rest.ToArray());
    }

    /// <summary>Loads <paramref name="value"/> as a constant of the field's type: a null reference, or a number, flag or
    /// enum with the same bits (not a NaN, whose bits the compiler need not keep). False for anything else.</summary>
    static bool EmitConstant(ILGenerator il, Type fieldType, object? value)
    {
        if (!fieldType.IsValueType)
        {
            if (value is not null) return false;
            il.Emit(OpCodes.Ldnull);
            return true;
        }
        if (value is null || !(fieldType.IsPrimitive || fieldType.IsEnum)) return false;
        var raw = fieldType.IsEnum ? Convert.ChangeType(value, Enum.GetUnderlyingType(fieldType)) : value;
        switch (raw)
        {
            // ldc.i4 takes four bytes: the narrower Emit overloads would write a shorter operand.
            case bool b: il.Emit(OpCodes.Ldc_I4, b ? 1 : 0); return true;
            case byte n: il.Emit(OpCodes.Ldc_I4, (int)n); return true;
            case sbyte n: il.Emit(OpCodes.Ldc_I4, (int)n); return true;
            case short n: il.Emit(OpCodes.Ldc_I4, (int)n); return true;
            case ushort n: il.Emit(OpCodes.Ldc_I4, (int)n); return true;
            case char n: il.Emit(OpCodes.Ldc_I4, (int)n); return true;
            case int n: il.Emit(OpCodes.Ldc_I4, n); return true;
            case uint n: il.Emit(OpCodes.Ldc_I4, unchecked((int)n)); return true;
            case long n: il.Emit(OpCodes.Ldc_I8, n); return true;
            case ulong n: il.Emit(OpCodes.Ldc_I8, unchecked((long)n)); return true;
            case float f when !float.IsNaN(f): il.Emit(OpCodes.Ldc_R4, f); return true;
            case double d when !double.IsNaN(d): il.Emit(OpCodes.Ldc_R8, d); return true;
            default: return false;
        }
    }

    static bool CanHoldDelegate(Type t) => !t.IsValueType && (t.IsAssignableFrom(typeof(Delegate)) || typeof(Delegate).IsAssignableFrom(t));

    static void ReuseNonCloned(FieldPlan f, Component copy, ref object? fresh)
    {
        switch (f.Fresh)
        {
            case FreshKind.CopyOfSample:
                if (f.Get(copy) is { } kept && Owned(kept, f.FreshValue!))
                {
                    f.RefillFromSample!(f.FreshValue!, kept);
                    return;
                }
                f.Set(copy, f.CopySample!(f.FreshValue!));
                return;
            case FreshKind.EmptyCollection:
                if (f.Get(copy) is { } mine && Owned(mine, f.FreshValue!))
                {
                    f.Clear!(mine);
                    return;
                }
                break;
        }
        fresh ??= Activator.CreateInstance(copy.GetType(), nonPublic: true);
        f.Set(copy, f.Get(fresh!));
    }

    // A value the copy can refill: of the sample's own type (an array of its length) and not the sample itself.
    static bool Owned(object kept, object sample) =>
        !ReferenceEquals(kept, sample) && kept.GetType() == sample.GetType() && (kept is not Array a || a.Length == ((Array)sample).Length);

    /// <summary>A list, array or record the first copy made gets <paramref name="original"/>'s contents again.</summary>
    public static void Refill(object original, object copy, CloneMap map)
    {
        if (original is string or Delegate || original.GetType() != copy.GetType()) return;
        var plan = ValuePlanFor(original.GetType());
        switch (plan.Kind)
        {
            case ValueKind.Array:
            {
                var source = (Array)original;
                var target = (Array)copy;
                if (source.Length != target.Length) return;
                Array.Copy(source, target, source.Length);
                if (plan.ElementsNeedCopy) CopyElements(target, map, 1);
                return;
            }
            case ValueKind.List:
            {
                var source = (IList)original;
                var target = (IList)copy;
                target.Clear();
                if (!plan.ElementsNeedCopy)
                {
                    listRefillers.GetOrAdd(original.GetType(), static t => Generic<Action<IList, IList>>(nameof(RefillList), t.GetGenericArguments()[0]))(source, target);
                    return;
                }
                for (int i = 0; i < source.Count; i++) target.Add(source[i] is { } e ? CopyValue(e, map, 1) : null);
                return;
            }
            case ValueKind.Serializable:
            {
                CopierOfValue(original.GetType())(original, copy);
                RemapValueFields(plan, copy, map, 1);
                return;
            }
        }
    }

    static void RefillList<T>(IList source, IList target) => ((List<T>)target).AddRange((List<T>)source);

    /// <summary>How a reused copy takes a sample made only of plain values into its own value of the same type.</summary>
    static Action<object, object> SampleRefiller(Type t)
    {
        if (t.IsSZArray) return static (sample, kept) => Array.Copy((Array)sample, (Array)kept, ((Array)sample).Length);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var refill = Generic<Action<IList, IList>>(nameof(RefillList), t.GetGenericArguments()[0]);
            return (sample, kept) =>
            {
                ((IList)kept).Clear();
                refill((IList)sample, (IList)kept);
            };
        }
        return CopierOfValue(t);
    }

    /// <summary>Empties a kept collection, for a [NonCloned] field whose new value is an empty one.</summary>
    static Action<object>? EmptyCollectionClear(object value)
    {
        var t = value.GetType();
        if (!t.IsGenericType) return null;
        var d = t.GetGenericTypeDefinition();
        if (d != typeof(List<>) && d != typeof(Dictionary<,>) && d != typeof(HashSet<>) && d != typeof(Queue<>) && d != typeof(Stack<>)) return null;
        if (t.GetProperty("Count")?.GetValue(value) is not 0) return null;
        // A new collection of the kind starts with no room for anything, as the kept one keeps its room: only
        // the contents count.
        var clear = t.GetMethod("Clear", Type.EmptyTypes)!;
        var dm = new DynamicMethod("Clear_" + t.Name, null, [typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Callvirt, clear);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object>>();
    }

    static Action<object, object> CopierOfValue(Type t) => valueCopiers.GetOrAdd(t, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return MakeCopier(t, fields);
    });

    // The fields a new copy takes from its original by the shallow copy: those below the engine's base
    // classes (their bookkeeping is reset apart), [NonCloned] ones aside.
    static List<FieldInfo> ComponentFields(Type t, bool leaveKept)
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(EngineObject) && c != typeof(Transform); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonClonedAttribute), false) && !(leaveKept && f.IsDefined(typeof(KeptOnReuseAttribute), false))) fields.Add(f);
        return fields;
    }

    static Func<object, object?> MakeGetter(FieldInfo f)
    {
        var dm = new DynamicMethod("Get_" + f.Name, typeof(object), [typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object?>>();
    }

    static Action<object, object?> MakeSetter(FieldInfo f)
    {
        var dm = new DynamicMethod("Set_" + f.Name, null, [typeof(object), typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        // As a reflective write would, refuses a value of another type.
        il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object?>>();
    }

    /// <summary>Copies the fields from one object into another of the same type, read-only ones included, without boxing.</summary>
    static Action<object, object> MakeCopier(Type t, List<FieldInfo> fields)
    {
        var dm = new DynamicMethod("CopyFields_" + t.Name, null, [typeof(object), typeof(object)], typeof(ObjectCloner).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }
}
