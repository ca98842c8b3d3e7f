using System.Numerics;
using System.Runtime.CompilerServices;

namespace TARQ.Runtime;

/// <summary>
/// Typed reads of values that came from another client. Nothing here throws: a missing or mistyped value
/// answers false and the caller drops the message with a warning.
/// </summary>
public static class NetValue
{
    /// <summary>Any integral number that fits an int (the wire keeps the sender's type: byte, short, int or long).</summary>
    public static bool TryInt(object? value, out int result)
    {
        switch (value)
        {
            case int i: result = i; return true;
            case byte b: result = b; return true;
            case sbyte sb: result = sb; return true;
            case short s: result = s; return true;
            case ushort us: result = us; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: result = (int)l; return true;
            default: result = 0; return false;
        }
    }

    public static bool TryInt(IReadOnlyDictionary<string, object?> table, string key, out int result)
    {
        result = 0;
        return table.TryGetValue(key, out var value) && TryInt(value, out result);
    }

    public static bool TryString(IReadOnlyDictionary<string, object?> table, string key, out string result)
    {
        if (table.TryGetValue(key, out var value) && value is string s) { result = s; return true; }
        result = "";
        return false;
    }

    public static bool TryBool(IReadOnlyDictionary<string, object?> table, string key, out bool result)
    {
        if (table.TryGetValue(key, out var value) && value is bool b) { result = b; return true; }
        result = false;
        return false;
    }

    /// <summary>A finite number of any numeric type.</summary>
    public static bool TryFloat(object? value, out float result)
    {
        result = value switch
        {
            float f => f,
            double d => (float)d,
            _ => TryInt(value, out int i) ? i : float.NaN,
        };
        if (float.IsFinite(result)) return true;
        result = 0f;
        return false;
    }

    public static bool TryVector3(object? value, out Vector3 result)
    {
        if (value is Vector3 v) { result = v; return true; }
        result = Vector3.Zero;
        return false;
    }

    /// <summary>An enum sent as its number (or, for values kept by name, as its name); only defined values pass.</summary>
    public static bool TryEnum<T>(object? value, out T result) where T : struct, Enum
    {
        if (value is T direct && Enum.IsDefined(direct)) { result = direct; return true; }
        if (TryInt(value, out int number))
        {
            var candidate = FromNumber<T>(number);
            if (Enum.IsDefined(candidate)) { result = candidate; return true; }
        }
        else if (value is string name && !string.IsNullOrEmpty(name) && !char.IsAsciiDigit(name[0]) && name[0] != '-'
                 && Enum.TryParse(name, ignoreCase: false, out T parsed) && Enum.IsDefined(parsed))
        {
            result = parsed;
            return true;
        }
        result = default;
        return false;
    }

    // The number's low bits as the enum's own size, as Enum.ToObject makes it, without a box per read.
    static T FromNumber<T>(int number) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.BitCast<byte, T>((byte)number),
        2 => Unsafe.BitCast<short, T>((short)number),
        4 => Unsafe.BitCast<int, T>(number),
        _ => Unsafe.BitCast<long, T>(number),
    };
}
