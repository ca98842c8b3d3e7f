using System.Numerics;

namespace Engine;

// Path finding: A* over the node links, then string pulling. The search buffers belong to the grid and are
// reused by every query (stamped with a search number instead of being cleared), so a query allocates nothing
// once the buffers have grown to the map.
public sealed partial class NavGrid
{
    readonly float[] g;
    readonly int[] parent;
    readonly int[] seen;   // == search when g and parent hold this search's values
    readonly int[] closed; // == search when expanded
    int search;
    int[] heapNodes;
    float[] heapKeys;
    int heapCount;
    readonly List<int> nodePath = new();

    /// <summary>
    /// Finds a path from <paramref name="from"/> to the walkable point nearest to <paramref name="to"/> and puts its
    /// corners into <paramref name="corners"/>: first <paramref name="from"/> itself, last the destination (or, for
    /// a partial path, the reachable point nearest to it). Both ends must lie within the agent's height of the grid.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {

        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        float reach = MathF.Max(settingsCopy.agentHeight, 2f * cell);
        int start = NearestNode(from, reach, out _, out _);
        int goal = NearestNode(to, reach, out var end, out _);
        if (start < 0 || goal < 0) return NavPathStatus.Invalid;

        // Out of reach: head for the reachable node nearest to the goal instead of searching everything.
        bool complete = region[start] == region[goal];
        int reached = Search(start, complete ? goal : NearestInRegion(region[start], NodePosition(goal)));
        nodePath.Clear();
        for (int n = reached; n >= 0; n = parent[n]) nodePath.Add(n);
        nodePath.Reverse();

        corners.Add(from);
        int anchor = 0;
        for (int i = 2; i < nodePath.Count; i++)
        {
            if (Visible(nodePath[anchor], nodePath[i])) continue;
            anchor = i - 1;
            corners.Add(NodePosition(nodePath[anchor]));
        }
        corners.Add(complete ? end : NodePosition(reached));
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>
    /// Moves the end of a path found earlier to the walkable point nearest to <paramref name="to"/> when the last leg
    /// can walk straight there, which spares a search while a target drifts a little. False, with the path as it
    /// was, when a new search is needed.
    /// </summary>
    public bool TryMoveEnd(List<Vector3> corners, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 2) return false;
        float reach = MathF.Max(settingsCopy.agentHeight, 2f * cell);
        int from = NearestNode(corners[^2], reach, out _, out _);
        int goal = NearestNode(to, reach, out var end, out _);
        if (from < 0 || goal < 0 || (from != goal && !Visible(from, goal))) return false;
        corners[^1] = end;
        return true;
    }

    /// <summary>
    /// The shortest a walk over the links can be, seen from above (straight and diagonal steps); a hair more, so
    /// that of equal paths the one nearer the goal is tried first.
    /// </summary>
    float Estimate(int node, Vector3 target)
    {
        float dx = MathF.Abs(nodeX[node] - target.X), dz = MathF.Abs(nodeZ[node] - target.Z);
        float low = MathF.Min(dx, dz), high = MathF.Max(dx, dz);
        return (high + (MathF.Sqrt(2f) - 1f) * low) * 1.001f;
    }

    int NearestInRegion(int wanted, Vector3 target)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int n = 0; n < region.Length; n++)
        {
            if (region[n] != wanted) continue;
            float dx = nodeX[n] - target.X, dy = nodeY[n] - target.Y, dz = nodeZ[n] - target.Z;
            float d = dx * dx + dy * dy + dz * dz;
            if (d < bestDistance) { bestDistance = d; best = n; }
        }
        return best;
    }

    /// <summary>A* from start to goal (both in one region); returns the goal, or the expanded node nearest to it when it cannot be reached.</summary>
    int Search(int start, int goal)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
        var target = NodePosition(goal);
        heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = search;
        Push(start, Estimate(start, target));
        int nearest = start;
        float nearestH = float.PositiveInfinity;
        while (heapCount > 0)
        {
            int n = Pop();
            if (closed[n] == search) continue;
            closed[n] = search;
            if (n == goal) return goal;
            float h = Estimate(n, target);
            if (h < nearestH) { nearestH = h; nearest = n; }
            float px = nodeX[n], py = nodeY[n], pz = nodeZ[n], gn = g[n];
            int first = n * 8;
            for (int d = 0; d < 8; d++)
            {
                int m = links[first + d];
                if (m < 0 || closed[m] == search) continue;
                float dx = nodeX[m] - px, dy = nodeY[m] - py, dz = nodeZ[m] - pz;
                float cost = gn + MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                if (seen[m] == search && cost >= g[m]) continue;
                seen[m] = search;
                g[m] = cost;
                parent[m] = n;
                Push(m, cost + Estimate(m, target));
            }
        }
        return nearest;
    }

    /// <summary>
    /// Whether an agent can walk straight from one node to another: every column the line crosses is linked to the
    /// next, and the floor stays close to the straight line between the two heights (so corners fall at the foot
    /// and the top of a ramp, and an agent moving straight between corners stays on the floor).
    /// </summary>
    internal bool Visible(int a, int b)
    {
        var pa = NodePosition(a);
        var pb = NodePosition(b);
        float tolerance = MathF.Min(0.2f, settingsCopy.agentClimb * 0.5f) + 0.02f;
        // Walk the columns the segment crosses, in cell units from cell centre to cell centre.
        float dx = (pb.X - pa.X) / cell, dz = (pb.Z - pa.Z) / cell;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float nextX = deltaX * 0.5f, nextZ = deltaZ * 0.5f;
        int dirX = stepX > 0 ? East : West, dirZ = stepZ > 0 ? North : South;
        int current = a;
        int target = nodeColumn[b];
        int guard = width + depth + 2;
        while (nodeColumn[current] != target && guard-- > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                // Through a corner: both side steps and the diagonal must be open.
                if (Link(current, dirX) < 0 || Link(current, dirZ) < 0) return false;
                current = Link(current, DiagonalOf(stepX, stepZ));
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                current = Link(current, dirX);
                nextX += deltaX;
            }
            else
            {
                current = Link(current, dirZ);
                nextZ += deltaZ;
            }
            if (current < 0) return false;
            if (MathF.Abs(nodeY[current] - HeightOnLine(pa, pb, NodePosition(current))) > tolerance) return false;
        }
        return current == b;
    }

    static float HeightOnLine(Vector3 a, Vector3 b, Vector3 p)
    {
        float lx = b.X - a.X, lz = b.Z - a.Z, len2 = lx * lx + lz * lz;
        float t = len2 > 0f ? Math.Clamp(((p.X - a.X) * lx + (p.Z - a.Z) * lz) / len2, 0f, 1f) : 0f;
        return a.Y + (b.Y - a.Y) * t;
    }

    static int DiagonalOf(int stepX, int stepZ) => (stepX, stepZ) switch
    {
        (1, 1) => 4,
        (-1, 1) => 5,
        (-1, -1) => 6,
        _ => 7,
    };

    // A binary min-heap of (key, node); stale entries are skipped when popped.
    void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapNodes[i] = heapNodes[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    int Pop()
    {
        int top = heapNodes[0];
        int lastNode = heapNodes[--heapCount];
        float lastKey = heapKeys[heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapNodes[i] = heapNodes[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapNodes[i] = lastNode;
            heapKeys[i] = lastKey;
        }
        return top;
    }
}
