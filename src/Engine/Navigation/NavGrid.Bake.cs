using System.Diagnostics;
using System.Numerics;

namespace Engine;

// Baking: every column of the grid is probed with two vertical rays through the level's static colliders,
// one from above and one from below. Each collider the rays cross is one solid from its lowest to its highest
// point on that line (true of boxes, ramps and cylinders). The top of a solid is a floor when it is flat
// enough, not inside another solid, has the agent's height free above it, and has no level collider within
// the agent's radius between climb height and head height (a few sphere overlaps, which also catch walls
// thinner than a cell). Ladders are triggers and doors are left out by layer (see NavGridSettings), so
// neither adds or blocks a floor.
public sealed partial class NavGrid
{
    const int MaxColumns = 1 << 22;
    const float Touch = 0.01f;

    struct Solid
    {
        public float bottom, top, topNormalY;
        public Collider collider;
    }

    /// <summary>
    /// Bakes a grid from the static colliders now in the world: enabled, not triggers, not on a rigid body or a
    /// character, on <see cref="NavGridSettings.layerMask"/>. <paramref name="area"/> limits it (a map's bounds);
    /// without it the grid covers every such collider.
    /// </summary>
    public static NavGrid Bake(NavGridSettings? settings = null, MapBounds? area = null)
    {
        var watch = Stopwatch.StartNew();
        var s = Copy(settings ?? new NavGridSettings());
        s.Validate();
        Physics.SyncTransforms();

        if (!LevelBounds(s.layerMask, out var min, out var max))
        {
            Log.Warning("Navigation grid: no level colliders to bake from");
            return Empty(s, watch);
        }
        if (area != null)
        {
            min = Vector3.Max(min, area.min);
            max = Vector3.Min(max, area.max);
        }
        if (max.X <= min.X || max.Z <= min.Z || max.Y < min.Y)
        {
            Log.Warning("Navigation grid: the area holds no level colliders");
            return Empty(s, watch);
        }

        float cell = s.cellSize;
        long wide = (long)MathF.Ceiling((max.X - min.X) / cell), deep = (long)MathF.Ceiling((max.Z - min.Z) / cell);
        if (wide * deep > MaxColumns)
            throw new InvalidOperationException($"Navigation grid of {wide} x {deep} cells is too large; use a larger cell or a smaller area");
        int width = (int)Math.Max(1, wide), depth = (int)Math.Max(1, deep);

        var probe = new ColumnProbe(s, min.Y - 1f, max.Y + 1f);
        var columnStart = new int[width * depth + 1];
        var heights = new List<float>(width * depth);
        int crowdedColumns = 0;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                columnStart[c] = heights.Count;
                probe.Floors(min.X + (x + 0.5f) * cell, min.Z + (z + 0.5f) * cell, heights);
                int extra = heights.Count - columnStart[c] - MaxFloors;
                if (extra <= 0) continue;
                heights.RemoveRange(heights.Count - extra, extra);
                crowdedColumns++;
            }
        }
        columnStart[width * depth] = heights.Count;
        if (crowdedColumns > 0)
            Log.Warning($"Navigation grid: {crowdedColumns} columns hold more than {MaxFloors} floors; only their lowest {MaxFloors} are walkable");

        var grid = new NavGrid(s, min.X, min.Z, width, depth, columnStart, heights.ToArray());
        grid.bakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return grid;
    }

    static NavGrid Empty(NavGridSettings s, Stopwatch watch) =>
        new(s, 0f, 0f, 0, 0, [0], []) { bakeMilliseconds = watch.Elapsed.TotalMilliseconds };

    static NavGridSettings Copy(NavGridSettings s) => new()
    {
        cellSize = s.cellSize, agentRadius = s.agentRadius, agentHeight = s.agentHeight,
        agentClimb = s.agentClimb, maxSlope = s.maxSlope, layerMask = s.layerMask,
    };

    /// <summary>Whether a collider is part of the static level the grid is baked from.</summary>
    internal static bool IsLevel(Collider c, int layerMask) =>
        !c.isTrigger && c.attachedRigidbody is null && c is not CharacterController && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    static bool LevelBounds(int layerMask, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!c.isActiveAndEnabled || !IsLevel(c, layerMask)) continue;
            min = Vector3.Min(min, c.boundsMin);
            max = Vector3.Max(max, c.boundsMax);
            any = true;
        }
        return any;
    }

    /// <summary>Finds the floors of one column; its buffers are reused column after column.</summary>
    sealed class ColumnProbe(NavGridSettings s, float bottomY, float topY)
    {
        readonly RaycastHit[] down = new RaycastHit[64];
        readonly RaycastHit[] up = new RaycastHit[64];
        readonly Collider[] touching = new Collider[16];
        readonly Solid[] solids = new Solid[128];
        readonly float minNormalY = MathF.Cos(s.maxSlope * MathF.PI / 180f) - 1e-4f;

        public void Floors(float x, float z, List<float> into)
        {
            int count = Solids(x, z);
            int first = into.Count;
            for (int i = 0; i < count; i++)
            {
                ref readonly var floor = ref solids[i];
                if (floor.topNormalY < minNormalY) continue;
                float y = floor.top;
                if (!Free(i, count, y)) continue;
                if (Duplicate(into, first, y)) continue;
                if (Crowded(new Vector3(x, y, z))) continue;
                Insert(into, first, y);
            }
        }

        /// <summary>The solids the column crosses, each from its lowest to its highest point.</summary>
        int Solids(float x, float z)
        {
            float span = topY - bottomY;
            int nDown = Physics.RaycastNonAlloc(new Vector3(x, topY, z), -Vector3.UnitY, down, span, s.layerMask, QueryTriggerInteraction.Ignore);
            int nUp = Physics.RaycastNonAlloc(new Vector3(x, bottomY, z), Vector3.UnitY, up, span, s.layerMask, QueryTriggerInteraction.Ignore);
            int count = 0;
            for (int i = 0; i < nDown && count < solids.Length; i++)
            {
                var c = down[i].collider!;
                if (!IsLevel(c, s.layerMask)) continue;
                float top = down[i].point.Y, bottom = top;
                for (int k = 0; k < nUp; k++)
                    if (up[k].collider == c) { bottom = MathF.Min(top, up[k].point.Y); break; }
                solids[count++] = new Solid { top = top, bottom = bottom, topNormalY = down[i].normal.Y, collider = c };
            }
            // Undersides seen only from below (a ceiling with no top in reach) still bound the headroom.
            for (int k = 0; k < nUp && count < solids.Length; k++)
            {
                var c = up[k].collider!;
                if (!IsLevel(c, s.layerMask) || SeenFromAbove(c, nDown)) continue;
                solids[count++] = new Solid { top = up[k].point.Y, bottom = up[k].point.Y, topNormalY = -1f, collider = c };
            }
            return count;
        }

        bool SeenFromAbove(Collider c, int nDown)
        {
            for (int i = 0; i < nDown; i++) if (down[i].collider == c) return true;
            return false;
        }

        /// <summary>Not inside another solid, and the agent's height free above.</summary>
        bool Free(int self, int count, float y)
        {
            for (int j = 0; j < count; j++)
            {
                if (j == self) continue;
                ref readonly var other = ref solids[j];
                if (other.bottom <= y + Touch && other.top > y + Touch) return false; // buried
                if (other.bottom > y + Touch && other.bottom - y < s.agentHeight) return false; // too low a ceiling
            }
            return true;
        }

        /// <summary>Whether a level collider lies within the agent's radius between climb and head height.</summary>
        bool Crowded(Vector3 floor)
        {
            float r = s.agentRadius;
            if (r <= 0f) return false;
            float low = floor.Y + s.agentClimb + r + Touch, high = floor.Y + s.agentHeight - r;
            if (high < low) high = low;
            int spheres = 1 + (int)MathF.Ceiling((high - low) / r);
            for (int i = 0; i < spheres; i++)
            {
                float y = spheres == 1 ? low : low + (high - low) * i / (spheres - 1);
                int n = Physics.OverlapSphereNonAlloc(new Vector3(floor.X, y, floor.Z), r, touching, s.layerMask, QueryTriggerInteraction.Ignore);
                for (int k = 0; k < n; k++)
                    if (IsLevel(touching[k], s.layerMask)) return true;
            }
            return false;
        }

        static bool Duplicate(List<float> into, int first, float y)
        {
            for (int i = first; i < into.Count; i++) if (MathF.Abs(into[i] - y) <= Touch) return true;
            return false;
        }

        static void Insert(List<float> into, int first, float y)
        {
            int at = into.Count;
            while (at > first && into[at - 1] > y) at--;
            into.Insert(at, y);
        }
    }
}
