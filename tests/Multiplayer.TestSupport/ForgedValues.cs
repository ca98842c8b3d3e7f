using System.Buffers.Binary;
using Multiplayer.Wire;

namespace Multiplayer.Testing;

/// <summary>Encoded values a hostile client makes up, for tests and soaks of the readers.</summary>
public static class ForgedValues
{
    /// <summary>Arrays nested as deep as allowed, each claiming every byte left after its header; the innermost elements are nulls.</summary>
    public static byte[] NestedClaims(int size)
    {
        var bytes = new byte[size];
        for (int level = 0, at = 0; level < WireLimits.MaxDepth; level++, at += 5)
        {
            bytes[at] = (byte)WireType.ObjectArray;
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 1), size - at - 5);
        }
        return bytes;
    }
}
