using System.Numerics;

namespace Engine;

/// <summary>
/// Where agents can walk: a grid of square cells over the level seen from above. A column of the grid holds
/// one node per walkable floor in it (ground, a deck above, a roof), each with its floor height, and links to
/// the floors of the eight neighbouring columns the agent can step to. Baked once per map from its static
/// colliders (<see cref="Bake"/>); queried without allocating.
/// </summary>
public sealed partial class NavGrid
{
    // Link directions: the four sides, then the diagonals.
    internal static readonly int[] StepX = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] StepZ = [0, 1, 0, -1, 1, 1, -1, -1];
    internal const int East = 0, North = 1, West = 2, South = 3;

    readonly NavGridSettings settingsCopy;
    readonly float originX, originZ, cell;
    readonly int width, depth;
    // Nodes of column c are columnStart[c] .. columnStart[c + 1] - 1, lowest floor first.
    readonly int[] columnStart;
    readonly float[] nodeY;
    readonly int[] nodeColumn;
    readonly float[] nodeX, nodeZ;
    // The centre of each column along X and of each row along Z (a node's nodeX and nodeZ are these).
    readonly float[] centreX, centreZ;
    // Nodes with the same number reach each other.
    readonly int[] region;
    // A node's links, four bits a direction (direction d in bits 4d .. 4d + 3): 0 for none, else which floor of
    // the neighbouring column it leads to, counted from 1. A search reads them at every step, and packed this
    // small (4 bytes a node, not 32) they stay in the processor's cache between searches.
    readonly uint[] linkFloors;
    // Each direction's step, in columns, along X, along Z and through the column numbers, and the way back.
    readonly Direction[] directions = new Direction[8];
    // Row of a column without dividing: the column times this, shifted down 64 bits (exact below 2^32).
    readonly ulong rowMultiplier;
    // How far the floor of a node's cell rises or falls from its centre height towards its neighbours, at most.
    readonly float[] heightSpread;
    // For each column, how many rings of columns round it hold no floor (0 for a column with one).
    readonly int[] emptyRings;
    // For each column, the lowest and highest any of its floors' cells reach (empty: +inf, -inf), so a sample
    // passes over a column whose floors are all too far above or below without reading them.
    readonly FloorBand[] floorBands;

    /// <summary>Most floors one column holds: a link names one of its neighbour's floors in four bits.</summary>
    internal const int MaxFloors = 15;

    NavGrid(NavGridSettings settings, float originX, float originZ, int width, int depth, int[] columnStart, float[] nodeY)
    {
        settingsCopy = settings;
        cell = settings.cellSize;
        this.originX = originX;
        this.originZ = originZ;
        this.width = width;
        this.depth = depth;
        this.columnStart = columnStart;
        this.nodeY = nodeY;
        nodeColumn = new int[nodeY.Length];
        nodeX = new float[nodeY.Length];
        nodeZ = new float[nodeY.Length];
        centreX = new float[width];
        centreZ = new float[depth];
        for (int x = 0; x < width; x++) centreX[x] = originX + (x + 0.5f) * cell;
        for (int z = 0; z < depth; z++) centreZ[z] = originZ + (z + 0.5f) * cell;
        for (int c = 0; c < width * depth; c++)
        {
            if (columnStart[c + 1] - columnStart[c] > MaxFloors)
                throw new ArgumentException($"column {c} holds {columnStart[c + 1] - columnStart[c]} floors, more than {MaxFloors}");
            for (int n = columnStart[c]; n < columnStart[c + 1]; n++)
            {
                nodeColumn[n] = c;
                nodeX[n] = centreX[c % width];
                nodeZ[n] = centreZ[c / width];
            }
        }
        for (int d = 0; d < 8; d++)
            directions[d] = new Direction { stepX = StepX[d], stepZ = StepZ[d], columnStep = StepZ[d] * width + StepX[d], back = Opposite(d) };
        // 2^64 / width rounded up; a grid one column wide has row = column (2^64 does not fit).
        rowMultiplier = width > 1 ? ulong.MaxValue / (ulong)width + 1 : 0;
        // The links as plain node numbers are needed only while the grid is built.
        var links = BuildLinks();
        linkFloors = PackLinks(links);
        heightSpread = BuildHeightSpread(links);
        floorBands = BuildFloorBands();
        emptyRings = BuildEmptyRings();
        region = BuildRegions(links);
        (landmarkDistance, landmarkUnit) = BuildLandmarks(links);
        marks = new SearchMark[nodeY.Length];
        heap = new HeapEntry[nodeY.Length + 16];
    }

    /// <summary>A copy of the settings the grid was baked with.</summary>
    public NavGridSettings settings => settingsCopy;
    public float cellSize => cell;
    /// <summary>Columns along X and along Z.</summary>
    public int columnsX => width;
    public int columnsZ => depth;
    /// <summary>Walkable cells, counting each floor of a column.</summary>
    public int nodeCount => nodeY.Length;
    /// <summary>How long the bake took, milliseconds.</summary>
    public double bakeMilliseconds { get; private set; }

    // The grid agents use ----------------------------------------------------------------------------------

    static NavGrid? currentGrid;
    static World? currentWorld;

    /// <summary>
    /// The loaded map's grid, the one agents walk on; null when none is loaded. A <see cref="NavGridBaker"/>
    /// that has not baked yet bakes when this is first asked for. Belongs to the current world.
    /// </summary>
    public static NavGrid? current
    {
        get
        {
            if (!World.HasCurrent) return null;
            if (currentWorld != World.Current)
            {
                currentWorld = World.Current;
                currentGrid = null;
            }
            currentGrid ??= NavGridBaker.BakePending();
            return currentGrid;
        }
        set
        {
            currentWorld = World.Current;
            currentGrid = value;
        }
    }

    /// <summary>Drops the grid when it is the current one (its map is going away).</summary>
    internal static void Release(NavGrid grid)
    {
        if (currentGrid == grid) currentGrid = null;
    }

    /// <summary>The walkable point of the current grid nearest to <paramref name="point"/> within <paramref name="radius"/>.</summary>
    public static bool SamplePosition(Vector3 point, float radius, out NavGridHit hit)
    {
        if (current is { } grid) return grid.Sample(point, radius, out hit);
        hit = default;
        return false;
    }

    // Layout -------------------------------------------------------------------------------------------------

    internal Vector3 NodePosition(int node) => new(nodeX[node], nodeY[node], nodeZ[node]);

    /// <summary>The node linked to <paramref name="node"/> in a direction, or -1.</summary>
    internal int Link(int node, int direction) => Link(node, nodeColumn[node], direction);

    bool Linked(int node, int direction) => ((linkFloors[node] >> (direction * 4)) & 15) != 0;

    /// <summary>The same, for a node whose column the caller knows.</summary>
    int Link(int node, int column, int direction)
    {
        int floor = (int)(linkFloors[node] >> (direction * 4)) & 15;
        return floor == 0 ? -1 : columnStart[column + directions[direction].columnStep] + floor - 1;
    }

    struct Direction
    {
        public int stepX, stepZ, columnStep, back;
    }

    /// <summary>The row (Z) of a column; the column less the row times the width is its X.</summary>
    int RowOf(int column) => rowMultiplier == 0 ? column : (int)Math.BigMul(rowMultiplier, (ulong)(uint)column, out _);

    int ColumnX(float x) => (int)MathF.Floor((x - originX) / cell);
    int ColumnZ(float z) => (int)MathF.Floor((z - originZ) / cell);

    static int Opposite(int direction) => direction < 4 ? (direction + 2) % 4 : (direction - 2) % 4 + 4;

    int[] BuildLinks()
    {
        var result = new int[nodeY.Length * 8];
        Array.Fill(result, -1);
        float climb = settingsCopy.agentClimb + 1e-3f;
        for (int n = 0; n < nodeY.Length; n++)
        {
            int c = nodeColumn[n], x = c % width, z = c / width;
            for (int d = 0; d < 8; d++)
            {
                int nx = x + StepX[d], nz = z + StepZ[d];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int nc = nz * width + nx, best = -1;
                float bestDy = climb;
                for (int m = columnStart[nc]; m < columnStart[nc + 1]; m++)
                {
                    float dy = MathF.Abs(nodeY[m] - nodeY[n]);
                    if (dy <= bestDy) { bestDy = dy; best = m; }
                }
                result[n * 8 + d] = best;
            }
        }
        // Links go both ways, so every path can be walked back; a diagonal step also needs both side steps,
        // so paths never cut a blocked corner.
        KeepTwoWay(result, 0, 4);
        for (int n = 0; n < nodeY.Length; n++)
        {
            for (int d = 4; d < 8; d++)
            {
                int side1 = StepX[d] > 0 ? East : West, side2 = StepZ[d] > 0 ? North : South;
                if (result[n * 8 + side1] < 0 || result[n * 8 + side2] < 0) result[n * 8 + d] = -1;
            }
        }
        KeepTwoWay(result, 4, 8);
        return result;
    }

    uint[] PackLinks(int[] links)
    {
        var result = new uint[nodeY.Length];
        for (int n = 0; n < nodeY.Length; n++)
        {
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m >= 0) result[n] |= (uint)(m - columnStart[nodeColumn[m]] + 1) << (d * 4);
            }
        }
        return result;
    }

    float[] BuildHeightSpread(int[] links)
    {
        var result = new float[nodeY.Length];
        // Half a rise each way: ClampToNode follows the floor at most half a cell towards a neighbour.
        for (int n = 0; n < nodeY.Length; n++)
            result[n] = 0.5f * (MathF.Max(Rise(links, n, East), Rise(links, n, West)) + MathF.Max(Rise(links, n, North), Rise(links, n, South)));
        return result;
    }

    FloorBand[] BuildFloorBands()
    {
        var result = new FloorBand[width * depth];
        for (int c = 0; c < result.Length; c++)
        {
            var band = new FloorBand { low = float.PositiveInfinity, high = float.NegativeInfinity };
            for (int n = columnStart[c]; n < columnStart[c + 1]; n++)
            {
                // The same spread, with the same margin, as the per-floor test in NearestNode.
                float spread = heightSpread[n] * 1.001f;
                band.low = MathF.Min(band.low, nodeY[n] - spread);
                band.high = MathF.Max(band.high, nodeY[n] + spread);
            }
            result[c] = band;
        }
        return result;
    }

    struct FloorBand
    {
        public float low, high;
    }

    /// <summary>Each column's distance in columns (the larger of the two axes) to the nearest column with a floor.</summary>
    int[] BuildEmptyRings()
    {
        var result = new int[width * depth];
        var queue = new Queue<int>();
        for (int c = 0; c < result.Length; c++)
        {
            if (columnStart[c] < columnStart[c + 1]) queue.Enqueue(c);
            else result[c] = int.MaxValue;
        }
        if (queue.Count == 0) Array.Fill(result, 0);
        while (queue.Count > 0)
        {
            int c = queue.Dequeue(), x = c % width, z = c / width;
            for (int d = 0; d < 8; d++)
            {
                int nx = x + StepX[d], nz = z + StepZ[d];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int nc = nz * width + nx;
                if (result[nc] != int.MaxValue) continue;
                result[nc] = result[c] + 1;
                queue.Enqueue(nc);
            }
        }
        return result;
    }

    float Rise(int[] links, int node, int direction)
    {
        int m = links[node * 8 + direction];
        return m < 0 ? 0f : MathF.Abs(nodeY[m] - nodeY[node]);
    }

    void KeepTwoWay(int[] result, int firstDirection, int endDirection)
    {
        for (int n = 0; n < nodeY.Length; n++)
        {
            for (int d = firstDirection; d < endDirection; d++)
            {
                int m = result[n * 8 + d];
                if (m >= 0 && result[m * 8 + Opposite(d)] != n) result[n * 8 + d] = -1;
            }
        }
    }

    /// <summary>Numbers the groups of nodes that reach each other (flood fill over the links).</summary>
    int[] BuildRegions(int[] links)
    {
        var result = new int[nodeY.Length];
        Array.Fill(result, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int n = 0; n < nodeY.Length; n++)
        {
            if (result[n] >= 0) continue;
            result[n] = next;
            stack.Push(n);
            while (stack.Count > 0)
            {
                int m = stack.Pop();
                for (int d = 0; d < 8; d++)
                {
                    int k = links[m * 8 + d];
                    if (k >= 0 && result[k] < 0)
                    {
                        result[k] = next;
                        stack.Push(k);
                    }
                }
            }
            next++;
        }
        return result;
    }

    // Sampling -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (straight-line distance) within <paramref name="radius"/>.
    /// A point over a walkable cell comes back on its floor; towards a blocked neighbour it is pulled to the cell's
    /// centre line, which keeps the agent's radius clear of the wall.
    /// </summary>
    public bool Sample(Vector3 point, float radius, out NavGridHit hit)
    {
        hit = default;
        int node = NearestNode(point, radius, out var at, out float distance);
        if (node < 0) return false;
        hit = new NavGridHit { position = at, distance = distance, hit = true };
        return true;
    }

    /// <summary>The node whose walkable area comes nearest to the point within the radius, or -1.</summary>
    internal int NearestNode(Vector3 point, float radius, out Vector3 nearest, out float distance)
    {
        nearest = default;
        distance = float.PositiveInfinity;
        if (nodeY.Length == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || !(radius >= 0f)) return -1;
        radius = MathF.Min(radius, (width + depth) * cell + 1e4f);
        int cx = ColumnX(point.X), cz = ColumnZ(point.Z);
        // Rings of columns round the point's column; ring r lies at least (r - 1) cells away.
        int firstRing = Math.Max(0, Math.Max(Math.Max(-cx, cx - (width - 1)), Math.Max(-cz, cz - (depth - 1))));
        // Rings with no floor in them at all are not walked.
        if (firstRing == 0) firstRing = emptyRings[cz * width + cx];
        int lastRing = (int)MathF.Ceiling(radius / cell) + 1;
        int best = -1;
        float half = cell * 0.5f;
        // Rows and columns whose squares lie farther (seen from above) than the radius or the nearest point found
        // so far are passed over, and so are floors too far above or below it; the slack keeps rounding from
        // passing over one that would have won.
        float reach = Slack(radius);
        for (int r = firstRing; r <= lastRing; r++)
        {
            if ((r - 1) * cell > MathF.Min(distance, radius)) break;
            int z0 = Math.Max(cz - r, 0), z1 = Math.Min(cz + r, depth - 1);
            for (int z = z0; z <= z1; z++)
            {
                float gapZ = MathF.Max(0f, MathF.Abs(point.Z - (originZ + (z + 0.5f) * cell)) - half);
                if (gapZ * gapZ > reach) continue;
                bool edgeRow = z == cz - r || z == cz + r;
                int x0 = cx - r, x1 = cx + r, stepX = edgeRow ? 1 : Math.Max(1, 2 * r);
                if (edgeRow)
                {
                    x0 = Math.Max(x0, 0);
                    x1 = Math.Min(x1, width - 1);
                }
                for (int x = x0; x <= x1; x += stepX)
                {
                    if ((uint)x >= (uint)width) continue;
                    int c = z * width + x;
                    float gapX = MathF.Max(0f, MathF.Abs(point.X - centreX[x]) - half);
                    float flat = gapX * gapX + gapZ * gapZ;
                    if (flat > reach) continue;
                    // No floor of the column comes nearer in height than its band (less a millimetre against
                    // rounding, so this never passes over a floor the test below would take; empty: infinite).
                    var band = floorBands[c];
                    float gapBand = MathF.Max(point.Y - band.high, band.low - point.Y) - 1e-3f;
                    if (gapBand > 0f && flat + gapBand * gapBand > reach) continue;
                    int first = columnStart[c], end = columnStart[c + 1];
                    for (int n = first; n < end; n++)
                    {
                        // Likewise a floor that cannot come as near in height.
                        float gapY = MathF.Max(0f, MathF.Abs(point.Y - nodeY[n]) - heightSpread[n] * 1.001f - 1e-4f);
                        if (flat + gapY * gapY > reach) continue;
                        var p = ClampToNode(n, c, point);
                        float d = Vector3.Distance(p, point);
                        if (d < distance)
                        {
                            distance = d;
                            nearest = p;
                            best = n;
                            reach = MathF.Min(reach, Slack(d));
                        }
                    }
                }
            }
        }
        if (best < 0 || distance > radius)
        {
            distance = float.PositiveInfinity;
            return -1;
        }
        return best;
    }

    static float Slack(float distance)
    {
        float slack = distance * 1.001f + 1e-3f;
        return slack * slack;
    }

    /// <summary>The point of a node's walkable area nearest to <paramref name="p"/>, with the floor height there.</summary>
    Vector3 ClampToNode(int node, int column, Vector3 p)
    {
        var centre = NodePosition(node);
        float half = cell * 0.5f;
        float dx = Math.Clamp(p.X - centre.X, -half, half);
        float dz = Math.Clamp(p.Z - centre.Z, -half, half);
        int ex = Link(node, column, dx >= 0f ? East : West), ez = Link(node, column, dz >= 0f ? North : South);
        if (ex < 0) dx = 0f;
        if (ez < 0) dz = 0f;
        // Follow the floor towards the neighbours, so a point on a ramp sits on the ramp.
        float y = centre.Y;
        if (ex >= 0) y += (nodeY[ex] - centre.Y) * MathF.Abs(dx) / cell;
        if (ez >= 0) y += (nodeY[ez] - centre.Y) * MathF.Abs(dz) / cell;
        return new Vector3(centre.X + dx, y, centre.Z + dz);
    }
}
