/*
 * Checks which surfaces the navigation bake accepts as floor and which of them it links into
 * paths. Each test opens a NavScene, a headless engine disposed when the test ends, and puts its
 * geometry in place before the grid is baked. Loose boxes are baked by an explicit Bake call,
 * while Map and ShippedMap attach a baker and run the frame that bakes, so those tests read
 * NavGrid.current instead. Single floors are then probed with Walkable or Sample, and the links
 * between floors with FindPath, where Partial means the goal was not reached.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Navigation.NavScene;

namespace Engine.Tests.Navigation;

public class NavGridBakeTests
{
    /// <summary>
    /// The 5 cm radius makes this a test of the spot itself: floor further off does not count, so a
    /// point under a box cannot pass on the strength of open ground beside it.
    /// </summary>
    static bool Walkable(NavGrid grid, Vector3 floorPoint) =>
        grid.Sample(floorPoint, 0.05f, out var hit) && MathF.Abs(hit.position.Y - floorPoint.Y) < 0.05f;

    [Fact]
    public void Open_floor_is_walkable_and_walls_keep_the_agent_radius_clear()
    {
        using var scene = new NavScene();
        Floor(20f);
        Box("Wall", new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, 3f, 10f)); // thinner than a cell
        var grid = Bake();

        Assert.True(Walkable(grid, new Vector3(5f, 0f, 5f)));
        Assert.False(Walkable(grid, new Vector3(0f, 0f, 0f)));
        // The nearest walkable point to the wall's face leaves the agent's radius free.
        Assert.True(grid.Sample(new Vector3(0.15f, 0f, 0f), 3f, out var hit));
        // The wall is 0.2 m thick and centred on x = 0, so its face is at 0.1 and the rest of |X|
        // is the clearance. The 1e-3 absorbs float rounding.
        Assert.True(MathF.Abs(hit.position.X) - 0.1f >= grid.settings.agentRadius - 1e-3f, $"{hit.position}");
    }

    [Theory]
    [InlineData(1.0f, false)] // too low to stand under
    [InlineData(2.5f, true)]
    public void A_floor_needs_the_agent_height_free_above_it(float ceilingBottom, bool walkable)
    {
        using var scene = new NavScene();
        Floor(20f);
        // Half the 0.5 m thickness is added to the centre so that the underside lies exactly at
        // ceilingBottom and the top 0.5 m above it: for 1.0 the slab fills y = 1.0 to 1.5.
        Box("Ceiling", new Vector3(0f, ceilingBottom + 0.25f, 0f), new Vector3(6f, 0.5f, 6f));
        var grid = Bake();

        Assert.Equal(walkable, Walkable(grid, Vector3.Zero));
        Assert.True(Walkable(grid, new Vector3(0f, ceilingBottom + 0.5f, 0f)), "the ceiling's own top");
    }

    [Fact]
    public void A_floor_inside_or_under_another_solid_is_not_walkable()
    {
        using var scene = new NavScene();
        Floor(20f);
        Box("Inlay", new Vector3(0f, 0.05f, 0f), new Vector3(4f, 0.1f, 4f)); // a raised floor sunk into the ground
        Box("Crate", new Vector3(6f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        var grid = Bake();

        // The inlay's top is at 0.1, within the 0.5 m radius. If the covered ground at y = 0 still
        // counted as floor, it would be the nearer hit at distance 0 and the height check below
        // would fail.
        Assert.True(grid.Sample(Vector3.Zero, 0.5f, out var hit));
        Assert.Equal(0.1f, hit.position.Y, 3);
        Assert.False(Walkable(grid, new Vector3(6f, 0f, 0f)));
        Assert.True(Walkable(grid, new Vector3(6f, 1f, 0f)), "the crate's top is a floor of its own");
    }

    [Fact]
    public void Triggers_moving_bodies_and_masked_layers_are_not_level()
    {
        using var scene = new NavScene();
        Floor(20f);
        Box("Trigger", new Vector3(-5f, 1f, 0f), new Vector3(2f, 2f, 2f)).GetComponent<BoxCollider>()!.isTrigger = true;
        Box("Body", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)).AddComponent<Rigidbody>().isKinematic = true;
        // All three boxes fill y = 0 to 2. One that wrongly counted as level would both cover the
        // ground at its x and offer a top at y = 2, which is what the two loops below look for.
        Box("Player", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), layer: "Player");
        var grid = Bake();

        foreach (var x in new[] { -5f, 0f, 5f }) Assert.True(Walkable(grid, new Vector3(x, 0f, 0f)), $"x = {x}");
        foreach (var x in new[] { -5f, 0f, 5f }) Assert.False(Walkable(grid, new Vector3(x, 2f, 0f)), $"top at x = {x}");
    }

    [Theory]
    [InlineData(0.3f, NavPathStatus.Complete)]
    [InlineData(0.6f, NavPathStatus.Partial)] // higher than the climb
    public void Stairs_are_walkable_when_each_step_is_within_the_climb(float rise, NavPathStatus status)
    {
        using var scene = new NavScene();
        var steps = new List<MapSolid>();
        // Each step is a solid block from the ground up to i * rise, hence the centre at half that
        // height. The 0.6 m spacing equals the depth, so steps touch without gaps; the sixth ends
        // at z = 8.9, where the landing begins at the same height.
        for (int i = 1; i <= 6; i++) steps.Add(Solid(new Vector3(0f, i * rise / 2f, 5f + i * 0.6f), new Vector3(3f, i * rise, 0.6f)));
        steps.Add(Solid(new Vector3(0f, 3f * rise, 10.9f), new Vector3(3f, 6f * rise, 4f))); // the landing
        scene.Map(steps);

        var corners = new List<Vector3>();
        var landing = new Vector3(0f, 6f * rise, 11f);
        Assert.Equal(status, NavGrid.current!.FindPath(Vector3.Zero, landing, corners));
        // A partial path ends somewhere short of the landing, so its last height is checked only
        // for a complete one.
        if (status == NavPathStatus.Complete) Assert.Equal(landing.Y, corners[^1].Y, 2);
    }

    [Fact]
    public void A_ramp_is_walkable_a_ladder_is_not()
    {
        using var scene = new NavScene();
        // Two decks 3 m up: one reached by a 20 degree ramp, the other only by a ladder.
        scene.Map(
        [
            Solid(new Vector3(-10f, 1.5f, 10f), new Vector3(6f, 3f, 6f)),
            Solid(new Vector3(-10f, 1.5f, 7f - 4.12f), new Vector3(3f, 3f, 8.24f), SolidShape.Ramp),
            Solid(new Vector3(10f, 1.5f, 10f), new Vector3(6f, 3f, 6f)),
        ],
        [
            new MapMarker { kind = MarkerKind.Ladder, position = new Vector3(10f, 1.5f, 6.7f), size = new Vector3(1f, 3f, 0.6f) },
        ]);
        var grid = NavGrid.current!;
        var corners = new List<Vector3>();

        // The ramp climbs from z = -1.24 to z = 7, where the deck's edge is, so a start at z = -8
        // has to cross ground, ramp and deck in turn.
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-10f, 0f, -8f), new Vector3(-10f, 3f, 10f), corners));
        Assert.Equal(3f, corners[^1].Y, 2);
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(new Vector3(10f, 0f, 0f), new Vector3(10f, 3f, 10f), corners));
        Assert.True(corners[^1].Y < 0.5f, "the ladder leaves the deck out of reach");
    }

    [Fact]
    public void A_door_opening_counts_as_walkable()
    {
        using var scene = new NavScene();
        // A wall across the map with one opening, shut by a door.
        scene.Map(
        [
            Solid(new Vector3(-16.5f, 2f, 0f), new Vector3(27f, 4f, 0.5f)),
            Solid(new Vector3(16.5f, 2f, 0f), new Vector3(27f, 4f, 0.5f)),
        ],
        [
            new MapMarker { kind = MarkerKind.Door, position = new Vector3(0f, 1.5f, 0f), size = new Vector3(3f, 3f, 0.2f) },
        ]);
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, NavGrid.current!.FindPath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners));
        // The walls leave x = -3 to 3 open and the door spans -1.5 to 1.5. The straight line at x
        // = 0 runs through the door, and a way round it would need a third corner.
        Assert.Equal(2, corners.Count); // straight through
    }

    [Fact]
    public void A_column_with_more_floors_than_a_link_can_name_keeps_its_lowest_and_warns()
    {
        using var scene = new NavScene();
        // Capturing has to start before Bake, which is when the warning is logged.
        using var log = Log.Capture();
        Floor(20f);
        // Sixteen decks stacked over the ground, each with headroom: seventeen floors in every column under them.
        for (int k = 1; k <= 16; k++) Box($"Deck {k}", new Vector3(0f, 2.5f * k - 0.1f, 0f), new Vector3(4f, 0.2f, 4f));
        var grid = Bake();

        Assert.Contains(log.Warnings, w => w.Contains("more than 15 floors"));
        Assert.True(Walkable(grid, new Vector3(0f, 0f, 0f)));
        // Deck k has its top at 2.5 * k. The ground and decks 1 to 14 make up the fifteen floors
        // that are kept, so decks 15 and 16 are the ones dropped.
        Assert.True(Walkable(grid, new Vector3(0f, 2.5f * 14, 0f)));
        Assert.False(Walkable(grid, new Vector3(0f, 2.5f * 15, 0f)));
        Assert.False(Walkable(grid, new Vector3(0f, 2.5f * 16, 0f)));
        // Beside the stack the ground still links to the ground under it.
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, 0f), corners));
    }

    /// <summary>
    /// Each row gives a map's name and the places that must be reachable in addition to its spawn
    /// points.
    /// </summary>
    public static TheoryData<string, Vector3[]> Maps => new()
    {
        // Inside the hall behind its doors, a corner deck up a ramp, the walkway.
        { "arena", [new(0f, 0.1f, 0f), new(31f, 4f, 31f), new(36f, 4f, 0f)] },
        // Both raised yards, which are a half-metre step up from the field.
        { "outpost", [new(6f, 0.5f, -70f), new(6f, 0.5f, 70f), new(-26f, 0f, 0f)] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_shipped_map_joins_all_its_spawns_and_floors_on_one_grid(string map, Vector3[] places)
    {
        using var scene = new NavScene();
        var info = scene.ShippedMap(map);
        var grid = NavGrid.current!;
        Assert.True(grid.nodeCount > 10_000, $"{grid.nodeCount} cells");

        // The first spawn point is the start of every search below, so one complete path to each
        // spot is enough to show that they all hang together from there.
        var spots = info.spawnAreas.SelectMany(a => a.points).Select(p => p.position).Concat(places).ToList();
        var corners = new List<Vector3>();
        foreach (var to in spots)
        {
            // Checked before the path so that a failure tells a spot with no floor within 1 m from
            // one that is merely cut off.
            Assert.True(grid.Sample(to, 1f, out _), $"{to} is not on the grid");
            Assert.Equal(NavPathStatus.Complete, grid.FindPath(spots[0], to, corners));
        }
    }
}
