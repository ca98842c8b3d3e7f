using System.Globalization;
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The map's spawn areas, one of them active. Players and bots spawn at a point of the active area: the
/// room's "rSl" area in online rooms, a random one in single-player rooms, then whichever area the local
/// player enters.
/// </summary>
public sealed class zq_SpawnPointManager : Behaviour
{
    public List<SpawnArea> spawnAreas = new();
    public int currentActiveArea;
    public SpawnMode spawnMode = SpawnMode.Random;
    public bool drawSpawnPoints = true;
    /// <summary>The scene's kill camera, offered to the cameras.</summary>
    public Component? killCameraInstance;
    public List<zq_SpawnPointBase> spawnPoints = new();
    public int currentSpawnpoint = -1;

    static zq_SpawnPointManager? instance;

    public static zq_SpawnPointManager? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_SpawnPointManager>();
            return instance;
        }
    }

    protected override void Awake()
    {
        for (int i = 0; i < spawnAreas.Count; i++) spawnAreas[i].areaInex = i;
        if (spawnAreas.Count == 0) return;
        if (zq_GameData.Instance is not { isMultiplayer: true })
        {
            SetSpawnAreaActive(GameRandom.Range(0, spawnAreas.Count));
            return;
        }
        var room = zq_VelorNetwork.For(this)?.Client.CurrentRoom;
        if (room is not null && NetValue.TryInt(room.CustomProperties, PropertiesKeys.SpawnLocation, out int index))
            SetSpawnAreaActive(index);
        else
        {
            Log.Warning($"The room has no \"{PropertiesKeys.SpawnLocation}\"; the first spawn area is active.");
            SetSpawnAreaActive(0);
        }
    }

    public void SetSpawnAreaActive(int index)
    {
        if (index < 0 || index >= spawnAreas.Count)
        {
            Log.Warning($"Spawn area {index} does not exist; the active area stays {currentActiveArea}.");
            return;
        }
        foreach (var area in spawnAreas) area.canSpawn = false;
        spawnAreas[index].canSpawn = true;
        currentActiveArea = index;
    }

    /// <summary>A point with a living enemy this close counts as occupied: a respawn there would walk into a fight.</summary>
    public const float EnemyClearance = 10f;

    /// <summary>
    /// A point of the active area for a spawn of that team: a random one when it is free, else the first free
    /// one, else the random one anyway. A point is taken while it is marked occupied or a living enemy of the
    /// team stands within <see cref="EnemyClearance"/> (everybody is an enemy of team All; team None checks
    /// marks only). An area without points lends another area's; a map without any answers null.
    /// </summary>
    public zq_SpawnPointBase? GetAreaPoint(Team team = Team.None)
    {
        var points = ActivePoints();
        if (points is null) return null;
        var chosen = points[GameRandom.Range(0, points.Count)];
        if (IsFree(chosen, team)) return chosen;
        foreach (var point in points)
            if (IsFree(point, team)) return point;
        return chosen;
    }

    static bool IsFree(zq_SpawnPointBase point, Team team) => !point.isOccupied && !EnemyNear(point.transform.position, team);

    static bool EnemyNear(Vector3 at, Team team)
    {
        if (team == Team.None) return false;
        var actors = zq_PlayerReferencesCommon.Enabled;
        for (int i = 0; i < actors.Count; i++)
        {
            var actor = actors[i];
            if (!actor || actor.IsDeath()) continue;
            if (team != Team.All && actor.PlayerTeam == team) continue;
            if (Vector3.DistanceSquared(actor.transform.position, at) < EnemyClearance * EnemyClearance) return true;
        }
        return false;
    }

    /// <summary>The point at that index when it is strictly inside the list (not the first, not the last); else a random one.</summary>
    public zq_SpawnPointBase? GetAreaPointIndexed(int index)
    {
        Log.Info("GetAreaPointIndexed(int indexed) " + index.ToString(CultureInfo.InvariantCulture));
        var points = ActivePoints();
        if (points is null) return null;
        if (index > 0 && index < points.Count - 1) return points[index];
        Log.Info("GetAreaPointIndexed(int indexed)_____Random " + index.ToString(CultureInfo.InvariantCulture));
        return points[GameRandom.Range(0, points.Count)];
    }

    List<zq_SpawnPointBase>? ActivePoints()
    {
        if (currentActiveArea >= 0 && currentActiveArea < spawnAreas.Count && Usable(spawnAreas[currentActiveArea]) is { } active) return active;
        foreach (var area in spawnAreas)
        {
            if (Usable(area) is not { } points) continue;
            Log.Warning($"Spawn area {currentActiveArea} has no spawn points; area {area.areaInex} lends its own.");
            return points;
        }
        Log.Warning("This map has no spawn points.");
        return null;
    }

    static List<zq_SpawnPointBase>? Usable(SpawnArea area)
    {
        area.spawnPoints.RemoveAll(p => !p);
        return area.spawnPoints.Count > 0 ? area.spawnPoints : null;
    }

    // ---- the per-team path (kept for maps whose points register themselves) ----

    public void AddSpawnPoint(zq_SpawnPointBase point)
    {
        if (!spawnPoints.Contains(point)) spawnPoints.Add(point);
    }

    public List<zq_SpawnPointBase> GetListOfPointsForTeam(Team team)
    {
        if (spawnPoints.Count == 0)
        {
            foreach (var point in FindObjectsOfType<zq_SpawnPointBase>()) point.Initialize();
            if (spawnPoints.Count == 0) Log.Warning("There's not spawnpoints in this scene.");
        }
        if (team == Team.None) team = Team.All;
        var list = spawnPoints.FindAll(p => p.team == team);
        if (list.Count == 0) Log.Warning("There's not spawnpoints for the team: " + team);
        return list;
    }

    public zq_SpawnPointBase? GetSpawnPointForTeam(Team team, SpawnMode? mode = null) =>
        (mode ?? spawnMode) == SpawnMode.Sequential ? GetSequentialSpawnPoint(team) : GetRandomSpawnPoint(team);

    public zq_SpawnPointBase? GetRandomSpawnPoint(Team team)
    {
        var list = GetListOfPointsForTeam(team);
        return list.Count == 0 ? null : list[GameRandom.Range(0, list.Count)];
    }

    public zq_SpawnPointBase? GetSequentialSpawnPoint(Team team)
    {
        var list = GetListOfPointsForTeam(team);
        if (list.Count == 0) return null;
        currentSpawnpoint = (currentSpawnpoint + 1) % list.Count;
        return list[currentSpawnpoint];
    }

    public zq_SpawnPointBase? GetSingleRandom() => spawnPoints.Count == 0 ? null : spawnPoints[GameRandom.Range(0, spawnPoints.Count)];

    public void GetPlayerSpawnPosition(Team team, out Vector3 position, out Quaternion rotation)
    {
        if (GetSpawnPointForTeam(team) is { } point)
        {
            point.GetSpawnPosition(out position, out rotation);
            return;
        }
        Log.Warning("Couldn't found spawnpoint for team " + team + " in this scene.");
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
    }
}
