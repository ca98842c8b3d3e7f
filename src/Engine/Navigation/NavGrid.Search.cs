using System.Numerics;

namespace Engine;

// Path finding: A* over the node links, then string pulling. The search buffers belong to the grid and are
// reused by every query (stamped with a search number instead of being cleared), so a query allocates nothing
// once the buffers have grown to the map.
public sealed partial class NavGrid
{
    // What a search knows of one node, kept together so that a step touches one place in memory per neighbour.
    struct SearchMark
    {
        public int state;  // 2 * search when g, h and parent hold this search's values, 2 * search + 1 once expanded
        public float g;    // cost of the best walk found from the start
        public float h;    // the estimate to the goal, worked out once per search
        public int parent;
    }

    internal struct LinkStep
    {
        public int node; // the linked node, or -1
        public float cost;
    }

    struct HeapEntry
    {
        public float key;
        public int node;
    }

    readonly SearchMark[] marks;
    int search;
    HeapEntry[] heap;
    int heapCount;
    int warmed;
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
        for (int n = reached; n >= 0; n = marks[n].parent) nodePath.Add(n);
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
        var marks = this.marks;
        if (++search >= int.MaxValue / 2)
        {
            Array.Clear(marks);
            search = 1;
        }
        int open = 2 * search, closed = open + 1;
        var target = NodePosition(goal);
        heapCount = 0;
        ref var first = ref marks[start];
        first.state = open;
        first.g = 0f;
        first.h = Estimate(start, target);
        first.parent = -1;
        Push(start, first.h);
        int nearest = start;
        float nearestH = float.PositiveInfinity;
        var steps = this.steps;
        int warm = 0;
        while (heapCount > 0)
        {
            int n = Pop();
            ref var at = ref marks[n];
            if (at.state == closed) continue;
            at.state = closed;
            if (n == goal) break;
            if (at.h < nearestH) { nearestH = at.h; nearest = n; }
            float gn = at.g;
            var links = steps.AsSpan(n * 8, 8);
            for (int d = 0; d < links.Length; d++)
            {
                var step = links[d];
                int m = step.node;
                if (m < 0) continue;
                ref var next = ref marks[m];
                if (next.state == closed) continue;
                float cost = gn + step.cost;
                if (next.state == open)
                {
                    if (cost >= next.g) continue;
                }
                else
                {
                    next.state = open;
                    next.h = Estimate(m, target);
                    // Read the new node's links now, beside the other reads under way: it may well be expanded
                    // soon, and on a map of this size waiting for them then is much of what a step costs.
                    warm += steps[m * 8].node;
                }
                next.g = cost;
                next.parent = n;
                Push(m, cost + next.h);
            }
        }
        // Kept, so that the reads above are not left out as unused.
        warmed = warm;
        return marks[goal].state == closed ? goal : nearest;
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
        // Between two ends at one height the line's height is theirs, so a floor at that height needs no sum.
        bool level = pa.Y == pb.Y;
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
            float y = nodeY[current];
            if (level && y == pa.Y) continue;
            if (MathF.Abs(y - HeightOnLine(pa, pb, NodePosition(current))) > tolerance) return false;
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
        if (heapCount == heap.Length) Array.Resize(ref heap, heapCount * 2);
        var entries = heap;
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (entries[up].key <= key) break;
            entries[i] = entries[up];
            i = up;
        }
        entries[i] = new HeapEntry { key = key, node = node };
    }

    int Pop()
    {
        var entries = heap;
        int top = entries[0].node;
        int count = --heapCount;
        var last = entries[count];
        // The slot just freed reads as larger than any key, so a last child without a sibling needs no test.
        entries[count].key = float.PositiveInfinity;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            child += entries[child + 1].key < entries[child].key ? 1 : 0;
            if (entries[child].key >= last.key) break;
            entries[i] = entries[child];
            i = child;
        }
        if (count > 0) entries[i] = last;
        return top;
    }
}
