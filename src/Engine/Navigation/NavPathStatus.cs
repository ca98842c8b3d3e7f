namespace Engine;

/// <summary>How far a found path gets.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    Partial,
    /// <summary>No path: the start or the destination is not near the grid.</summary>
    Invalid,
}
