namespace Multiplayer.Wire;

/// <summary>Bounds that keep a hostile or broken message from costing memory or stack.</summary>
public static class WireLimits
{
    /// <summary>Largest message the client or relay will build or accept.</summary>
    public const int MaxMessageBytes = 256 * 1024;

    /// <summary>Deepest nesting of arrays and tables.</summary>
    public const int MaxDepth = 16;
}
