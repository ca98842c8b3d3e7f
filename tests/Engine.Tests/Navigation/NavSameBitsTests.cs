using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.Navigation.NavScene;

namespace Engine.Tests.Navigation;

// Bots walk the paths the grid finds, so a seeded match only replays if every path and every sampled point comes
// out bit for bit the same in every process. Each case asks a shipped map for seeded paths (complete and partial),
// moved path ends and samples, and fingerprints the exact bits of every answer, so that the search's answers never
// change by accident: a change to the data layout or the loop must keep them. The fingerprints were last taken
// when the search's estimate learnt the landmarks' walk distances, which changed which of equally short paths
// wins (that the paths are still the shortest is NavLandmarkTests' to check).
public class NavSameBitsTests
{
    [Theory]
    [InlineData("arena", "1af10f2d95823424")]
    [InlineData("outpost", "a13926a104b975ac")]
    public void Paths_and_samples_on_a_shipped_map_come_out_with_the_same_bits_as_before(string map, string expected)
    {
        using var scene = new NavScene();
        var info = scene.ShippedMap(map);
        var grid = NavGrid.current!;

        ulong h = 14695981039346656037;
        void Add(float f) { h ^= (uint)BitConverter.SingleToInt32Bits(f); h *= 1099511628211; }
        void AddAll(List<Vector3> points)
        {
            Add(points.Count);
            foreach (var p in points) { Add(p.X); Add(p.Y); Add(p.Z); }
        }

        var random = new Random(11);
        var min = info.data.bounds.min;
        var max = info.data.bounds.max;
        Vector3 Anywhere() => new(
            min.X + random.NextSingle() * (max.X - min.X),
            random.Next(3) * 4f + random.NextSingle() * 0.6f - 0.3f,
            min.Z + random.NextSingle() * (max.Z - min.Z));

        var points = new List<Vector3>();
        for (int i = 0; i < 600; i++)
        {
            var p = Anywhere();
            float radius = random.NextSingle() * 4f;
            bool found = grid.Sample(p, radius, out var hit);
            Add(found ? 1f : 0f);
            Add(hit.position.X); Add(hit.position.Y); Add(hit.position.Z); Add(hit.distance);
            if (found) points.Add(hit.position);
        }
        Assert.True(points.Count > 100, $"{points.Count} points");

        var corners = new List<Vector3>();
        var moved = new List<Vector3>();
        for (int i = 0; i + 1 < points.Count; i += 2)
        {
            Add((float)grid.FindPath(points[i], points[i + 1], corners));
            AddAll(corners);
            moved.Clear();
            moved.AddRange(corners);
            Add(grid.TryMoveEnd(moved, points[i + 1] + new Vector3(random.NextSingle() * 3f - 1.5f, 0f, random.NextSingle() * 3f - 1.5f)) ? 1f : 0f);
            AddAll(moved);
        }
        // From every fifth point to somewhere that need not be walkable or reachable.
        for (int i = 0; i < points.Count; i += 5)
        {
            Add((float)grid.FindPath(points[i], Anywhere(), corners));
            AddAll(corners);
        }
        Assert.Equal(expected, h.ToString("x16"));
    }
}
