using System.Numerics;
using System.Reflection;
using Engine;
using Xunit;

namespace Engine.Tests.Navigation;

// The search's estimate leans on walk distances to a few landmarks, so it heads for a deck's ramp instead of
// flooding the floor below. An estimate that ever guessed too long would make it settle for a longer walk: each
// path it finds on a shipped map must be as short as a plain search over the same links finds (within the
// thousandth its tie-breaking hair allows).
public class NavLandmarkTests
{
    [Theory]
    [InlineData("arena", 3, true)]
    [InlineData("arena", 17, true)]
    [InlineData("outpost", 5, false)] // one floor, all of it reachable
    public void Paths_on_a_shipped_map_are_as_short_as_a_plain_search_finds(string map, int seed, bool decks)
    {
        using var scene = new NavScene();
        var info = scene.ShippedMap(map);
        var grid = NavGrid.current!;
        var random = new Random(seed);
        var min = info.data.bounds.min;
        var max = info.data.bounds.max;
        // Ground, decks and roofs: heights about 0, 4 and 8 m.
        Vector3 Anywhere() => new(
            min.X + random.NextSingle() * (max.X - min.X),
            random.Next(3) * 4f,
            min.Z + random.NextSingle() * (max.Z - min.Z));
        float reach = MathF.Max(grid.settings.agentHeight, 2f * grid.cellSize);
        var links = new Links(grid);

        var corners = new List<Vector3>();
        int betweenFloors = 0, partial = 0, asked = 0;
        for (int i = 0; i < 400 && asked < 60; i++)
        {
            Vector3 from = Anywhere(), to = Anywhere();
            int start = links.Nearest(from, reach);
            if (start < 0 || links.Nearest(to, reach) < 0) continue;
            asked++;
            var status = grid.FindPath(from, to, corners);
            Assert.NotEqual(NavPathStatus.Invalid, status);
            // A complete path ends where asked; a partial one at the node the search was sent to instead.
            int end = links.Nearest(status == NavPathStatus.Complete ? to : corners[^1], reach);
            float plain = links.ShortestWalk(start, end);
            Assert.True(float.IsFinite(plain), $"request {i}: the plain search cannot reach the path's end");
            float found = links.LastSearchCost();
            Assert.True(found <= plain * 1.001f + 1e-4f && found >= plain * 0.99999f - 1e-4f,
                $"request {i} from {from} to {to}: walk {found}, plain search {plain}");
            if (MathF.Abs(links.position[start].Y - links.position[end].Y) > 2f) betweenFloors++;
            if (status == NavPathStatus.Partial) partial++;
        }
        Assert.True(asked >= 40, $"{asked} requests");
        if (!decks) return;
        Assert.True(betweenFloors > 0, "no request between floors");
        Assert.True(partial > 0, "no partial request");
    }

    /// <summary>The grid's nodes and links as plain arrays, read once through the grid's own (internal) accessors.</summary>
    sealed class Links
    {
        const BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Instance;
        delegate int NearestNodeCall(Vector3 point, float radius, out Vector3 nearest, out float distance);
        readonly NearestNodeCall nearest;
        readonly Func<float> lastSearchCost;
        public readonly Vector3[] position;
        readonly int[] next;

        public Links(NavGrid grid)
        {
            var nodePosition = typeof(NavGrid).GetMethod("NodePosition", Inside)!.CreateDelegate<Func<int, Vector3>>(grid);
            var link = typeof(NavGrid).GetMethod("Link", Inside, [typeof(int), typeof(int)])!.CreateDelegate<Func<int, int, int>>(grid);
            nearest = typeof(NavGrid).GetMethod("NearestNode", Inside)!.CreateDelegate<NearestNodeCall>(grid);
            lastSearchCost = typeof(NavGrid).GetProperty("lastSearchCost", Inside)!.GetMethod!.CreateDelegate<Func<float>>(grid);
            position = new Vector3[grid.nodeCount];
            next = new int[grid.nodeCount * 8];
            for (int n = 0; n < grid.nodeCount; n++)
            {
                position[n] = nodePosition(n);
                for (int d = 0; d < 8; d++) next[n * 8 + d] = link(n, d);
            }
        }

        public int Nearest(Vector3 point, float radius) => nearest(point, radius, out _, out _);

        public float LastSearchCost() => lastSearchCost();

        /// <summary>The shortest walk over the links between two nodes (Dijkstra), steps costed as the search does.</summary>
        public float ShortestWalk(int start, int goal)
        {
            var distance = new float[position.Length];
            Array.Fill(distance, float.PositiveInfinity);
            distance[start] = 0f;
            var queue = new PriorityQueue<int, float>();
            queue.Enqueue(start, 0f);
            while (queue.TryDequeue(out int n, out float at))
            {
                if (n == goal) return at;
                if (at > distance[n]) continue;
                var p = position[n];
                for (int d = 0; d < 8; d++)
                {
                    int m = next[n * 8 + d];
                    if (m < 0) continue;
                    var q = position[m];
                    float dx = q.X - p.X, dy = q.Y - p.Y, dz = q.Z - p.Z;
                    float cost = at + MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                    if (cost >= distance[m]) continue;
                    distance[m] = cost;
                    queue.Enqueue(m, cost);
                }
            }
            return distance[goal];
        }
    }
}
