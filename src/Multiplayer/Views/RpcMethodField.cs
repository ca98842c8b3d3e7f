using System.Text;
using Multiplayer.Wire;

namespace Multiplayer.Views;

/// <summary>
/// How a call names its method: a variable-length number that is <c>code × 2 + 1</c> for a name with a code
/// (<see cref="RpcMethodCodes"/>, three bytes), or the text's length × 2 followed by the text itself.
/// </summary>
public static class RpcMethodField
{
    public static void Write(WireWriter writer, string name)
    {
        if (RpcMethodCodes.TryGetCode(name, out int code))
        {
            writer.WriteVarUInt((uint)code * 2 + 1);
            return;
        }
        writer.WriteVarUInt((uint)Encoding.UTF8.GetByteCount(name) * 2);
        writer.WriteRawUtf8(name);
    }

    /// <summary>The whole field as a view of the message, checked (a code in range, or UTF-8 text), for passing it on.</summary>
    public static ArraySegment<byte> ReadInPlace(ref WireReader reader, byte[] data)
    {
        int start = reader.Position;
        uint head = reader.ReadVarUInt();
        if ((head & 1) == 1)
        {
            if (head >> 1 >= RpcMethodCodes.Limit) throw new WireFormatException($"method code {head >> 1} out of range");
        }
        else
        {
            reader.ReadUtf8InPlace((int)(head >> 1));
        }
        return new ArraySegment<byte>(data, start, reader.Position - start);
    }

    /// <summary>The method's name; null for a code this process knows no name of (<paramref name="code"/> says which).</summary>
    public static string? Read(ref WireReader reader, out int code)
    {
        uint head = reader.ReadVarUInt();
        code = -1;
        if ((head & 1) == 0) return reader.ReadUtf8((int)(head >> 1));
        code = (int)(head >> 1);
        return RpcMethodCodes.NameOf(code);
    }
}
