namespace Multiplayer.Wire;

/// <summary>Bounds that keep a hostile or broken message from costing memory or stack.</summary>
public static class WireLimits
{
    /// <summary>Largest message the client or relay will build or accept.</summary>
    public const int MaxMessageBytes = 256 * 1024;

    /// <summary>Deepest nesting of arrays and tables.</summary>
    public const int MaxDepth = 16;

    /// <summary>Most a message of <paramref name="messageBytes"/> may allocate when read: generous for any
    /// real value (a table of flags costs about 25 bytes a wire byte), and a hard stop for forged ones.</summary>
    public static long AllocationBudget(int messageBytes) => 8 * 1024 + 32L * messageBytes;
}
