using System.Numerics;

namespace Engine;

/// <summary>On a built map's root: the map's data, bounds and preview pose, and what was built from it.</summary>
public sealed class MapInfo : Component
{
    public MapData data = new();
    /// <summary>The level's solids, in the file's order.</summary>
    public readonly List<GameObject> solids = new();
    public readonly List<SpawnArea> spawnAreas = new();
    public readonly List<CoverPoint> coverPoints = new();
    public readonly List<MapMarkerComponent> markers = new();

    public MapBounds bounds => data.bounds;
    public CameraPose previewCamera => data.previewCamera;
}

/// <summary>A place players of a team (or of any team) spawn; its points are its child objects.</summary>
public sealed class SpawnArea : Component
{
    public MapTeam team = MapTeam.All;
    public SpawnAreaShape shape;
    public Vector3 size;
    public readonly List<Transform> points = new();

    public bool Contains(Vector3 p)
    {
        var local = p - transform.position;
        return shape == SpawnAreaShape.Dome
            ? local.Y >= -0.01f && local.Length() <= size.X
            : MathF.Abs(local.X) <= size.X / 2f && MathF.Abs(local.Y) <= size.Y / 2f && MathF.Abs(local.Z) <= size.Z / 2f;
    }
}

/// <summary>A spot bots take cover at; its forward is the direction it protects from.</summary>
public sealed class CoverPoint : Component
{
    public bool low;
}

/// <summary>A marker a later feature gives behaviour to (pickups, doors, ladders, jump pads, zones, flags, vehicles).</summary>
public sealed class MapMarkerComponent : Component
{
    public MarkerKind kind;
    public MapTeam team;
    public string item = "";
    public float value;
    public Vector3 size = Vector3.One;
    /// <summary>The marker as the map file gives it, typed fields included.</summary>
    public MapMarker data = new();
    /// <summary>The marker's place in the map's list: a stable number every client gives it alike.</summary>
    public int index;
}
