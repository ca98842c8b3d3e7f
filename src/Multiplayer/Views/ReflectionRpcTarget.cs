using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Multiplayer.Views;

/// <summary>
/// Runs the <see cref="NetworkRpcAttribute"/> methods of one object by name. The arguments must match the
/// parameters in number and type (a last <see cref="RpcInfo"/> parameter receives the call's info);
/// a call that does not fit is refused with an exception the client reports as a warning.
/// </summary>
public sealed class ReflectionRpcTarget : IRpcTarget
{
    /// <summary>A marked method and what a call needs to know about its parameters, found once per type.</summary>
    private sealed class RpcMethod
    {
        public RpcMethod(MethodInfo method)
        {
            Method = method;
            var parameters = method.GetParameters();
            WantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RpcInfo);
            Total = parameters.Length;
            Types = parameters.Take(WantsInfo ? Total - 1 : Total).Select(p => p.ParameterType).ToArray();
            HasByRef = parameters.Any(p => p.ParameterType.IsByRef);
            Call = HasByRef ? null : Compile(method, parameters, WantsInfo);
        }

        public MethodInfo Method { get; }
        /// <summary>The method as a direct call, made once: the info goes in unboxed. Null where only reflection can call it.</summary>
        public Action<object, object?[], RpcInfo>? Call { get; }
        public Type[] Types { get; }
        public int Total { get; }
        public bool WantsInfo { get; }
        public bool HasByRef { get; }

        static Action<object, object?[], RpcInfo>? Compile(MethodInfo method, ParameterInfo[] parameters, bool wantsInfo)
        {
            if (method.DeclaringType is not { IsValueType: false } declaring || method.ContainsGenericParameters
                || parameters.Any(p => p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
                return null;
            try
            {
                var target = Expression.Parameter(typeof(object), "target");
                var args = Expression.Parameter(typeof(object?[]), "args");
                var info = Expression.Parameter(typeof(RpcInfo), "info");
                var values = new Expression[parameters.Length];
                int given = wantsInfo ? parameters.Length - 1 : parameters.Length;
                // The arguments were checked against the parameters' types before the call: a cast or unboxing each.
                for (int i = 0; i < given; i++)
                    values[i] = Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), parameters[i].ParameterType);
                if (wantsInfo) values[^1] = info;
                var call = Expression.Call(Expression.Convert(target, declaring), method, values);
                return Expression.Lambda<Action<object, object?[], RpcInfo>>(call, target, args, info).Compile();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                return null; // called by reflection, as before
            }
        }

        // Reflection reads the argument array only before the method starts, so one array (with its boxed
        // info) serves call after call; a call made while it is out (a nested call) gets a new one.
        private object?[]? _spare;

        public object?[] TakeArguments()
        {
            if (Interlocked.Exchange(ref _spare, null) is { } spare) return spare;
            var call = new object?[Total];
            if (WantsInfo) call[^1] = default(RpcInfo);
            return call;
        }

        public void ReturnArguments(object?[] call)
        {
            Array.Clear(call, 0, Types.Length);
            if (WantsInfo) Unsafe.Unbox<RpcInfo>(call[^1]!) = default;
            Volatile.Write(ref _spare, call);
        }
    }

    private static readonly Dictionary<Type, Dictionary<string, RpcMethod>> MethodsByType = new();
    private readonly object _target;
    private readonly Dictionary<string, RpcMethod> _methods;

    public ReflectionRpcTarget(object target)
    {
        _target = target;
        _methods = MethodsOf(target.GetType());
    }

    public bool TryInvokeRpc(string methodName, object?[] args, RpcInfo info) => Invoke(_methods, _target, methodName, args, info);

    /// <summary>Runs the marked method of that name on <paramref name="target"/>; false when its type has none.</summary>
    public static bool TryInvoke(object target, string methodName, object?[] args, RpcInfo info) =>
        Invoke(MethodsOf(target.GetType()), target, methodName, args, info);

    private static bool Invoke(Dictionary<string, RpcMethod> methods, object target, string methodName, object?[] args, RpcInfo info)
    {
        if (!methods.TryGetValue(methodName, out var rpc)) return false;
        int expected = rpc.Types.Length;
        if (args.Length != expected)
            throw new ArgumentException($"RPC {methodName} takes {expected} arguments, got {args.Length}");
        for (int i = 0; i < expected; i++)
        {
            var type = rpc.Types[i];
            if (args[i] is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(args[i]))
                throw new ArgumentException($"RPC {methodName} argument {i} should be {type.Name}, got {args[i]?.GetType().Name ?? "null"}");
        }
        if (rpc.Call is { } direct)
        {
            try
            {
                direct(target, args, info);
            }
            catch (Exception e)
            {
                // Reported as a call by reflection reports it: the method's own exception inside.
                throw new TargetInvocationException(e);
            }
            return true;
        }
        // Reflection copies the arguments before the call, so the caller's array can be passed as it is
        // unless the method wants the info too; one that could write back through a ref gets its own.
        if (rpc.HasByRef)
        {
            var own = new object?[rpc.Total];
            Array.Copy(args, own, expected);
            if (rpc.WantsInfo) own[^1] = info;
            rpc.Method.Invoke(target, own);
            return true;
        }
        if (!rpc.WantsInfo)
        {
            rpc.Method.Invoke(target, args);
            return true;
        }
        var call = rpc.TakeArguments();
        try
        {
            Array.Copy(args, call, expected);
            Unsafe.Unbox<RpcInfo>(call[^1]!) = info;
            rpc.Method.Invoke(target, call);
        }
        finally
        {
            rpc.ReturnArguments(call);
        }
        return true;
    }

    private static Dictionary<string, RpcMethod> MethodsOf(Type type)
    {
        lock (MethodsByType)
        {
            if (MethodsByType.TryGetValue(type, out var known)) return known;
            var methods = new Dictionary<string, RpcMethod>(StringComparer.Ordinal);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    if (method.IsDefined(typeof(NetworkRpcAttribute), false) && !methods.ContainsKey(method.Name))
                        methods[method.Name] = new RpcMethod(method);
            MethodsByType[type] = methods;
            return methods;
        }
    }
}
