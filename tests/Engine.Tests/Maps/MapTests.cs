/*
 * Checks the map pipeline from end to end: the authoring code's data, the JSON text it is stored
 * as, and the scene objects built from it. The first tests compare the committed files with the
 * authoring code and probe the built levels with physics queries, while the later ones feed small
 * inline JSON texts to the parser and builder. Tests that build follow one order: start a test
 * host, point ContentPaths.Root at a content folder if the map is loaded by name, build, then sync
 * transforms before querying physics. The content root is shared static state, so the test that
 * swaps in a temporary folder puts the old one back.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Maps;

public class MapTests
{
    /// <summary>
    /// Climbs from the folder of the running test binaries until a folder holds Game.slnx, so the
    /// result does not depend on build configuration or working directory. Parent is null above the
    /// drive root, which ends the loop and leads to the throw.
    /// </summary>
    static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// One test case for each name in MapScenes.Maps, so a map added to that list is picked up by
    /// the theories that use this data.
    /// </summary>
    public static TheoryData<string> Shipped => new(MapScenes.Maps);

    /// <summary>
    /// Any name but "arena" yields the Outpost data, so a further name in MapScenes.Maps needs a
    /// case of its own here before its file can match.
    /// </summary>
    static MapData Authored(string name) => name == "arena" ? MapAuthoring.Arena() : MapAuthoring.Outpost();

    [Theory]
    [MemberData(nameof(Shipped))]
    public void The_committed_map_file_is_what_the_authoring_code_makes(string name)
    {
        var path = Path.Combine(RepoContent(), "maps", name + ".json");
        // The comparison below is on exact text, so the trailing newline is part of what the
        // committed file must hold.
        var json = MapFile.Serialize(Authored(name)) + "\n";
        // Regeneration writes before the checks run, so with the variable set to exactly "1" the
        // test passes on the file it has just made. Commit the result afterwards; a run without
        // the variable then proves that file and code agree.
        if (Environment.GetEnvironmentVariable("REGENERATE_MAPS") == "1") File.WriteAllText(path, json);
        Assert.True(File.Exists(path), $"{path} is missing; run with REGENERATE_MAPS=1");
        Assert.Equal(json, File.ReadAllText(path));
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Each_map_has_eight_spawns_a_side_twenty_cover_points_and_clear_standing_room(string name)
    {
        using var host = EngineHost.ForTests();
        // TryBuild finds a map by name under this root, so it has to be set before the call.
        ContentPaths.Root = RepoContent();
        var info = MapBuilder.TryBuild(name);
        Assert.NotNull(info);
        // The queries below run without a frame having passed, so the positions of the newly built
        // colliders are handed to physics here.
        Physics.SyncTransforms();

        // Points are summed over a team's areas, so two areas of four points satisfy the minimum
        // as well as one area of eight.
        foreach (var team in new[] { MapTeam.Team1, MapTeam.Team2 })
            Assert.True(info.spawnAreas.Where(a => a.team == team).Sum(a => a.points.Count) >= 8, $"{team} spawns");
        Assert.True(info.coverPoints.Count >= 20, $"{info.coverPoints.Count} cover points");

        // Spawn points and cover points become one list of label and position pairs, so the same
        // checks serve both and a failure names the spot.
        var spots = info.spawnAreas.SelectMany(a => a.points.Select(p => ("spawn " + a.name, p.position)))
            .Concat(info.coverPoints.Select(c => ("cover " + c.name, c.transform.position)));
        foreach (var (what, at) in spots)
        {
            Assert.True(info.bounds.Contains(at), $"{what} at {at} is outside the bounds");
            // Room for a standing player (0.4 m radius, 1.8 m tall) just above the spot, and ground under it.
            Assert.False(Physics.CheckSphere(at + new Vector3(0f, 0.55f, 0f), 0.4f), $"{what} at {at} is inside something");
            // This sphere spans 1.0 to 1.8 m above the spot and the one before it 0.15 to 0.95 m.
            // The 0.15 m left at the bottom keeps the floor itself from counting as an obstacle.
            Assert.False(Physics.CheckSphere(at + new Vector3(0f, 1.4f, 0f), 0.4f), $"{what} at {at} has no headroom");
            // The ray starts 0.3 m above the spot and runs 1.5 m down, so it accepts ground as far
            // as 1.2 m below. Starting higher than the spot lets it meet a floor lying exactly at
            // the spot's height.
            Assert.True(Physics.Raycast(at + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out var ground, 1.5f), $"{what} at {at} has no ground under it");
            // The Y of a unit normal is the cosine of the slope, so 0.9 admits ground tilted by up
            // to about 25.8 degrees.
            Assert.True(ground.normal.Y > 0.9f, $"{what} at {at} stands on a slope");
        }
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Under_each_map_lies_a_zone_that_kills_at_once_whoever_falls_off_it(string name)
    {
        var map = Authored(name);
        // Single fails on no match and on a second one, so a map must hold exactly one kill zone
        // marker named "Below".
        var below = map.markers.Single(m => m.kind == MarkerKind.KillZone && m.name == "Below");
        // The pattern also fails when the killZone section is null, so the marker has to state
        // instantKill itself.
        Assert.True(below.killZone is { instantKill: true });
        // Positions are centres, so half the height is taken off to get a solid's underside: a
        // floor 1 m thick centred at -0.5 reaches down to -1. Rotation is not taken into account.
        float lowest = map.solids.Min(s => s.position.Y - s.size.Y / 2f);
        Assert.True(below.position.Y + below.size.Y / 2f <= lowest, "the zone reaches into the level");
        // In X, and in Z on the next line, the zone must reach at least as far as the map bounds
        // on both sides, so there is no gap at an edge to fall through.
        Assert.True(below.position.X - below.size.X / 2f <= map.bounds.min.X && below.position.X + below.size.X / 2f >= map.bounds.max.X);
        Assert.True(below.position.Z - below.size.Z / 2f <= map.bounds.min.Z && below.position.Z + below.size.Z / 2f >= map.bounds.max.Z);
        // At 60 steps a second, a body would have to fall faster than 1200 m/s to cross 20 m
        // within one step.
        Assert.True(below.size.Y >= 20f, "a fast fall could pass through a thin zone between two steps");
    }

    [Fact]
    public void The_arena_joins_its_floors_by_walkable_ramps_and_a_ladder_and_has_doors()
    {
        using var host = EngineHost.ForTests();
        ContentPaths.Root = RepoContent();
        var info = MapBuilder.TryBuild("arena")!;
        Physics.SyncTransforms();

        Assert.InRange(info.bounds.max.X - info.bounds.min.X, 70f, 90f);
        Assert.InRange(info.bounds.max.Z - info.bounds.min.Z, 70f, 90f);
        var ramps = info.data.solids.Where(s => s.shape == SolidShape.Ramp).ToList();
        Assert.True(ramps.Count >= 2);
        // A ramp rises by size.Y over a run of size.Z. A rise of 3 over a run of 6 is about 26.6
        // degrees and passes, while 4 over 6 is about 33.7 and fails.
        foreach (var r in ramps) Assert.True(MathF.Atan2(r.size.Y, r.size.Z) * 180f / MathF.PI < 30f, $"{r.name} is too steep");
        Assert.Contains(info.markers, m => m.kind == MarkerKind.Ladder);
        Assert.True(info.markers.Count(m => m.kind == MarkerKind.Door) >= 2);

        // A ray down the middle of a ramp meets its slope halfway up.
        var ramp = ramps[0];
        // The ray runs from 10 m above the ramp's centre to 10 m below it, so anything built over
        // the ramp within that height would be hit first.
        Assert.True(Physics.Raycast(ramp.position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        // At the centre of the ramp's box the slope is at half its rise, which is position.Y. A
        // plain box collider would be hit size.Y / 2 higher.
        Assert.Equal(ramp.position.Y, hit.point.Y, 1);
        Assert.IsType<MeshCollider>(hit.collider);
        Assert.NotNull(hit.gameObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_ctf_map_has_two_flags_at_opposite_ends_a_road_and_cars()
    {
        var map = MapAuthoring.Outpost();
        var flags = map.markers.Where(m => m.kind == MarkerKind.Flag).ToList();
        // Sorting the teams makes the order of the markers irrelevant, and comparing whole
        // sequences also proves there are exactly two flags, which the indexing below relies on.
        Assert.Equal([MapTeam.Team1, MapTeam.Team2], flags.Select(f => f.team).Order());
        Assert.True(MathF.Abs(flags[0].position.Z - flags[1].position.Z) > 100f);
        Assert.Contains(map.solids, s => s.name == "Road" && s.size.Z > 150f);
        Assert.True(map.markers.Count(m => m.kind == MarkerKind.Vehicle) >= 2);
        Assert.Contains("CTF", map.modes);
    }

    [Fact]
    public void The_builder_makes_colliders_renderers_triggers_and_spawn_points_from_the_data()
    {
        using var host = EngineHost.ForTests();
        var data = MapFile.Parse("""
            { "name": "tiny",
              "solids": [ { "shape": "Box", "position": [0, -0.5, 0], "size": [10, 1, 10], "color": "#336699", "layer": "Environment", "tag": "Ground" },
                          { "shape": "Cylinder", "position": [3, 1, 0], "size": [1, 2, 1] } ],
              "spawnAreas": [ { "team": "Team2", "shape": "Dome", "position": [0, 0, 0], "size": [3, 0, 0], "points": [ { "position": [1, 0, 1], "yaw": 90 } ] } ],
              "coverPoints": [ { "position": [2, 0, 2], "yaw": 180, "low": true } ],
              "markers": [ { "kind": "KillZone", "position": [0, -5, 0], "size": [20, 2, 20] }, { "kind": "Door", "position": [-3, 1, 0], "size": [2, 2, 0.2] } ] }
            """);
        // Build takes parsed data directly, so this test needs no content root and no file.
        var info = MapBuilder.Build(data);
        Physics.SyncTransforms();

        // The solid has no name in the JSON, so it is found by its shape and its index in the
        // list, under the Geometry child.
        var ground = info.transform.Find("Geometry/Box 0")!.gameObject;
        Assert.Equal("Ground", ground.tag);
        Assert.Equal(LayerMask.NameToLayer("Environment"), ground.layer);
        // Hex 33 is 51, and 51 / 255 is 0.2, so the red channel shows that the colour text reached
        // the material.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f).r, ground.GetComponent<MeshRenderer>()!.sharedMaterial.color.r, 2);
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var top));
        Assert.Equal(2f, top.point.Y, 3); // the cylinder's top
        Assert.True(Physics.Raycast(new Vector3(3f, 1f, -5f), Vector3.UnitZ, out var side));
        // The ray travels along +Z at mid height and meets the 1 m wide cylinder at z = -0.5. The
        // upper limit allows a hit up to 3 cm further in, as on a side made of flat faces.
        Assert.InRange(side.point.Z, -0.5f, -0.47f);

        var area = Assert.Single(info.spawnAreas);
        Assert.Equal(MapTeam.Team2, area.team);
        Assert.Equal(90f, area.points[0].eulerAngles.Y, 2);
        // The area's Y and Z sizes are 0 and the point is still inside, so a Dome takes its extent
        // from size.X alone.
        Assert.True(area.Contains(new Vector3(1f, 0.5f, 1f)));
        Assert.True(Assert.Single(info.coverPoints).low);
        var zone = info.markers.Single(m => m.kind == MarkerKind.KillZone).GetComponent<BoxCollider>()!;
        Assert.True(zone.isTrigger);
        // A door written before doors had fields still gets a hinge on its left holding a solid leaf.
        var door = info.markers.Single(m => m.kind == MarkerKind.Door).transform;
        // The door is 2 m wide and centred on its marker, so the left edge, where the hinge
        // belongs, is at local X = -1.
        Assert.Equal(-1f, door.Find("Hinge")!.localPosition.X, 3);
        // The leaf is a child of the hinge, so turning the hinge swings it, and its collider must
        // block bodies rather than merely report them.
        Assert.False(door.Find("Hinge/Leaf")!.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void A_ladder_stands_on_a_frame_whose_forward_points_up_with_its_ends_where_the_file_puts_them()
    {
        using var host = EngineHost.ForTests();
        var data = MapFile.Parse("""
            { "name": "ladder",
              "markers": [ { "kind": "Ladder", "position": [10, 2, 0], "rotation": [0, 90, 0], "size": [1, 4, 0.6],
                             "ladder": { "bottom": [0, -1.7, -0.6], "top": [0, 2.1, 0.9] } } ] }
            """);
        var ladder = MapBuilder.Build(data).markers[0].transform;

        // The marker itself is only turned about the vertical, so the upward forward comes from
        // the builder's ladder frame and not from the file's rotation.
        Assert.True(Vector3.Distance(Vector3.UnitY, ladder.forward) < 1e-4f, $"forward is {ladder.forward}");
        // The authored frame faces +X (yaw 90): the foot stands 0.6 m back from the ladder, the top 0.9 m past it.
        Assert.True(Vector3.Distance(new Vector3(9.4f, 0.3f, 0f), ladder.Find("Bottom")!.position) < 1e-4f);
        // Yaw 90 turns local +Z into world +X, so the top offset (0, 2.1, 0.9) from (10, 2, 0)
        // lands at (10.9, 4.1, 0). The ends must be placed in the authored frame, not in the
        // upright one.
        Assert.True(Vector3.Distance(new Vector3(10.9f, 4.1f, 0f), ladder.Find("Top")!.position) < 1e-4f);
        Assert.True(ladder.Find("Top")!.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void Marker_fields_survive_a_round_trip_and_default_when_absent()
    {
        var map = MapFile.Parse("""
            { "name": "fields", "markers": [
                { "kind": "Pickup", "item": "health", "pickup": { "amount": 40, "respawnDelay": 20, "autoRespawn": false } },
                { "kind": "DamageArea", "damage": { "kind": "Repeating", "damage": 3, "rate": 0.5 } },
                { "kind": "KillZone", "killZone": { "countdown": 3 } },
                { "kind": "Door", "door": { "hinge": "Right", "openOutsideAngle": -80 } },
                { "kind": "Vehicle", "vehicle": { "kind": "jeep", "seats": 2 } },
                { "kind": "Flag" } ] }
            """);
        // Parsing the serialized text again means a field lost in either direction shows up in the
        // checks below.
        var again = MapFile.Parse(MapFile.Serialize(map));

        Assert.Equal((40, 20f, false), (again.markers[0].pickup!.amount, again.markers[0].pickup!.respawnDelay, again.markers[0].pickup!.autoRespawn));
        Assert.Equal((MapDamageKind.Repeating, 3, 0.5f), (again.markers[1].damage!.kind, again.markers[1].damage!.damage, again.markers[1].damage!.rate));
        Assert.Equal(3, again.markers[2].killZone!.countdown);
        // The JSON gives no openInsideAngle, so the 90 here is the default, kept beside the two
        // values that were set.
        Assert.Equal((MapHingeSide.Right, -80f, 90f), (again.markers[3].door!.hinge, again.markers[3].door!.openOutsideAngle, again.markers[3].door!.openInsideAngle));
        Assert.Equal(("jeep", 2), (again.markers[4].vehicle!.kind, again.markers[4].vehicle!.seats));
        Assert.Null(again.markers[5].flag);
        Assert.DoesNotContain("\"flag\"", MapFile.Serialize(again)); // absent sections are not written
    }

    /// <summary>
    /// Each row pairs a JSON text with a fragment its error must contain, mostly the path of the
    /// offending field, such as solids[0].size for a box of height 0. Numbers are checked as
    /// floats: a yaw of 1e39 is valid JSON but exceeds the float maximum of about 3.4e38, so it is
    /// refused like a written "Infinity". In the paint rows a digit indexes the surfaces list, so
    /// "01" fails when there is only one surface.
    /// </summary>
    [Theory]
    [InlineData("", "line 1")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"size\": [1, 0, 1] } ] }", "solids[0].size")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"shape\": \"Pyramid\" } ] }", "shape")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"color\": \"red\" } ] }", "solids[0].color")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"layer\": \"Nope\" } ] }", "solids[0].layer")]
    [InlineData("{ \"name\": \"x\", \"spawnAreas\": [ { \"points\": [] } ] }", "spawnAreas[0].points")]
    [InlineData("{ \"name\": \"x\", \"spawnAreas\": [ { \"team\": 7, \"points\": [ {} ] } ] }", "spawnAreas[0].team")]
    [InlineData("{ \"name\": \"x\", \"bounds\": { \"min\": [0, 0, 0], \"max\": [0, 1, 1] } }", "bounds")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Door\", \"size\": [1, 1, -1] } ] }", "markers[0].size")]
    [InlineData("{ \"solids\": [] }", "name")]
    [InlineData("{ \"name\": \"x\", \"coverPoints\": [ { \"position\": [1, \"a\", 0] } ] }", "coverPoints")]
    [InlineData("[1, 2, 3]", "map")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ null ] }", "solids[0]")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Pickup\", \"pickup\": { \"respawnDelay\": -1 } } ] }", "markers[0].pickup.respawnDelay")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"DamageArea\", \"damage\": { \"rate\": 0 } } ] }", "markers[0].damage.rate")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"KillZone\", \"killZone\": { \"countdown\": 0 } } ] }", "markers[0].killZone.countdown")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Door\", \"door\": { \"duration\": 0 } } ] }", "markers[0].door.duration")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Door\", \"door\": { \"hinge\": \"Middle\" } } ] }", "hinge")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Ladder\", \"ladder\": { \"bottom\": [0, 2, 0], \"top\": [0, 1, 0] } } ] }", "markers[0].ladder.top")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Vehicle\", \"vehicle\": { \"seats\": 0 } } ] }", "markers[0].vehicle.seats")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Ladder\", \"ladder\": { \"bottom\": [0, 2] } } ] }", "markers[0].ladder.bottom")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"Door\", \"door\": { \"openInsideAngle\": \"NaN\" } } ] }", "markers[0].door.openInsideAngle")]
    [InlineData("{ \"name\": \"x\", \"bounds\": { \"min\": [-40, -10], \"max\": [40, 30, 40] } }", "bounds.min: needs 3 numbers, has 2")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"position\": [0, \"NaN\", 0] } ] }", "solids[0].position: \"NaN\" is not a finite number")]
    [InlineData("{ \"name\": \"x\", \"markers\": [ { \"kind\": \"JumpPad\", \"value\": \"Infinity\" } ] }", "markers[0].value")]
    [InlineData("{ \"name\": \"x\", \"spawnAreas\": [ { \"points\": [ { \"yaw\": 1e39 } ] } ] }", "spawnAreas[0].points[0].yaw")]
    [InlineData("{ \"name\": \"x\", \"previewCamera\": { \"fieldOfView\": \"-Infinity\" } }", "previewCamera.fieldOfView")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"shape\": \"Ramp\", \"paint\": { \"surfaces\": [ { \"tag\": \"Generic\" } ], \"rows\": [ \"0\" ] } } ] }", "solids[0].paint: only a box")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"paint\": { \"rows\": [ \"0\" ] } } ] }", "solids[0].paint.surfaces")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"paint\": { \"surfaces\": [ { \"tag\": \"Generic\" } ] } } ] }", "solids[0].paint.rows")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"paint\": { \"surfaces\": [ { \"tag\": \"Generic\" } ], \"rows\": [ \"00\", \"0\" ] } } ] }", "solids[0].paint.rows[1]")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"paint\": { \"surfaces\": [ { \"tag\": \"Generic\" } ], \"rows\": [ \"01\" ] } } ] }", "'1' names no surface")]
    [InlineData("{ \"name\": \"x\", \"solids\": [ { \"paint\": { \"surfaces\": [ { \"color\": \"green\" } ], \"rows\": [ \"0\" ] } } ] }", "solids[0].paint.surfaces[0].color")]
    public void A_malformed_map_gives_an_error_that_says_where(string json, string mentions)
    {
        // The second argument only labels the error; the text is passed in directly, so no such
        // file has to exist.
        var e = Assert.Throws<MapFormatException>(() => MapFile.Parse(json, "maps/bad.json"));
        Assert.Contains("maps/bad.json", e.Message);
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void Building_a_missing_or_broken_map_logs_and_builds_nothing()
    {
        using var host = EngineHost.ForTests();
        // A fresh GUID gives each run its own folder, so parallel or repeated runs cannot see each
        // other's files.
        var dir = Path.Combine(Path.GetTempPath(), "map-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        // The JSON breaks off in the middle of a value, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(dir, "maps", "broken.json"), "{ \"name\": \"broken\", \"solids\": [ { \"size\": ");
        var previous = ContentPaths.Root;
        ContentPaths.Root = dir;
        try
        {
            using var log = Log.Capture();
            // Three ways to fail, each answered with null instead of an exception: a file that
            // does not parse, a name with no file, and a name that climbs out of the maps folder.
            Assert.Null(MapBuilder.TryBuild("broken"));
            Assert.Null(MapBuilder.TryBuild("missing"));
            Assert.Null(MapBuilder.TryBuild("../escape"));
            // The host's world started empty, so this shows that a failed build leaves no
            // half-made objects behind.
            Assert.Empty(host.World.AllObjects());
        }
        finally { ContentPaths.Root = previous; } // later tests (fonts, data) read the real content
    }
}
