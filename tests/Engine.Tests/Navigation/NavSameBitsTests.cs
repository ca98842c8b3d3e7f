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

        var hash = new BitHash();
        void Add(float f) => hash.Add(f);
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
        Assert.Equal(expected, hash.Value);
    }

    // Bots sample where their target's aim point is, a metre or two above its floor, and points under an upper
    // floor or over a gap: the columns passed over by height must never hold the nearest floor.
    [Theory]
    [InlineData("arena", "5ac0b6db186ad07f")]
    [InlineData("outpost", "82b57cf059eee12c")]
    public void Samples_at_any_height_come_out_with_the_same_bits_as_before(string map, string expected)
    {
        using var scene = new NavScene();
        var info = scene.ShippedMap(map);
        var grid = NavGrid.current!;

        var (min, max) = (info.data.bounds.min, info.data.bounds.max);
        var random = new Random(5);
        var hash = new BitHash();
        int found = 0;
        for (int i = 0; i < 3000; i++)
        {
            var p = new Vector3(
                min.X + random.NextSingle() * (max.X - min.X),
                min.Y - 2f + random.NextSingle() * (max.Y - min.Y + 6f),
                min.Z + random.NextSingle() * (max.Z - min.Z));
            bool hit = grid.Sample(p, random.NextSingle() * 10f, out var at);
            if (hit) found++;
            hash.Add(hit ? 1f : 0f, at.position.X, at.position.Y, at.position.Z, at.distance);
        }
        Assert.True(found > 500, $"{found} samples found a floor");
        Assert.Equal(expected, hash.Value);
    }

    /// <summary>An FNV-1a hash of the exact bits of the floats added.</summary>
    sealed class BitHash
    {
        ulong h = 14695981039346656037;

        public void Add(params ReadOnlySpan<float> values)
        {
            foreach (float f in values)
            {
                h ^= (uint)BitConverter.SingleToInt32Bits(f);
                h *= 1099511628211;
            }
        }

        public string Value => h.ToString("x16");
    }
}
