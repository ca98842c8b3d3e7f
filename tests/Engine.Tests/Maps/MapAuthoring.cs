using System.Numerics;
using Engine;

namespace Engine.Tests.Maps;

/// <summary>
/// Writes the shipped maps. The JSON under content/maps is what the game reads; this is how it was made.
/// Run the map tests with REGENERATE_MAPS=1 to rewrite the files after changing it.
/// </summary>
internal static class MapAuthoring
{
    const string Concrete = "#9A9A96", Wall = "#7D8288", Crate = "#A0783C", Metal = "#6E7B85", Road = "#3A3A3E", Grass = "#6B8F4E", Rock = "#8A8070";
    // Weapons by their catalogue id (their place in the game data's weapon list).
    const int Shotgun = 6, Sniper = 7, Launcher = 14;

    /// <summary>What a solid of this colour is made of, for its footsteps and bullet marks; grass and rock stay plain ground.</summary>
    static string SurfaceOf(string color) => color switch
    {
        Crate => "Wood",
        Metal => "Metal",
        Concrete or Wall or Road or "#4A6AA0" or "#A0524A" => "Concrete",
        _ => "Untagged",
    };

    sealed class Draft
    {
        public readonly MapData Map = new();

        public void Box(string name, Vector3 centre, Vector3 size, string color, float yaw = 0f, string? texture = null, string layer = "Environment", string? tag = null) =>
            Map.solids.Add(new MapSolid { name = name, shape = SolidShape.Box, position = centre, size = size, rotation = new Vector3(0f, yaw, 0f), color = color, texture = texture, layer = layer, tag = tag ?? SurfaceOf(color) });

