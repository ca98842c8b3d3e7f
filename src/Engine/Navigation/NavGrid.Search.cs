using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

// Path finding: A* over the node links, then string pulling. The search buffers belong to the grid and are
// reused by every query (stamped with a search number instead of being cleared), so a query allocates nothing
// once the buffers have grown to the map.
public sealed partial class NavGrid
{
    // What a search knows of one node, eight bytes, so that the marks of a search's whole neighbourhood stay in the
    // processor's cache.
    struct SearchMark
    {
        // search << 5 | 16 once expanded | the direction of the parent (NoParent at the start); g holds this
        // search's value only while the top bits are this search's.
        public int state;
        public float g; // cost of the best walk found from the start
    }

    const int NoParent = 15;
    const int ExpandedBit = 16;


    // A key is the bits of a float that is never negative or NaN, so comparing the bits as integers orders
    // them as the floats, and more cheaply.
    struct HeapEntry
    {
        public int key;
        public int node;
    }

    readonly SearchMark[] marks;
    int search;
    HeapEntry[] heap;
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
        for (int n = reached; n >= 0; n = Parent(n)) nodePath.Add(n);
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
    /// The shortest a walk over the links can be from a node at (x, z) to the goal: the longer of the walk seen
    /// from above (straight and diagonal steps) and the landmarks' bound; a hair more, so that of equal paths the
    /// one nearer the goal is tried first. The hair also bounds how much longer than the shortest a found path
    /// can be: a thousandth.
    /// </summary>
    static float Estimate(float x, float z, Vector3 target, float landmarks)
    {
        float dx = MathF.Abs(x - target.X), dz = MathF.Abs(z - target.Z);
        // Both are finite and never negative, so a plain comparison picks what MathF.Min and Max would.
        float low = dx < dz ? dx : dz, high = dx < dz ? dz : dx;
        float flat = high + (MathF.Sqrt(2f) - 1f) * low;
        return (flat < landmarks ? landmarks : flat) * 1.001f;
    }

    /// <summary>The cost of the walk the last search found, as the search sums its steps.</summary>
    internal float lastSearchCost { get; private set; }

    /// <summary>The node a searched node was reached from, or -1 for the start.</summary>
    int Parent(int node)
    {
        int direction = marks[node].state & 15;
        return direction == NoParent ? -1 : Link(node, direction);
    }

