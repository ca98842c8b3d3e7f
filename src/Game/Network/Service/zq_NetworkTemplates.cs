using System.Runtime.CompilerServices;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The objects that can be network-instantiated, by template name. A subsystem registers a builder for each
/// of its templates; the template itself is built once per world, on first use, and never wakes.
/// </summary>
public static class zq_NetworkTemplates
{
    static readonly Dictionary<string, Action<GameObject>> builders = new(StringComparer.Ordinal);
    static readonly HashSet<string> reusable = new(StringComparer.Ordinal);
    static readonly ConditionalWeakTable<World, Dictionary<string, GameObject>> built = new();

    /// <summary>
    /// Registers a builder; an existing one stays unless <paramref name="replace"/> is set. Copies of a
    /// <paramref name="reuseCopies"/> template come back out of copies destroyed earlier (bodies that respawn):
    /// whatever keeps a reference to one across its death keeps an <see cref="ObjectRef{T}"/>.
    /// </summary>
    public static void Register(string name, Action<GameObject> build, bool replace = false, bool reuseCopies = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a template needs a name", nameof(name));
        if (!replace && builders.ContainsKey(name)) return;
        builders[name] = build;
        if (reuseCopies) reusable.Add(name);
        else reusable.Remove(name);
        if (World.HasCurrent && built.TryGetValue(World.Current, out var cache)) cache.Remove(name);
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static bool ReusesCopies(string name) => reusable.Contains(name);

    /// <summary>The world's template of that name, built on first use; null when no builder has the name.</summary>
    public static GameObject? Get(string name)
    {
        var cache = built.GetValue(World.Current, _ => new Dictionary<string, GameObject>(StringComparer.Ordinal));
        if (cache.TryGetValue(name, out var template) && template) return template;
        if (!builders.TryGetValue(name, out var build)) return null;
        template = World.Current.CreateTemplate(name, build);
        foreach (var view in template.GetComponentsInChildren<zq_VelorView>(true)) view.fromTemplate = true;
        cache[name] = template;
        return template;
    }
}
