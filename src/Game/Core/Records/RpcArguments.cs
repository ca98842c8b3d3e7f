using System.Numerics;
using System.Runtime.CompilerServices;

namespace TARQ.Runtime;

/// <summary>
/// One remote call's argument array, made once and lent to one call at a time (main thread). A call encodes its
/// arguments before it returns and runs here on copies that reflection makes, so nothing keeps the array; a call
/// made while another is under way (from inside its local run) gets an array of its own.
/// </summary>
public sealed class RpcArguments(int count)
{
    object?[]? spare;

    public object?[] Take()
    {
        var args = spare ?? new object?[count];
        spare = null;
        return args;
    }

    public void Give(object?[] args) => spare = args;

    /// <summary>Writes the vector into the array's own box for that slot (made once).</summary>
    public static void SetVector(object?[] args, int index, Vector3 value)
    {
        if (args[index] is Vector3) Unsafe.Unbox<Vector3>(args[index]!) = value;
        else args[index] = value;
    }
}