    /// <summary>
    /// The node of a region nearest to a point on the grid (straight-line distance; of equally near ones the first
    /// in node order). Rings of columns are walked outwards from the point's column until no farther ring can hold
    /// a nearer node, which finds what a walk over every node would.
    /// </summary>
    int NearestInRegion(int wanted, Vector3 target)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        int cx = Math.Clamp(ColumnX(target.X), 0, width - 1), cz = Math.Clamp(ColumnZ(target.Z), 0, depth - 1);
        int lastRing = Math.Max(Math.Max(cx, width - 1 - cx), Math.Max(cz, depth - 1 - cz));
        for (int r = 0; r <= lastRing; r++)
        {
            // Every column of ring r lies at least r - 1/2 cells from the point seen from above; the slack keeps
            // rounding from passing over one that would have won.
            float low = (r - 1) * cell;
            if (best >= 0 && low > 0f && low * low > bestDistance * 1.001f + 1e-3f) break;
            for (int z = Math.Max(cz - r, 0); z <= Math.Min(cz + r, depth - 1); z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if ((uint)x >= (uint)width) continue;
                    int c = z * width + x;
                    for (int n = columnStart[c]; n < columnStart[c + 1]; n++)
                    {
                        if (region[n] != wanted) continue;
                        float dx = nodeX[n] - target.X, dy = nodeY[n] - target.Y, dz = nodeZ[n] - target.Z;
                        float d = dx * dx + dy * dy + dz * dz;
                        if (d < bestDistance || (d == bestDistance && n < best)) { bestDistance = d; best = n; }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// A* from start to goal. Both lie in one region, so the search always reaches the goal and returns it (the
    /// start, should it ever not).
    /// </summary>
    int Search(int start, int goal)
    {
        var marks = this.marks;
        if (++search >= int.MaxValue >> 5)
        {
            Array.Clear(marks);
            search = 1;
        }
        int open = search << 5, closed = open | ExpandedBit;
        var target = NodePosition(goal);
        ref var landmarkAt = ref MemoryMarshal.GetArrayDataReference(landmarkDistance);
        var goalLandmarks = Vector128.LoadUnsafe(ref Unsafe.Add(ref landmarkAt, goal * LandmarkCount));
        float unit = landmarkUnit;
        heapCount = 0;
        marks[start].state = open | NoParent;
        marks[start].g = 0f;
        Push(start, Estimate(nodeX[start], nodeZ[start], target, LandmarkBound(ref Unsafe.Add(ref landmarkAt, start * LandmarkCount), goalLandmarks, unit)));
        // Walked by reference: every node, column and row a link leads to lies on the grid (the bake made them).
        ref var markAt = ref MemoryMarshal.GetArrayDataReference(marks);
        ref var wayAt = ref MemoryMarshal.GetArrayDataReference(directions);
        ref var columnStartAt = ref MemoryMarshal.GetArrayDataReference(columnStart);
        ref var centreXAt = ref MemoryMarshal.GetArrayDataReference(centreX);
        ref var centreZAt = ref MemoryMarshal.GetArrayDataReference(centreZ);
        ref var nodeYAt = ref MemoryMarshal.GetArrayDataReference(nodeY);
        while (heapCount > 0)
        {
            int n = Pop();
            ref var at = ref Unsafe.Add(ref markAt, n);
            int state = at.state;
            if ((state & ~15) == closed) continue;
            at.state = state | ExpandedBit;
            if (n == goal) break;
            int column = nodeColumn[n], z = RowOf(column), x = column - z * width;
            float xn = Unsafe.Add(ref centreXAt, x), zn = Unsafe.Add(ref centreZAt, z), yn = Unsafe.Add(ref nodeYAt, n);
            // Room for every neighbour, so that the steps below push without ever growing the heap.
            if (heapCount + 8 > heap.Length) Array.Resize(ref heap, heap.Length * 2);
            float gn = at.g;
            uint floors = linkFloors[n];
            // The node this one was reached from is expanded already.
            int from = state & 15;
            if (from != NoParent) floors &= ~(15u << (from * 4));
            for (int d = 0; floors != 0; d++, floors >>= 4)
            {
                int floor = (int)(floors & 15);
                if (floor == 0) continue;
                ref readonly var way = ref Unsafe.Add(ref wayAt, d);
                int m = Unsafe.Add(ref columnStartAt, column + way.columnStep) + floor - 1;
                ref var next = ref Unsafe.Add(ref markAt, m);
                int seen = next.state & ~15;
                if (seen == closed) continue;
                // The step's length, worked out as the grid's node positions give it.
                float xm = Unsafe.Add(ref centreXAt, x + way.stepX), zm = Unsafe.Add(ref centreZAt, z + way.stepZ);
                float dx = xm - xn, dy = Unsafe.Add(ref nodeYAt, m) - yn, dz = zm - zn;
                float cost = gn + MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                if (seen == open && cost >= next.g) continue;
                next.state = open | way.back;
                next.g = cost;
                Push(m, cost + Estimate(xm, zm, target, LandmarkBound(ref Unsafe.Add(ref landmarkAt, m * LandmarkCount), goalLandmarks, unit)));
            }
        }
        int reached = (marks[goal].state & ~15) == closed ? goal : start;
        lastSearchCost = marks[reached].g;
        return reached;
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
        // The walk keeps the column it is in, so each step reads only the node's links.
        int current = a, column = nodeColumn[a];
        int target = nodeColumn[b];
        // Between two ends at one height the line's height is theirs, so a floor at that height needs no sum.
        bool level = pa.Y == pb.Y;
        int guard = width + depth + 2;
        while (column != target && guard-- > 0)
        {
            int direction;
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                // Through a corner: both side steps and the diagonal must be open.
                if (!Linked(current, dirX) || !Linked(current, dirZ)) return false;
                direction = DiagonalOf(stepX, stepZ);
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                direction = dirX;
                nextX += deltaX;
            }
            else
            {
                direction = dirZ;
                nextZ += deltaZ;
            }
            current = Link(current, column, direction);
            if (current < 0) return false;
            column += directions[direction].columnStep;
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

    // A binary min-heap of (key, node); stale entries are skipped when popped. Which of two equal keys comes out
    // first decides between equally short paths, so the order of its steps is part of what a path is. Walked by
    // reference: every index stays below heapCount, which never passes the array's length.
    // The caller makes room first.
    void Push(int node, float cost)
    {
        ref var entries = ref MemoryMarshal.GetArrayDataReference(heap);
        int key = BitConverter.SingleToInt32Bits(cost);
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            ref var parent = ref Unsafe.Add(ref entries, up);
            if (parent.key <= key) break;
            Unsafe.Add(ref entries, i) = parent;
            i = up;
        }
        Unsafe.Add(ref entries, i) = new HeapEntry { key = key, node = node };
    }

    int Pop()
    {
        ref var entries = ref MemoryMarshal.GetArrayDataReference(heap);
        int top = entries.node;
        int count = --heapCount;
        var last = Unsafe.Add(ref entries, count);
        // The slot just freed reads as larger than any key (infinity's bits), so a last child without a sibling
        // needs no test.
        Unsafe.Add(ref entries, count).key = int.MaxValue;
        nint i = 0;
        // Two levels a step while all four grandchildren are there: their keys are read with the children's, and the
        // smaller of each pair is picked by masks rather than by a branch the processor would guess half the time.
        // The entries move exactly as one level at a time would move them.
        while (4 * i + 6 <= count)
        {
            nint left = 2 * i + 1, grand = 4 * i + 3;
            int k1 = Unsafe.Add(ref entries, left).key, k2 = Unsafe.Add(ref entries, left + 1).key;
            int a1 = Unsafe.Add(ref entries, grand).key, a2 = Unsafe.Add(ref entries, grand + 1).key;
            int b1 = Unsafe.Add(ref entries, grand + 2).key, b2 = Unsafe.Add(ref entries, grand + 3).key;
            int right = k2 < k1 ? 1 : 0, mask = -right;
            nint child = left + right;
            int childKey = k1 ^ ((k1 ^ k2) & mask);
            int g1 = a1 ^ ((a1 ^ b1) & mask), g2 = a2 ^ ((a2 ^ b2) & mask);
            int lower = g2 < g1 ? 1 : 0;
            int belowKey = g1 ^ ((g1 ^ g2) & -lower);
            nint below = 2 * child + 1 + lower;
            if (childKey >= last.key) break;
            Unsafe.Add(ref entries, i) = Unsafe.Add(ref entries, child);
            i = child;
            if (belowKey >= last.key) break;
            Unsafe.Add(ref entries, i) = Unsafe.Add(ref entries, below);
            i = below;
        }
        while (true)
        {
            nint child = 2 * i + 1;
            if (child >= count) break;
            child += Unsafe.Add(ref entries, child + 1).key < Unsafe.Add(ref entries, child).key ? 1 : 0;
            ref var smaller = ref Unsafe.Add(ref entries, child);
            if (smaller.key >= last.key) break;
            Unsafe.Add(ref entries, i) = smaller;
            i = child;
        }
        if (count > 0) Unsafe.Add(ref entries, i) = last;
        return top;
    }
}
