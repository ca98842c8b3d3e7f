using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a behaviour class overrides, decided once per class.</summary>
internal sealed class TypeHooks
{
    public const int UpdateHook = 0, FixedHook = 1, LateHook = 2;

    static readonly ConcurrentDictionary<Type, TypeHooks> cache = new();

    public readonly bool HasStart, HasUpdate, HasFixedUpdate, HasLateUpdate;

    // The class's named timer methods looked up so far (see TimerScheduler), by the very name string asked with:
    // a timer started at every enable (a pooled effect's) then compares a reference instead of hashing the class
    // and the name. Replaced whole when it grows, so a reader on another thread sees a complete array.
    internal (string Name, object? Method)[] timerMethods = [];

    TypeHooks(Type t)
    {
        HasStart = Overrides(t, "Start");
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
    }

    public bool Has(int hook) => hook switch { UpdateHook => HasUpdate, FixedHook => HasFixedUpdate, _ => HasLateUpdate };

    public static TypeHooks For(Type t) => cache.GetOrAdd(t, static t => new TypeHooks(t));

    /// <summary>True when a class below <paramref name="baseType"/> declares the parameterless method.</summary>
    public static bool Overrides(Type t, string method, Type? baseType = null)
    {
        baseType ??= typeof(Behaviour);
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == baseType && m.DeclaringType != baseType;
    }
}
