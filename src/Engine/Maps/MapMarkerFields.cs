using System.Numerics;

namespace Engine;

public enum MapDamageKind { Repeating = 0, OneTime = 1 }

public enum MapHingeSide { Left = 0, Right = 1 }

/// <summary>A pickup's contents ("health" or "ammo" in the marker's item) and when it comes back.</summary>
public sealed class MapPickupFields
{
    /// <summary>Health points or bullets; 0 takes the pickup's own default.</summary>
    public int amount;
    /// <summary>Grenades and other thrown ammunition in an ammo box.</summary>
    public int projectiles = 2;
    /// <summary>Seconds until a taken pickup is back; 0 takes the item manager's default.</summary>
    public float respawnDelay;
    /// <summary>Off: a taken pickup is gone for the rest of the match.</summary>
    public bool autoRespawn = true;
    /// <summary>Ammunition for that weapon only; -1 fits every weapon.</summary>
    public int gunId = -1;
}

/// <summary>A damage area: once per entry, or every <see cref="rate"/> seconds while inside.</summary>
public sealed class MapDamageFields
{
    public MapDamageKind kind = MapDamageKind.OneTime;
    public int damage = 5;
    public float rate = 1f;
}

/// <summary>An out-of-bounds zone: kills after a countdown in whole seconds, or at once.</summary>
public sealed class MapKillZoneFields
{
    public int countdown = 5;
    public bool instantKill;
    /// <summary>The panel's text; "{0}" shows the seconds left. Empty: the game's own text.</summary>
    public string message = "";
}

/// <summary>
/// A door in a doorway of the marker's size: the leaf turns about a vertical hinge on one side. Angles are
/// degrees about the hinge: closed, opened towards the marker's forward (outside) and away from it (inside),
/// given for a left hinge; a right-hinged door mirrors them.
/// </summary>
public sealed class MapDoorFields
{
    public MapHingeSide hinge = MapHingeSide.Left;
    public float closedAngle;
    public float openOutsideAngle = -90f;
    public float openInsideAngle = 90f;
    /// <summary>Seconds a swing takes.</summary>
    public float duration = 1f;
}

/// <summary>
/// A ladder's two ends, in the marker's own frame (x right, y up, z towards the wall it leans on): where a
/// climber stands at its foot and where one steps off at its top. Absent: worked out from the marker's size.
/// </summary>
public sealed class MapLadderFields
{
    public Vector3? bottom;
    public Vector3? top;
    /// <summary>Full extents of each end's trigger.</summary>
    public Vector3 triggerSize = new(1f, 1f, 0.8f);
}

public sealed class MapFlagFields
{
    /// <summary>Seconds a dropped flag lies before it goes home.</summary>
    public float returnTime = 10f;
}

public sealed class MapVehicleFields
{
    /// <summary>Which vehicle template ("car").</summary>
    public string kind = "car";
    /// <summary>Seats, the driver's included.</summary>
    public int seats = 4;
}
