using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine;

// Landmarks: a few nodes far apart whose walk distance to every node is known. Walks are as long both ways (every
// link is two-way and a step costs the same either way), so by the triangle rule a walk from a node to the goal is
// at least the difference of their distances to any landmark. Unlike the straight-line estimate this knows that
// the way to a deck above goes round by its ramp, so a search to the other side of a wall or onto another deck no
// longer floods everything nearer in a straight line first.
public sealed partial class NavGrid
{
    /// <summary>Landmarks per node: eight distances of two bytes, one 16-byte read a neighbour.</summary>
    internal const int LandmarkCount = 8;

    // Node-major: node n's distances are landmarkDistance[n * 8 .. n * 8 + 7], in steps of landmarkUnit metres,
    // rounded to the nearest step. 0 for a node no landmark reaches (another region), which makes the difference
    // between two nodes of that region 0: no help, but never wrong.
    readonly ushort[] landmarkDistance;
    readonly float landmarkUnit;

    /// <summary>
    /// Picks the landmarks in the largest region, each the node farthest by walk from those picked before
    /// (the first the one farthest from the region's first node), and stores every node's distance to each.
    /// </summary>
    (ushort[] distances, float unit) BuildLandmarks(int[] links)
    {
        int nodes = nodeY.Length;
        var result = new ushort[nodes * LandmarkCount];
        if (nodes == 0) return (result, 1f);
        var regionSize = new int[nodes];
        foreach (int r in region) regionSize[r]++;
        int largest = 0;
        for (int r = 1; r < nodes; r++)
            if (regionSize[r] > regionSize[largest]) largest = r;
        int seed = Array.IndexOf(region, largest);

        var walk = new float[nodes];
        var nearestLandmark = new float[nodes];
        Array.Fill(nearestLandmark, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        var all = new float[LandmarkCount][];
        WalkFrom(seed, links, walk, queue);
        int next = Farthest(walk, seed);
        float longest = 0f;
        for (int k = 0; k < LandmarkCount; k++)
        {
            var d = all[k] = new float[nodes];
            WalkFrom(next, links, d, queue);
            for (int n = 0; n < nodes; n++)
            {
                if (d[n] < nearestLandmark[n]) nearestLandmark[n] = d[n];
                if (float.IsFinite(d[n]) && d[n] > longest) longest = d[n];
            }
            next = Farthest(nearestLandmark, next);
        }
        // Two bytes a distance; the longest walk fits with room to spare.
        float unit = longest > 0f ? longest / 65000f : 1f;
        for (int k = 0; k < LandmarkCount; k++)
            for (int n = 0; n < nodes; n++)
                result[n * LandmarkCount + k] = float.IsFinite(all[k][n]) ? (ushort)MathF.Round(all[k][n] / unit) : (ushort)0;
        return (result, unit);
    }

    /// <summary>Walk distances from one node over the links (Dijkstra), each step costed as the search costs it.</summary>
    void WalkFrom(int source, int[] links, float[] distance, PriorityQueue<int, float> queue)
    {
        Array.Fill(distance, float.PositiveInfinity);
        distance[source] = 0f;
        queue.Clear();
        queue.Enqueue(source, 0f);
        while (queue.TryDequeue(out int n, out float at))
        {
            if (at > distance[n]) continue;
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m < 0) continue;
                float dx = nodeX[m] - nodeX[n], dy = nodeY[m] - nodeY[n], dz = nodeZ[m] - nodeZ[n];
                float cost = at + MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                if (cost >= distance[m]) continue;
                distance[m] = cost;
                queue.Enqueue(m, cost);
            }
        }
    }

    /// <summary>The reachable node with the largest value (the first of equal ones); <paramref name="fallback"/> if none.</summary>
    static int Farthest(float[] values, int fallback)
    {
        int best = fallback;
        float bestValue = -1f;
        for (int n = 0; n < values.Length; n++)
            if (float.IsFinite(values[n]) && values[n] > bestValue) { bestValue = values[n]; best = n; }
        return best;
    }

    /// <summary>
    /// A lower bound on the walk between a node and the goal whose landmark distances are given: the largest
    /// difference over the landmarks, less one step for the rounding of each of the two distances.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float LandmarkBound(ref ushort nodeDistances, Vector128<ushort> goal, float unit)
    {
        var own = Vector128.LoadUnsafe(ref nodeDistances);
        var difference = Vector128.Max(own, goal) - Vector128.Min(own, goal);
        int largest;
        if (Sse41.IsSupported)
        {
            largest = ushort.MaxValue - Sse41.MinHorizontal(~difference).ToScalar();
        }
        else
        {
            var m = Vector128.Max(difference, Vector128.Shuffle(difference.AsUInt32(), Vector128.Create(2u, 3u, 0u, 1u)).AsUInt16());
            m = Vector128.Max(m, Vector128.Shuffle(m.AsUInt32(), Vector128.Create(1u, 0u, 3u, 2u)).AsUInt16());
            m = Vector128.Max(m, (m.AsUInt32() >> 16).AsUInt16());
            largest = m.ToScalar();
        }
        return Math.Max(largest - 1, 0) * unit;
    }
}
