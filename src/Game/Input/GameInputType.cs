namespace TARQ.Runtime;

/// <summary>Which moment of a button a query asks about. Anything other than Down and Hold is read as Up.</summary>
public enum GameInputType
{
    /// <summary>Went down this frame.</summary>
    Down = 0,
    /// <summary>Went up this frame.</summary>
    Up = 1,
    /// <summary>Held now.</summary>
    Hold = 2,
}
