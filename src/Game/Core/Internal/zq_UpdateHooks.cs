/*
 * Finds by reflection which update hooks a component's class really implements, so that the update
 * manager adds the component to just those lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TARQ.Internal;

/// <summary>Which of the four kit hooks a class overrides, looked up once per class.</summary>
internal readonly record struct zq_UpdateHooks(bool Update, bool Fixed, bool Late, bool Slow)
{
    static readonly ConcurrentDictionary<Type, zq_UpdateHooks> cache = new();

    public static zq_UpdateHooks For(Type type) => cache.GetOrAdd(type, static t => new zq_UpdateHooks(
        Overrides(t, nameof(zq_Behaviour.OnUpdate)),
        Overrides(t, nameof(zq_Behaviour.OnFixedUpdate)),
        Overrides(t, nameof(zq_Behaviour.OnLateUpdate)),
        Overrides(t, nameof(zq_Behaviour.OnSlowUpdate))));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        // An inherited override counts too: if a middle class overrides OnUpdate, DeclaringType is
        // that class and not zq_Behaviour.
        return m != null && m.DeclaringType != typeof(zq_Behaviour);
    }
}
