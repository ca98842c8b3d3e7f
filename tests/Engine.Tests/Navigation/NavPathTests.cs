using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Navigation.NavScene;

namespace Engine.Tests.Navigation;

public class NavPathTests
{
    [Fact]
    public void A_path_bends_round_a_wall_with_few_corners_that_see_each_other()
    {
        using var scene = new NavScene();
        Floor();
        var wall = Box("Wall", new Vector3(1f, 1.5f, 0f), new Vector3(10f, 3f, 0.5f));
        var grid = Bake();
        var corners = new List<Vector3>();
        var from = new Vector3(0f, 0f, -5f);
        var to = new Vector3(0f, 0f, 5f);

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        Assert.InRange(corners.Count, 3, 5); // pulled tight: round the nearer (west) end, not cell by cell
        Assert.True(corners.Skip(1).SkipLast(1).All(c => c.X < -4f), string.Join(" ", corners));
        for (int i = 1; i < corners.Count; i++)
            Assert.False(Physics.Linecast(corners[i - 1] + Vector3.UnitY, corners[i] + Vector3.UnitY), $"segment {i} crosses the wall");
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.InRange(length, 2f * MathF.Sqrt(25f + 16f), 2f * MathF.Sqrt(25f + 16f) + 2.5f);
    }

    [Fact]
    public void An_open_floor_gives_a_straight_path()
    {
        using var scene = new NavScene();
        Floor();
        var grid = Bake();
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(-15f, 0f, -12f), new Vector3(14f, 0f, 9f), corners));
        Assert.Equal(2, corners.Count);
    }

    // A strip one, two or several columns wide: the search finds a node's row and column from its column number.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3.5f)]
    public void A_strip_of_floor_a_few_columns_wide_is_walked_end_to_end(float width)
    {
        using var scene = new NavScene();
        Box("Strip", new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, 30f));
        var grid = Bake(new NavGridSettings { agentRadius = 0f });
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(0f, 0f, -12f), new Vector3(0f, 0f, 12f), corners));
        Assert.Equal(2, corners.Count);
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, -12f), corners));
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var scene = new NavScene();
        Floor();
        // A closed pen: its inside is walkable but cut off.
        Box("N", new Vector3(10f, 1.5f, 14f), new Vector3(8f, 3f, 0.5f));
        Box("S", new Vector3(10f, 1.5f, 6f), new Vector3(8f, 3f, 0.5f));
        Box("E", new Vector3(14f, 1.5f, 10f), new Vector3(0.5f, 3f, 8f));
        Box("W", new Vector3(6f, 1.5f, 10f), new Vector3(0.5f, 3f, 8f));
        var grid = Bake();
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Partial, grid.FindPath(new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, 10f), corners));
        // Just outside the pen: its walls are 4 m from the middle, plus the agent's radius.
        Assert.InRange(Vector3.Distance(corners[^1], new Vector3(10f, 0f, 10f)), 4.6f, 5.2f);
    }

    [Theory]
    [InlineData(6f, 5f, false)] // beside the floor's edge
    [InlineData(4f, 5f, true)]
    [InlineData(6f, 7f, true)]
    public void SamplePosition_finds_the_grid_only_within_the_radius(float offEdge, float radius, bool found)
    {
        using var scene = new NavScene();
        Floor(20f);
        Bake();
        Assert.True(NavGrid.SamplePosition(new Vector3(30f, 0f, 0f), 30f, out var edge));

        var point = edge.position + new Vector3(offEdge, 0f, 0f);
        Assert.Equal(found, NavGrid.SamplePosition(point, radius, out var hit));
        Assert.Equal(found, hit.hit);
        if (found)
        {
            Assert.Equal(offEdge, hit.distance, 3);
            Assert.Equal(edge.position, hit.position);
        }
    }

    [Theory]
    [InlineData(6f, 5f, false)] // above the floor
    [InlineData(4f, 5f, true)]
    public void SamplePosition_measures_height_too(float above, float radius, bool found)
    {
        using var scene = new NavScene();
        Floor(20f);
        Bake();
        var point = new Vector3(1.1f, above, -2.3f);

        Assert.Equal(found, NavGrid.SamplePosition(point, radius, out var hit));
        if (found) Assert.Equal(new Vector3(1.1f, 0f, -2.3f), hit.position);
    }

    [Fact]
    public void SamplePosition_finds_the_nearest_floor_among_decks_and_ramps()
    {
        using var scene = new NavScene();
        // A deck 3 m up, reached by a ramp that rises from z = -1.24 to z = 7.
        scene.Map(
        [
            Solid(new Vector3(-10f, 1.5f, 10f), new Vector3(6f, 3f, 6f)),
            Solid(new Vector3(-10f, 1.5f, 7f - 4.12f), new Vector3(3f, 3f, 8.24f), SolidShape.Ramp),
        ]);
        static float RampHeight(float z) => 3f * (z + 1.24f) / 8.24f;

        // Beside the deck a little below its top: the deck's edge is nearer than the ground under the point.
        Assert.True(NavGrid.SamplePosition(new Vector3(-6.5f, 2.6f, 10f), 5f, out var beside));
        Assert.Equal(3f, beside.position.Y, 2);
        Assert.InRange(beside.distance, 0.4f, 1.6f);
        // Just off the deck's side near the ground: the ground.
        Assert.True(NavGrid.SamplePosition(new Vector3(-6.5f, 0.3f, 10f), 5f, out var below));
        Assert.Equal(0f, below.position.Y, 2);
        // Just above the ramp between cell centres: on the ramp, right under the point.
        var overRamp = new Vector3(-10.1f, RampHeight(3.1f) + 0.15f, 3.1f);
        Assert.True(NavGrid.SamplePosition(overRamp, 5f, out var onRamp));
        Assert.InRange(onRamp.distance, 0f, 0.25f);
        Assert.Equal(RampHeight(onRamp.position.Z), onRamp.position.Y, 1);
    }

    [Fact]
    public void Without_a_grid_or_with_bad_input_nothing_is_found()
    {
        using var scene = new NavScene();
        Assert.False(NavGrid.SamplePosition(Vector3.Zero, 100f, out _));
        Floor(20f);
        var grid = Bake();
        Assert.False(grid.Sample(new Vector3(float.NaN, 0f, 0f), 100f, out _));
        Assert.False(grid.Sample(Vector3.Zero, -1f, out _));
        Assert.Equal(NavPathStatus.Invalid, grid.FindPath(new Vector3(0f, 50f, 0f), Vector3.Zero, new List<Vector3>()));
    }
}
