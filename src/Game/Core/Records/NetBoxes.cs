namespace TARQ.Runtime;

/// <summary>
/// Boxed values for the remote-call arguments and keyed tables the match sends many times a second (a bot's
/// target, a hit, a kill line): each box is made the first time its value is sent and then shared. A box is
/// never written, so sharing one is the same as boxing anew.
/// </summary>
public static class NetBoxes
{
    // Everyday values: -1 (none), damage, gun ids, teams and view ids of scene and room objects and of the first players.
    const int FirstInt = -1;
    const int LastInt = 2047;

    public static readonly object True = true;
    public static readonly object False = false;

    static readonly object?[] ints = new object?[LastInt - FirstInt + 1];
    static readonly object?[] bytes = new object?[256];

    public static object Bool(bool value) => value ? True : False;

    public static object Int(int value) =>
        value is >= FirstInt and <= LastInt ? ints[value - FirstInt] ??= value : value;

    public static object Byte(byte value) => bytes[value] ??= value;
}
