using System.Numerics;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Which side a spawn area or marker belongs to; the numbers are the game's team numbers.</summary>
public enum MapTeam { None = 0, Team1 = 1, Team2 = 2, All = 3 }

public enum SolidShape { Box, Ramp, Cylinder }

public enum SpawnAreaShape { Cube, Dome }

public enum MarkerKind { Pickup, Door, Ladder, JumpPad, DamageArea, KillZone, Flag, Vehicle }

/// <summary>
/// One map file, content/maps/&lt;name&gt;.json: the static level (boxes, ramps, cylinders), where players
/// spawn and take cover, the markers later features give behaviour to, the playable bounds and the camera
/// pose the map is previewed from. Angles are Euler degrees [x, y, z]; sizes are full extents in metres.
/// </summary>
public sealed class MapData
{
    public string name = "";
    public string displayName = "";
    /// <summary>Game modes the map is made for, by name ("FFA", "TDM", "CTF").</summary>
    public List<string> modes = new();
    public MapBounds bounds = new();
    public CameraPose previewCamera = new();
    public List<MapSolid> solids = new();
    public List<MapSpawnArea> spawnAreas = new();
    public List<MapCoverPoint> coverPoints = new();
    public List<MapMarker> markers = new();
}

public sealed class MapBounds
{
    public Vector3 min = new(-50f, -10f, -50f);
    public Vector3 max = new(50f, 40f, 50f);

    public bool Contains(Vector3 p) => p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
}

public sealed class CameraPose
{
    public Vector3 position = new(0f, 20f, -40f);
    public Vector3 rotation = new(25f, 0f, 0f);
    public float fieldOfView = 60f;
}

/// <summary>
/// A piece of static level. A box fills its size; a ramp fills it as a wedge rising from its front-bottom edge
/// (−Z) to its back-top edge (+Z); a cylinder stands along Y with its diameter the larger of size x and z.
/// </summary>
public sealed class MapSolid
{
    public string name = "";
    public SolidShape shape = SolidShape.Box;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 size = Vector3.One;
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string color = "#B0B0B0";
    /// <summary>Optional generated texture: "checker" or "noise".</summary>
    public string? texture;
    public float textureScale = 1f;
    public string tag = "Untagged";
    public string layer = "Default";
    /// <summary>Optional, boxes only: the top drawn as patches of surfaces that steps sound by.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public MapPaint? paint;
}

/// <summary>
/// A ground painted in cells over a box's top: each row a string of digits (surface indexes), rows from the box's
/// −Z edge to its +Z edge, characters from −X to +X.
/// </summary>
public sealed class MapPaint
{
    public List<MapPaintSurface> surfaces = new();
    public List<string> rows = new();
}

public sealed class MapPaintSurface
{
    /// <summary>The step surface ("Generic", "Concrete", ...).</summary>
    public string tag = "Generic";
    public string color = "#808080";
}

public sealed class MapSpawnArea
{
    public string name = "";
    public MapTeam team = MapTeam.All;
    public SpawnAreaShape shape = SpawnAreaShape.Cube;
    public Vector3 position;
    /// <summary>Cube: full extents; dome: x is the radius.</summary>
    public Vector3 size = new(10f, 4f, 10f);
    public List<MapSpawnPoint> points = new();
}

public sealed class MapSpawnPoint
{
    public Vector3 position;
    /// <summary>Facing, in degrees about Y (0 looks along +Z).</summary>
    public float yaw;
}

public sealed class MapCoverPoint
{
    public Vector3 position;
    /// <summary>The direction the cover protects from, in degrees about Y.</summary>
    public float yaw;
    /// <summary>Low cover only hides a crouching player.</summary>
    public bool low;
}

public sealed class MapMarker
{
    public MarkerKind kind;
    public string name = "";
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 size = Vector3.One;
    public MapTeam team = MapTeam.None;
    /// <summary>What the marker holds or does: a pickup's item, a vehicle's type, a door's group.</summary>
    public string item = "";
    /// <summary>A number for the behaviour: a jump pad's launch speed.</summary>
    public float value;

    // What each kind's behaviour needs; every section is optional, so map files written before it keep loading.
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapPickupFields? pickup;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapDamageFields? damage;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapKillZoneFields? killZone;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapDoorFields? door;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapLadderFields? ladder;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapFlagFields? flag;
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public MapVehicleFields? vehicle;
}
