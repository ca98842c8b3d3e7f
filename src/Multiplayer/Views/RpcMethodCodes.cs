using System.Reflection;

namespace Multiplayer.Views;

/// <summary>
/// Short codes for the names of remote calls, so a call sent many times a second (every shot) does not carry its
/// method's name each time. A name's code is a hash of its text, the same in every process; only the names of
/// <see cref="NetworkRpcAttribute"/> methods in the loaded assemblies get one, and only when no other such name
/// shares it. Any other name (or a colliding one) still goes as text, and a code the reader does not know is
/// dropped with a warning like an unknown name.
/// </summary>
public static class RpcMethodCodes
{
    /// <summary>Codes lie below this (20 bits: three bytes on the wire as <c>code × 2 + 1</c>).</summary>
    public const int Limit = 1 << 20;

    private static readonly object s_lock = new();
    private static Dictionary<string, int>? s_codes;
    private static Dictionary<int, string>? s_names;
    // Set when an assembly loads: it may bring new call targets.
    private static volatile bool s_stale = true;

    static RpcMethodCodes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => s_stale = true;

    /// <summary>The code of a name, from its text alone (FNV-1a over its characters, folded to 20 bits).</summary>
    public static int Hash(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return (int)((hash ^ (hash >> 20)) & (Limit - 1));
    }

    /// <summary>Whether the name travels as a code, and which.</summary>
    public static bool TryGetCode(string name, out int code)
    {
        if (Table(rebuildIfStale: false).Codes.TryGetValue(name, out code)) return true;
        // A name not seen yet may come with an assembly loaded since the table was made.
        return s_stale && Table(rebuildIfStale: true).Codes.TryGetValue(name, out code);
    }

    /// <summary>The method name a code stands for; null when no known name has it.</summary>
    public static string? NameOf(int code)
    {
        if (Table(rebuildIfStale: false).Names.TryGetValue(code, out var name)) return name;
        return s_stale && Table(rebuildIfStale: true).Names.TryGetValue(code, out name) ? name : null;
    }

    private static (Dictionary<string, int> Codes, Dictionary<int, string> Names) Table(bool rebuildIfStale)
    {
        lock (s_lock)
        {
            if (s_codes is null || (rebuildIfStale && s_stale)) Build();
            return (s_codes!, s_names!);
        }
    }

    private static void Build()
    {
        s_stale = false;
        var byCode = new Dictionary<int, string?>();
        foreach (var name in MarkedMethodNames())
        {
            int code = Hash(name);
            // Two names of one code: neither gets it.
            if (byCode.TryGetValue(code, out var other)) { if (other != name) byCode[code] = null; }
            else byCode[code] = name;
        }
        var codes = new Dictionary<string, int>(StringComparer.Ordinal);
        var names = new Dictionary<int, string>();
        foreach (var (code, name) in byCode)
        {
            if (name is null) continue;
            codes[name] = code;
            names[code] = name;
        }
        s_codes = codes;
        s_names = names;
    }

    private static IEnumerable<string> MarkedMethodNames()
    {
        string own = typeof(NetworkRpcAttribute).Assembly.GetName().Name!;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only an assembly that knows the attribute can mark a method with it.
            if (assembly.IsDynamic || !Array.Exists(assembly.GetReferencedAssemblies(), a => a.Name == own)) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null) continue;
                foreach (var method in type.GetMethods(flags))
                    if (method.IsDefined(typeof(NetworkRpcAttribute), false)) yield return method.Name;
            }
        }
    }
}
