namespace Multiplayer.Wire;

/// <summary>
/// Shared boxes for the small ints, bytes and bools that untyped reads return (call arguments, event content,
/// properties), so a value read many times is boxed once. A box is never written through, so sharing it is safe.
/// </summary>
internal static class WireBoxes
{
    private const int FirstInt = -128;
    private const int LastInt = 1023;

    private static readonly object?[] s_ints = new object?[LastInt - FirstInt + 1];
    private static readonly object?[] s_bytes = new object?[256];
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    // A race fills a slot twice with equal boxes; either serves.
    public static object Int(int value) => value is >= FirstInt and <= LastInt ? s_ints[value - FirstInt] ??= value : value;

    public static object Byte(byte value) => s_bytes[value] ??= value;

    public static object Bool(bool value) => value ? s_true : s_false;
}
