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
    /// <summary>
    /// A marked method and what a call needs to know about its parameters, found once per type. A caller that
    /// keeps one (see <see cref="Find"/>) calls it through <see cref="Invoke(RpcMethod, object, string, object?[], RpcInfo)"/>.
    /// </summary>
    public sealed class RpcMethod
    {
        internal RpcMethod(MethodInfo method)
        {
            Method = method;
            var parameters = method.GetParameters();
            WantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RpcInfo);
            Total = parameters.Length;
            Types = parameters.Take(WantsInfo ? Total - 1 : Total).Select(p => p.ParameterType).ToArray();
            HasByRef = parameters.Any(p => p.ParameterType.IsByRef);
            Call = HasByRef ? null : Compile(method, parameters);
        }

        internal MethodInfo Method { get; }
        /// <summary>The method as a direct call, made once: the info goes in unboxed. Null where only reflection can call it.</summary>
        internal Action<object, object?[], RpcInfo>? Call { get; }
        internal Type[] Types { get; }
        internal int Total { get; }
        internal bool WantsInfo { get; }
        internal bool HasByRef { get; }

        static Action<object, object?[], RpcInfo>? Compile(MethodInfo method, ParameterInfo[] parameters)
        {
            if (method.DeclaringType is not { IsValueType: false } declaring || method.ContainsGenericParameters
                || method.ReturnType != typeof(void) || parameters.Length >= DirectCalls.Makers.Length
                || parameters.Any(p => p.ParameterType.IsPointer || p.ParameterType.IsByRefLike))
                return null;
            try
            {
                var types = new Type[parameters.Length + 1];
                types[0] = declaring;
                for (int i = 0; i < parameters.Length; i++) types[i + 1] = parameters[i].ParameterType;
                var maker = DirectCalls.Makers[parameters.Length].MakeGenericMethod(types);
                return (Action<object, object?[], RpcInfo>)maker.Invoke(null, [method])!;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TargetInvocationException)
            {
                return null; // called by reflection, as before
            }
        }

        // Reflection reads the argument array only before the method starts, so one array (with its boxed
        // info) serves call after call; a call made while it is out (a nested call) gets a new one.
        private object?[]? _spare;

        internal object?[] TakeArguments()
        {
            if (Interlocked.Exchange(ref _spare, null) is { } spare) return spare;
            var call = new object?[Total];
            if (WantsInfo) call[^1] = default(RpcInfo);
            return call;
        }

        internal void ReturnArguments(object?[] call)
        {
            Array.Clear(call, 0, Types.Length);
            if (WantsInfo) Unsafe.Unbox<RpcInfo>(call[^1]!) = default;
            Volatile.Write(ref _spare, call);
        }
    }

    // Read without a lock (a call asks it once for every component of its view's object); a new type's table
    // goes into a new copy under the lock.
    private static volatile Dictionary<Type, Dictionary<string, RpcMethod>> s_methodsByType = new();
    private static readonly object s_addLock = new();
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

    /// <summary>The marked method of that name of <paramref name="type"/>, or null when it has none.</summary>
    public static RpcMethod? Find(Type type, string methodName) => MethodsOf(type).GetValueOrDefault(methodName);

    private static bool Invoke(Dictionary<string, RpcMethod> methods, object target, string methodName, object?[] args, RpcInfo info)
    {
        if (!methods.TryGetValue(methodName, out var rpc)) return false;
        Invoke(rpc, target, methodName, args, info);
        return true;
    }

    /// <summary>
    /// Runs a method <see cref="Find"/> gave for <paramref name="target"/>'s type, after the same checks of the
    /// arguments as a call by name.
    /// </summary>
    public static void Invoke(RpcMethod rpc, object target, string methodName, object?[] args, RpcInfo info)
    {
        int expected = rpc.Types.Length;
        if (args.Length != expected)
            throw new ArgumentException($"RPC {methodName} takes {expected} arguments, got {args.Length}");
        for (int i = 0; i < expected; i++)
        {
            var type = rpc.Types[i];
            // The exact type first: most arguments are of their parameter's own type.
            if (args[i] is not { } arg ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : arg.GetType() != type && !type.IsInstanceOfType(arg))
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
            return;
        }
        // Reflection copies the arguments before the call, so the caller's array can be passed as it is
        // unless the method wants the info too; one that could write back through a ref gets its own.
        if (rpc.HasByRef)
        {
            var own = new object?[rpc.Total];
            Array.Copy(args, own, expected);
            if (rpc.WantsInfo) own[^1] = info;
            rpc.Method.Invoke(target, own);
            return;
        }
        if (!rpc.WantsInfo)
        {
            rpc.Method.Invoke(target, args);
            return;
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
        return;
    }

    private static Dictionary<string, RpcMethod> MethodsOf(Type type)
    {
        if (s_methodsByType.TryGetValue(type, out var seen)) return seen;
        lock (s_addLock)
        {
            if (s_methodsByType.TryGetValue(type, out var known)) return known;
            var methods = new Dictionary<string, RpcMethod>(StringComparer.Ordinal);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t is not null; t = t.BaseType)
                foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    if (method.IsDefined(typeof(NetworkRpcAttribute), false) && !methods.ContainsKey(method.Name))
                        methods[method.Name] = new RpcMethod(method);
            s_methodsByType = new Dictionary<Type, Dictionary<string, RpcMethod>>(s_methodsByType) { [type] = methods };
            return methods;
        }
    }

    /// <summary>
    /// Turns a remote call's method into a typed delegate once, wrapped in a call that takes the checked argument array
    /// and the call's info: each argument is cast or unboxed straight into its parameter, and a last info parameter
    /// gets the info without boxing it. One maker per number of parameters (the info counted).
    /// </summary>
    private static class DirectCalls
    {
        public static readonly MethodInfo[] Makers = Enumerable.Range(0, 8)
            .Select(n => typeof(DirectCalls).GetMethod($"Make{n}", BindingFlags.Static | BindingFlags.NonPublic)!).ToArray();

        /// <summary>The argument at <paramref name="index"/>, or the info for the place after the last argument.</summary>
        static A Arg<A>(object?[] args, int index, in RpcInfo info)
        {
            if (index < args.Length) return (A)args[index]!;
            if (typeof(A) != typeof(RpcInfo)) throw new ArgumentException($"no argument {index}");
            return Unsafe.As<RpcInfo, A>(ref Unsafe.AsRef(in info));
        }

        static Action<object, object?[], RpcInfo> Make0<T>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T>>();
            return (t, a, i) => f((T)t);
        }

        static Action<object, object?[], RpcInfo> Make1<T, A>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i));
        }

        static Action<object, object?[], RpcInfo> Make2<T, A, B>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A, B>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i), Arg<B>(a, 1, i));
        }

        static Action<object, object?[], RpcInfo> Make3<T, A, B, C>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A, B, C>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i), Arg<B>(a, 1, i), Arg<C>(a, 2, i));
        }

        static Action<object, object?[], RpcInfo> Make4<T, A, B, C, D>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A, B, C, D>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i), Arg<B>(a, 1, i), Arg<C>(a, 2, i), Arg<D>(a, 3, i));
        }

        static Action<object, object?[], RpcInfo> Make5<T, A, B, C, D, E>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A, B, C, D, E>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i), Arg<B>(a, 1, i), Arg<C>(a, 2, i), Arg<D>(a, 3, i), Arg<E>(a, 4, i));
        }

        static Action<object, object?[], RpcInfo> Make6<T, A, B, C, D, E, F>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A, B, C, D, E, F>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i), Arg<B>(a, 1, i), Arg<C>(a, 2, i), Arg<D>(a, 3, i), Arg<E>(a, 4, i), Arg<F>(a, 5, i));
        }

        static Action<object, object?[], RpcInfo> Make7<T, A, B, C, D, E, F, G>(MethodInfo m) where T : class
        {
            var f = m.CreateDelegate<Action<T, A, B, C, D, E, F, G>>();
            return (t, a, i) => f((T)t, Arg<A>(a, 0, i), Arg<B>(a, 1, i), Arg<C>(a, 2, i), Arg<D>(a, 3, i), Arg<E>(a, 4, i), Arg<F>(a, 5, i), Arg<G>(a, 6, i));
        }
    }
}