        /// <summary>A ramp whose low end is at <paramref name="foot"/> and that climbs along the yaw direction.</summary>
        public void Ramp(string name, Vector3 foot, float width, float rise, float run, float yaw, string color)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0f, yaw, 0f));
            Map.solids.Add(new MapSolid
            {
                name = name, shape = SolidShape.Ramp, position = foot + forward * (run / 2f) + new Vector3(0f, rise / 2f, 0f),
                size = new Vector3(width, rise, run), rotation = new Vector3(0f, yaw, 0f), color = color, layer = "Environment", tag = SurfaceOf(color),
            });
        }

        public void Cylinder(string name, Vector3 baseCentre, float diameter, float height, string color) =>
            Map.solids.Add(new MapSolid { name = name, shape = SolidShape.Cylinder, position = baseCentre + new Vector3(0f, height / 2f, 0f), size = new Vector3(diameter, height, diameter), color = color, layer = "Environment", tag = SurfaceOf(color) });

        public void Cover(Vector3 at, float yaw, bool low = false) => Map.coverPoints.Add(new MapCoverPoint { position = at, yaw = yaw, low = low });

        public void Spawn(string name, MapTeam team, SpawnAreaShape shape, Vector3 centre, Vector3 size, float yaw, IEnumerable<Vector3> points) =>
            Map.spawnAreas.Add(new MapSpawnArea { name = name, team = team, shape = shape, position = centre, size = size, points = points.Select(p => new MapSpawnPoint { position = p, yaw = yaw }).ToList() });

        /// <summary>An area whose points each face <paramref name="lookAt"/> (whole degrees).</summary>
        public void Spawn(string name, MapTeam team, SpawnAreaShape shape, Vector3 centre, Vector3 size, Vector2 lookAt, IEnumerable<Vector3> points) =>
            Map.spawnAreas.Add(new MapSpawnArea
            {
                name = name, team = team, shape = shape, position = centre, size = size,
                points = points.Select(p => new MapSpawnPoint { position = p, yaw = YawTowards(p, lookAt) }).ToList(),
            });

        public MapMarker Marker(MarkerKind kind, string name, Vector3 at, Vector3 size, MapTeam team = MapTeam.None, string item = "", float value = 0f, float yaw = 0f)
        {
            var marker = new MapMarker { kind = kind, name = name, position = at, size = size, team = team, item = item, value = value, rotation = new Vector3(0f, yaw, 0f) };
            Map.markers.Add(marker);
            return marker;
        }

        /// <summary>Health or ammunition that comes back <paramref name="respawn"/> seconds after it was taken.</summary>
        public void Pickup(string name, Vector3 at, string item, int amount, float respawn) =>
            Marker(MarkerKind.Pickup, name, at, Vector3.One, item: item).pickup = new MapPickupFields { amount = amount, respawnDelay = respawn };

        /// <summary>A weapon lying in the map until somebody takes it, with <paramref name="reserve"/> rounds besides its magazine.</summary>
        public void Weapon(string name, Vector3 at, int gunId, int reserve) =>
            Marker(MarkerKind.Pickup, name, at, Vector3.One, item: "weapon").pickup = new MapPickupFields { gunId = gunId, amount = reserve };

        /// <summary>The zone under the map: whoever falls off the level dies at once.</summary>
        public void FallZone(Vector3 centre, float width, float depth) =>
            Marker(MarkerKind.KillZone, "Below", centre, new(width, 40f, depth)).killZone = new MapKillZoneFields { instantKill = true };
    }

    static float YawTowards(Vector3 from, Vector2 to)
    {
        float yaw = MathF.Round(MathF.Atan2(to.X - from.X, to.Y - from.Z) * 180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    static Vector3 MirrorZ(Vector3 p) => new(p.X, p.Y, p.Z == 0f ? 0f : -p.Z);

    // Each spawn area spreads its points over the whole map, its own end first: a point counts as taken while a
    // living enemy stands within 10 m of it, so a respawn always finds one away from the fighting.
    static readonly Vector3[] ArenaSouthFirst =
    [
        new(-12f, 0.1f, -36f), new(0f, 0.1f, -36f), new(12f, 0.1f, -36f),
        new(-31f, 4.1f, -31f), new(31f, 4.1f, -31f), new(0f, 0.1f, -14f), new(-36f, 4.1f, -10f), new(36f, 4.1f, -10f),
        new(-14f, 0.1f, 0f), new(14f, 0.1f, 0f), new(-36f, 4.1f, 10f), new(36f, 4.1f, 10f),
        new(0f, 0.1f, 14f), new(-31f, 4.1f, 31f), new(31f, 4.1f, 31f), new(-12f, 0.1f, 36f), new(0f, 0.1f, 36f), new(12f, 0.1f, 36f),
    ];

    // Dome points scatter 3 m about themselves, so these keep clear of walls and ramps.
    static readonly Vector3[] ArenaShared =
    [
        new(-31f, 4.1f, -31f), new(31f, 4.1f, 31f), new(31f, 4.1f, -31f), new(-31f, 4.1f, 31f), new(-36f, 4.1f, 10f), new(36f, 4.1f, -10f),
        new(-14f, 0.1f, 0f), new(14f, 0.1f, 0f), new(0f, 0.1f, -14f), new(0f, 0.1f, 14f), new(-6f, 0.1f, -37f), new(6f, 0.1f, 37f),
        new(12f, 0.1f, -36f), new(-12f, 0.1f, 36f), new(36f, 4.1f, 10f), new(-36f, 4.1f, -10f),
    ];

    // The south base's area: its yard, the south field, the middle, then beyond. The north base mirrors it.
    static readonly Vector3[] OutpostSouthFirst =
    [
        new(-6f, 0.6f, -70f), new(8f, 0.6f, -78f), new(20f, 0.6f, -62f),
        new(32f, 0.1f, -70f), new(-26f, 0.1f, -52f), new(2f, 0.1f, -48f), new(30f, 0.1f, -44f), new(-18f, 0.1f, -34f),
        new(4f, 0.1f, -30f), new(28f, 0.1f, -18f), new(-24f, 0.1f, -12f), new(0f, 0.1f, -16f),
        new(30f, 0.1f, 14f), new(-20f, 0.1f, 10f), new(12f, 0.1f, 12f),
        new(-26f, 0.1f, 40f), new(10f, 0.1f, 50f), new(32f, 0.1f, 56f),
    ];

    /// <summary>About 80 × 80 m: a ground floor and a raised walkway round four corner decks, joined by ramps and a ladder.</summary>
    public static MapData Arena()
    {
        var d = new Draft();
        var m = d.Map;
        m.name = "arena";
        m.displayName = "Arena";
        m.modes = ["FFA", "TDM"];
        m.bounds = new MapBounds { min = new(-42f, -10f, -42f), max = new(42f, 30f, 42f) };
        m.previewCamera = new CameraPose { position = new(0f, 48f, -62f), rotation = new(38f, 0f, 0f), fieldOfView = 60f };

        d.Box("Ground", new(0f, -0.5f, 0f), new(84f, 1f, 84f), Concrete, texture: "checker");
        d.Box("Wall North", new(0f, 4f, 41.5f), new(84f, 8f, 1f), Wall);
        d.Box("Wall South", new(0f, 4f, -41.5f), new(84f, 8f, 1f), Wall);
        d.Box("Wall East", new(41.5f, 4f, 0f), new(1f, 8f, 82f), Wall);
        d.Box("Wall West", new(-41.5f, 4f, 0f), new(1f, 8f, 82f), Wall);

        // Upper floor: four corner decks 4 m up, joined by walkways along the east and west walls.
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            d.Box($"Deck {(sz > 0 ? "N" : "S")}{(sx > 0 ? "E" : "W")}", new(sx * 31f, 3.75f, sz * 31f), new(20f, 0.5f, 20f), Metal);
        d.Box("Walkway East", new(36f, 3.75f, 0f), new(10f, 0.5f, 42f), Metal);
        d.Box("Walkway West", new(-36f, 3.75f, 0f), new(10f, 0.5f, 42f), Metal);
        // Ramps up to the decks from the middle, rising 4 m over 11 m (20 degrees).
        d.Ramp("Ramp NE", new(21f - 11f, 0f, 31f), 6f, 4f, 11f, 90f, Metal);
        d.Ramp("Ramp SW", new(-21f + 11f, 0f, -31f), 6f, 4f, 11f, -90f, Metal);
        d.Ramp("Ramp SE", new(31f, 0f, -21f + 11f), 6f, 4f, 11f, 180f, Metal);
        d.Ramp("Ramp NW", new(-31f, 0f, 21f - 11f), 6f, 4f, 11f, 0f, Metal);
        // The ladder leans on the east walkway's edge; its foot on the floor, its top a step onto the walkway.
        d.Marker(MarkerKind.Ladder, "Ladder East", new(30.6f, 2f, 0f), new(1f, 4f, 0.6f), yaw: 90f).ladder =
            new MapLadderFields { bottom = new(0f, -1.7f, -0.6f), top = new(0f, 2.1f, 0.9f) };

        // The middle: a small hall with four doorways, pillars and crates around it.
        d.Box("Hall Floor", new(0f, 0.05f, 0f), new(14f, 0.1f, 14f), "#B5AE9E");
        foreach (var (name, yaw) in new[] { ("N", 0f), ("E", 90f), ("S", 180f), ("W", 270f) })
        {
            var q = Quaternion.Euler(0f, yaw, 0f);
            var outward = Vector3.Transform(Vector3.UnitZ, q);
            var side = Vector3.Transform(Vector3.UnitX, q);
            d.Box($"Hall Wall {name} L", outward * 7f + side * -4.25f + new Vector3(0f, 2f, 0f), new(5.5f, 4f, 0.5f), Wall, yaw: yaw);
            d.Box($"Hall Wall {name} R", outward * 7f + side * 4.25f + new Vector3(0f, 2f, 0f), new(5.5f, 4f, 0.5f), Wall, yaw: yaw);
            d.Box($"Hall Lintel {name}", outward * 7f + new Vector3(0f, 3.5f, 0f), new(3f, 1f, 0.5f), Wall, yaw: yaw);
            d.Marker(MarkerKind.Door, $"Door {name}", outward * 7f + new Vector3(0f, 1.5f, 0f), new(3f, 3f, 0.2f), item: "hall", yaw: yaw).door =
                new MapDoorFields { hinge = MapHingeSide.Left, duration = 0.8f };
        }
        d.Box("Hall Roof", new(0f, 4.25f, 0f), new(14.5f, 0.5f, 14.5f), Wall);

        foreach (var (x, z) in new[] { (-14f, -14f), (14f, -14f), (-14f, 14f), (14f, 14f) })
            d.Cylinder($"Pillar {x},{z}", new(x, 0f, z), 2f, 6f, Concrete);

        var crates = new (float X, float Z, float Size)[]
        {
            (-22f, 0f, 1.6f), (22f, 0f, 1.6f), (0f, -22f, 1.6f), (0f, 22f, 1.6f), (-10f, -26f, 1.2f), (10f, 26f, 1.2f),
            (-26f, 10f, 1.2f), (26f, -10f, 1.2f), (-18f, 22f, 2f), (18f, -22f, 2f), (-30f, -2f, 1.2f), (30f, 2f, 1.2f),
        };
        foreach (var c in crates)
        {
            d.Box($"Crate {c.X},{c.Z}", new(c.X, c.Size / 2f, c.Z), new(c.Size, c.Size, c.Size), Crate, yaw: (c.X * 7f + c.Z * 3f) % 40f);
            float face = MathF.Atan2(-c.X, -c.Z) * 180f / MathF.PI;
            // Cover behind the crate, as seen from the middle of the map.
            var away = Vector3.Normalize(new Vector3(c.X, 0f, c.Z));
            d.Cover(new Vector3(c.X, 0f, c.Z) + away * (c.Size / 2f + 0.7f), face, low: c.Size < 1.5f);
        }
        var lowWalls = new (float X, float Z, float Yaw)[] { (-8f, -32f, 0f), (8f, 32f, 0f), (-26f, 16f, 90f), (26f, -16f, 90f), (-20f, -10f, 45f), (20f, 10f, 45f) };
        foreach (var w in lowWalls)
        {
            d.Box($"Low Wall {w.X},{w.Z}", new(w.X, 0.5f, w.Z), new(4f, 1f, 0.4f), Concrete, yaw: w.Yaw);
            var normal = Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0f, w.Yaw, 0f));
            var towardsMiddle = Vector3.Dot(normal, -new Vector3(w.X, 0f, w.Z)) > 0f ? normal : -normal;
            float face = MathF.Atan2(towardsMiddle.X, towardsMiddle.Z) * 180f / MathF.PI;
            d.Cover(new Vector3(w.X, 0f, w.Z) - towardsMiddle * 0.8f, face, low: true);
        }
        // Cover up on the decks, behind their rails.
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            d.Box($"Rail {sx},{sz}", new(sx * 22f, 4.5f, sz * 25f), new(0.3f, 1f, 8f), Metal);
            d.Cover(new Vector3(sx * 23f, 4f, sz * 25f), sx > 0 ? -90f : 90f, low: true);
        }
        // Inside the hall, by the doorways.
        foreach (var (x, z, yaw) in new[] { (-5f, 5f, 0f), (5f, -5f, 180f) }) d.Cover(new Vector3(x, 0.1f, z), yaw);

        // Spawns: a team area at each of the south and north ends and a shared one, each spread over the map.
        d.Spawn("Team1 Spawn", MapTeam.Team1, SpawnAreaShape.Cube, new(0f, 1f, -36f), new(24f, 2f, 8f), Vector2.Zero, ArenaSouthFirst);
        d.Spawn("Team2 Spawn", MapTeam.Team2, SpawnAreaShape.Cube, new(0f, 1f, 36f), new(24f, 2f, 8f), Vector2.Zero, ArenaSouthFirst.Select(MirrorZ));
        d.Spawn("Shared Spawn", MapTeam.All, SpawnAreaShape.Dome, new(0f, 4f, 0f), new(45f, 0f, 0f), Vector2.Zero, ArenaShared);

        // A car by each team's spawn, across the end of the map: a clear run east or west along the wall.
        d.Marker(MarkerKind.Vehicle, "Car South", new(-18f, 0.5f, -38f), new(2f, 1.5f, 4.5f), MapTeam.Team1, item: "car", yaw: 90f).vehicle = new MapVehicleFields();
        d.Marker(MarkerKind.Vehicle, "Car North", new(18f, 0.5f, 38f), new(2f, 1.5f, 4.5f), MapTeam.Team2, item: "car", yaw: -90f).vehicle = new MapVehicleFields();

        d.Pickup("Health Hall", new(0f, 0.6f, 0f), "health", 25, 15f);
        d.Pickup("Ammo East", new(36f, 4.5f, 0f), "ammo", 30, 12f);
        d.Pickup("Ammo West", new(-36f, 4.5f, 0f), "ammo", 30, 12f);
        // A sniper rifle up on the west walkway, a shotgun inside the hall.
        d.Weapon("Sniper West Walkway", new(-37f, 4.3f, 10f), Sniper, 20);
        d.Weapon("Shotgun Hall", new(4f, 0.35f, -4f), Shotgun, 24);
        // A run over the pad towards the west walkway carries a player up onto it.
        d.Marker(MarkerKind.JumpPad, "Jump Pad West", new(-27.5f, 0.25f, 6f), new(2f, 0.5f, 2f), value: 11f);
        d.Marker(MarkerKind.DamageArea, "Vent", new(22f, 0.5f, 6f), new(2f, 1f, 2f)).damage =
            new MapDamageFields { kind = MapDamageKind.Repeating, damage = 10, rate = 1f };
        d.FallZone(new(0f, -30f, 0f), 120f, 120f);
        return m;
    }

    /// <summary>
    /// The outpost's field in 5 m cells: grass, and a gravel path from the road to each base's gate that steps
    /// like hard ground.
    /// </summary>
    static MapPaint OutpostGroundPaint()
    {
        var paint = new MapPaint { surfaces = [new() { tag = "Generic", color = Grass }, new() { tag = "Concrete", color = Rock }] };
        for (int row = 0; row < 36; row++)
            paint.rows.Add(new string(Enumerable.Range(0, 16).Select(col => row is 7 or 28 && col is >= 3 and <= 10 ? '1' : '0').ToArray()));
        return paint;
    }

    /// <summary>Two bases at either end of a long field, cover in the middle and a road for cars down one side.</summary>
    public static MapData Outpost()
    {
        var d = new Draft();
        var m = d.Map;
        m.name = "outpost";
        m.displayName = "Outpost";
        m.modes = ["CTF", "TDM"];
        m.bounds = new MapBounds { min = new(-40f, -10f, -90f), max = new(40f, 35f, 90f) };
        m.previewCamera = new CameraPose { position = new(-70f, 60f, 0f), rotation = new(35f, 90f, 0f), fieldOfView = 60f };

        d.Box("Ground", new(0f, -0.5f, 0f), new(80f, 1f, 180f), Grass, layer: "Environment");
        m.solids[^1].paint = OutpostGroundPaint();
        d.Box("Road", new(-26f, -0.09f, 0f), new(10f, 0.2f, 170f), Road, texture: "noise");
        foreach (var s in new[] { -1, 1 })
        {
            d.Box($"Edge {(s > 0 ? "East" : "West")}", new(s * 39.5f, 3f, 0f), new(1f, 6f, 180f), Rock);
            d.Box($"Edge {(s > 0 ? "North" : "South")}", new(0f, 3f, s * 89.5f), new(80f, 6f, 1f), Rock);
        }

        foreach (var (team, s) in new[] { (MapTeam.Team1, -1), (MapTeam.Team2, 1) })
        {
            string side = team == MapTeam.Team1 ? "South" : "North";
            // The team colours of the game data: Team1 blue, Team2 red.
            string color = team == MapTeam.Team1 ? "#4A6AA0" : "#A0524A";
            float z = s * 70f;
            // The base: a raised yard with a back wall, side walls and a gate towards the field.
            d.Box($"{side} Yard", new(6f, 0.25f, z), new(36f, 0.5f, 24f), Concrete);
            d.Box($"{side} Back Wall", new(6f, 3f, z + s * 12f), new(36f, 6f, 1f), color);
            d.Box($"{side} Wall East", new(24f, 3f, z), new(1f, 6f, 24f), color);
            d.Box($"{side} Wall West", new(-12f, 3f, z + s * 4f), new(1f, 6f, 16f), color);
            d.Box($"{side} Front Left", new(-5f, 2f, z - s * 12f), new(13f, 4f, 1f), color);
            d.Box($"{side} Front Right", new(17f, 2f, z - s * 12f), new(13f, 4f, 1f), color);
            d.Box($"{side} Tower", new(18f, 3f, z + s * 6f), new(8f, 6f, 8f), color);
            d.Ramp($"{side} Tower Ramp", new(18f, 0.5f, z - s * 4f), 4f, 5.5f, 6f, s > 0 ? 0f : 180f, Metal);
            d.Marker(MarkerKind.Ladder, $"{side} Tower Ladder", new(13.7f, 3f, z + s * 6f), new(1f, 6f, 0.6f), yaw: 90f).ladder =
                new MapLadderFields { bottom = new(0f, -2.2f, -0.7f), top = new(0f, 3.1f, 1.1f) };
            d.Marker(MarkerKind.Flag, $"{side} Flag", new(0f, 1.5f, z + s * 6f), new(2f, 3f, 2f), team, item: "flag");
            // A hut in the base's back corner, its door towards the yard, the health kit inside.
            float front = z + s * 6f, back = z + s * 11.5f, mid = (front + back) / 2f, depth = MathF.Abs(back - front);
            d.Box($"{side} Hut East", new(-4f, 2.1f, mid), new(0.4f, 3.2f, depth), Concrete);
            d.Box($"{side} Hut Front Left", new(-10.025f, 2.1f, front), new(2.95f, 3.2f, 0.4f), Concrete);
            d.Box($"{side} Hut Front Right", new(-5.475f, 2.1f, front), new(2.95f, 3.2f, 0.4f), Concrete);
            d.Box($"{side} Hut Lintel", new(-7.75f, 3.3f, front), new(1.6f, 0.8f, 0.4f), Concrete);
            d.Box($"{side} Hut Roof", new(-7.75f, 3.8f, mid), new(8f, 0.2f, depth + 0.4f), Concrete);
            d.Marker(MarkerKind.Door, $"{side} Hut Door", new(-7.75f, 1.7f, front), new(1.6f, 2.4f, 0.15f), yaw: s > 0 ? 180f : 0f).door =
                new MapDoorFields { hinge = MapHingeSide.Right };
            d.Pickup($"{side} Health", new(-6f, 1f, z + s * 8f), "health", 25, 15f);
            d.Marker(MarkerKind.Vehicle, $"{side} Car A", new(-26f, 0.5f, z - s * 2f), new(2f, 1.5f, 4.5f), team, item: "car", yaw: s > 0 ? 180f : 0f);
            d.Marker(MarkerKind.Vehicle, $"{side} Car B", new(-22f, 0.5f, z + s * 4f), new(2f, 1.5f, 4.5f), team, item: "car", yaw: s > 0 ? 180f : 0f);
            d.Spawn($"{side} Spawn", team, SpawnAreaShape.Cube, new(6f, 1.5f, z + s * 2f), new(20f, 2f, 10f), new Vector2(4f, 0f),
                s > 0 ? OutpostSouthFirst.Select(MirrorZ) : OutpostSouthFirst);
            // Cover in the yard.
            foreach (var x in new[] { -4f, 6f, 12f })
            {
                d.Box($"{side} Barrier {x}", new(x, 1.1f, z - s * 6f), new(3f, 1.2f, 0.6f), Concrete);
                d.Cover(new(x, 0.5f, z - s * 5.2f), s > 0 ? 180f : 0f, low: true);
            }
        }

        // Mid-field: rocks, tanks, a broken wall and sandbags, mirrored between the halves.
        var rocks = new (float X, float Z, float W, float H, float Yaw)[]
        {
            (-10f, 30f, 4f, 2.5f, 20f), (14f, 24f, 5f, 3f, -15f), (2f, 12f, 3f, 1.2f, 40f), (-4f, 44f, 6f, 3f, 5f), (20f, 40f, 3f, 1.4f, 60f),
        };
        foreach (var s in new[] { -1, 1 })
            foreach (var r in rocks)
            {
                float x = s > 0 ? r.X : -r.X + 8f, z = s * r.Z;
                d.Box($"Rock {x},{z}", new(x, r.H / 2f, z), new(r.W, r.H, r.W * 0.8f), Rock, yaw: r.Yaw * s, texture: "noise");
                d.Cover(new(x, 0f, z - s * (r.W * 0.7f + 0.8f)), s > 0 ? 180f : 0f, low: r.H < 1.5f);
            }
        foreach (var (x, z) in new[] { (8f, 0f), (-6f, -6f), (-6f, 6f) })
        {
            d.Cylinder($"Tank {x},{z}", new(x, 0f, z), 3f, 4f, Metal);
            d.Cover(new(x + 2.3f, 0f, z), 270f);
        }
        d.Box("Broken Wall", new(16f, 1.5f, 0f), new(0.6f, 3f, 10f), Wall);
        d.Cover(new(17f, 0f, -3f), 270f);
        d.Cover(new(15f, 0f, 3f), 90f);
        d.Pickup("Ammo Middle", new(0f, 0.6f, 0f), "ammo", 30, 12f);
        d.Weapon("Launcher Middle", new(0f, 0.3f, 3f), Launcher, 4);
        d.Weapon("Sniper Broken Wall", new(14.5f, 0.3f, 0f), Sniper, 20);
        d.Marker(MarkerKind.JumpPad, "Jump Pad", new(24f, 0.25f, 0f), new(2f, 0.5f, 2f), value: 11f);
        d.FallZone(new(0f, -30f, 0f), 100f, 200f);
        return m;
    }

}
