using System.Reflection;

namespace Multiplayer.Views;

/// <summary>
/// Runs the <see cref="NetworkRpcAttribute"/> methods of one object by name. The arguments must match the
/// parameters in number and type (a last <see cref="RpcInfo"/> parameter receives the call's info);
/// a call that does not fit is refused with an exception the client reports as a warning.
/// </summary>
public sealed class ReflectionRpcTarget : IRpcTarget
{
    private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> MethodsByType = new();
    private readonly object _target;
    private readonly Dictionary<string, MethodInfo> _methods;

    public ReflectionRpcTarget(object target)
    {
        _target = target;
        _methods = MethodsOf(target.GetType());
    }

    public bool TryInvokeRpc(string methodName, object?[] args, RpcInfo info)
    {
        if (!_methods.TryGetValue(methodName, out var method)) return false;
        var parameters = method.GetParameters();
        bool wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RpcInfo);
        int expected = wantsInfo ? parameters.Length - 1 : parameters.Length;
        if (args.Length != expected)
            throw new ArgumentException($"RPC {methodName} takes {expected} arguments, got {args.Length}");
        var call = new object?[parameters.Length];
        for (int i = 0; i < expected; i++)
        {
            var type = parameters[i].ParameterType;
            if (args[i] is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(args[i]))
                throw new ArgumentException($"RPC {methodName} argument {i} should be {type.Name}, got {args[i]?.GetType().Name ?? "null"}");
            call[i] = args[i];
        }
        if (wantsInfo) call[^1] = info;
        method.Invoke(_target, call);
        return true;
    }

    private static Dictionary<string, MethodInfo> MethodsOf(Type type)
    {
        lock (MethodsByType)
        {
            if (MethodsByType.TryGetValue(type, out var known)) return known;
            var methods = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    if (method.IsDefined(typeof(NetworkRpcAttribute), false))
                        methods.TryAdd(method.Name, method);
            MethodsByType[type] = methods;
            return methods;
        }
    }
}
