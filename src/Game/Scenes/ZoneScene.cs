using System.Numerics;
using Engine;
using TARQ.Runtime;

/// <summary>
/// A scene of its own for the shrinking play zone: the arena's offline match with a zone over it that closes in
/// every half minute and hurts a player left outside. No shipped mode uses the zone yet.
/// </summary>
public static class ZoneScene
{
    public const string Name = "zone";
    public const string MapName = "arena";

    public static void Build(TARQ.Runtime.MapInfo map)
    {
        MatchScenes.Build(map);
        AddZone(new Vector3(0f, 0.15f, 0f), 50f, [30, 20]);
    }

    /// <summary>The zone: its ground circle, a wall of rings that scales with it, and its damage.</summary>
    public static BRS_ChangeCircle AddZone(Vector3 centre, float radius, List<int> zoneTimes)
    {
        var go = new GameObject("Battle Royale Zone");
        go.transform.position = centre;
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.35f;
        line.startColor = line.endColor = new Color(0.95f, 0.2f, 0.15f);
        var wall = new GameObject("ZoneWall");
        wall.transform.SetParent(go.transform, false);
        // Rings drawn for a radius of 100 m; the zone scales the wall to its own radius.
        foreach (float height in new[] { 1f, 2.5f, 4f })
        {
            var ring = new GameObject("Ring");
            ring.transform.SetParent(wall.transform, false);
            ring.transform.localPosition = new Vector3(0f, height, 0f);
            var r = ring.AddComponent<LineRenderer>();
            r.startWidth = r.endWidth = 0.12f;
            r.startColor = r.endColor = new Color(1f, 0.45f, 0.3f, 0.8f);
            WorldCircle.Drawn(r, 96, 100f, 100f);
        }
        var zone = go.AddComponent<BRS_ChangeCircle>();
        zone.XRadius = zone.YRadius = radius;
        zone.ZoneTimes = zoneTimes;
        zone.timeToShrink = 20;
        zone.lineRenderer = line;
        zone.ZoneWall = wall;
        var damage = go.AddComponent<BRS_ZoneDamage>();
        damage.TickDamage = 5;
        damage._BRS_Mechanics = zone;
        return zone;
    }
}
