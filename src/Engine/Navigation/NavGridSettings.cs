namespace Engine;

/// <summary>
/// What a navigation grid is baked for: the cell size and the agent it must carry. Fields load from a data
/// asset like any other settings class (missing members keep these defaults).
/// </summary>
public sealed class NavGridSettings
{
    /// <summary>Edge of one grid cell, metres.</summary>
    public float cellSize = 0.5f;
    /// <summary>How far the agent keeps its centre from walls, metres. At least half a cell, or walls thinner than a cell may be missed.</summary>
    public float agentRadius = 0.4f;
    /// <summary>Free height a cell needs above its floor, metres.</summary>
    public float agentHeight = 1.8f;
    /// <summary>
    /// Highest step between neighbouring cells the agent walks up or down (stairs, kerbs), metres. Half a metre
    /// lets bots onto the raised yards of the outpost, which players jump onto.
    /// </summary>
    public float agentClimb = 0.5f;
    /// <summary>Steepest floor the agent walks on, degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>
    /// Layers whose static colliders are level. Players, bots, vehicles, pickups and triggers never are; doors
    /// are left out too, so a door's opening counts as walkable whether the door is open or shut.
    /// </summary>
    public int layerMask = DefaultLayers;

    public static readonly int DefaultLayers = LayerMask.Everything & ~LayerMask.GetMask(
        "Ignore Raycast", "UI", "Player", "LocalPlayer", "RemotePlayer", "Bot", "Weapon", "Projectile", "Vehicle",
        "Ragdoll", "Trigger", "Pickup", "Door", "Ladder", "Decal", "FirstPerson");

    /// <summary>Throws on settings no grid can be baked with.</summary>
    internal void Validate()
    {
        if (!(cellSize is >= 0.05f and <= 10f)) throw new ArgumentException($"cellSize {cellSize} is not between 0.05 and 10 m");
        if (!(agentRadius >= 0f) || !float.IsFinite(agentRadius)) throw new ArgumentException($"agentRadius {agentRadius} must be 0 or more");
        if (!(agentHeight > 0f) || !float.IsFinite(agentHeight)) throw new ArgumentException($"agentHeight {agentHeight} must be above 0");
        if (!(agentClimb >= 0f) || !float.IsFinite(agentClimb)) throw new ArgumentException($"agentClimb {agentClimb} must be 0 or more");
        if (!(maxSlope is >= 0f and < 90f)) throw new ArgumentException($"maxSlope {maxSlope} is not between 0 and 90 degrees");
    }
}
