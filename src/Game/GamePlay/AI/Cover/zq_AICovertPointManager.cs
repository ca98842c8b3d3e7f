using System.Numerics;
using Engine;

namespace TARQ.Runtime.AI;

/// <summary>
/// The scene's cover points and who may use them. A cover handed to a bot counts as used for
/// <see cref="UsageTime"/> seconds; a bot asking for a used one gets a free neighbour instead (or, with one bot
/// per cover, nothing when it has no neighbours). On waking it turns the map's cover points into bot covers.
/// </summary>
public sealed class zq_AICovertPointManager : Behaviour
{
    public const string NoCoversWarning = "There is no Cover Points for bots in this scene, bots behave will be limited.";

    public static readonly List<zq_AICoverPoint> AllCovers = new();

    public float MaxDistance = 50f;
    public float UsageTime = 10f;
    public float maxNeighbordDistance = 25f;
    public bool onlyAllowOneBotPerCover = true;
    public bool ShowGizmos = true;

    bool warned;
    bool neighboursFound;
    static zq_AICovertPointManager? instance;

    public static zq_AICovertPointManager? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_AICovertPointManager>();
            return instance;
        }
    }

    public static void Register(zq_AICoverPoint point)
    {
        if (!AllCovers.Contains(point)) AllCovers.Add(point);
        if (IsLive(instance)) instance!.neighboursFound = false;
    }

    public static void Unregister(zq_AICoverPoint point) => AllCovers.Remove(point);

    protected override void Awake()
    {
        instance = this;
        foreach (var map in FindObjectsOfType<Engine.MapInfo>())
            foreach (var source in map.coverPoints)
            {
                if (!source || source.GetComponent<zq_AICoverPoint>()) continue;
                source.gameObject.AddComponent<zq_AICoverPoint>().Crouch = source.low;
            }
    }

    protected override void OnDestroy()
    {
        AllCovers.Clear();
        if (instance == this) instance = null;
    }

    // ---- queries ----

    /// <summary>The nearest cover closer than <see cref="MaxDistance"/>, after the usage check.</summary>
    public zq_AICoverPoint? GetCloseCover(Vector3 origin) => GetCloseCover(origin, null);

    public zq_AICoverPoint? GetCloseCover(Vector3 origin, zq_AICoverPoint? exclude)
    {
        if (!HasCovers()) return null;
        return Use(Nearest(origin, exclude, MaxDistance));
    }

    public zq_AICoverPoint? GetCloseCoverForced(Vector3 origin)
    {
        if (!HasCovers()) return null;
        return Use(Nearest(origin, null, float.PositiveInfinity));
    }

    /// <summary>A random cover within the radius, else a random one of all; no usage check.</summary>
    public zq_AICoverPoint? GetCoverOnRadius(Vector3 origin, float radius)
    {
        if (!HasCovers()) return null;
        // The near ones are counted and then walked again to the drawn one, rather than collected in a list.
        int near = 0;
        foreach (var c in AllCovers)
            if (IsNear(c, origin, radius)) near++;
        zq_AICoverPoint? pick = null;
        if (near == 0) pick = AllCovers[GameRandom.Range(0, AllCovers.Count)];
        else
        {
            int n = GameRandom.Range(0, near);
            foreach (var c in AllCovers)
                if (IsNear(c, origin, radius) && n-- == 0)
                {
                    pick = c;
                    break;
                }
        }
        return pick ? pick : null;
    }

    static bool IsNear(zq_AICoverPoint c, Vector3 origin, float radius) => c && Vector3.Distance(c.Position, origin) <= radius;

    bool HasCovers()
    {
        AllCovers.RemoveAll(c => !c);
        if (AllCovers.Count > 0) return true;
        // Once per scene: a map without covers would otherwise say so on every decision.
        if (!warned) Log.Warning(NoCoversWarning);
        warned = true;
        return false;
    }

    static zq_AICoverPoint? Nearest(Vector3 origin, zq_AICoverPoint? exclude, float maxDistance)
    {
        zq_AICoverPoint? best = null;
        float bestDistance = maxDistance;
        foreach (var cover in AllCovers)
        {
            if (cover == exclude) continue;
            float d = Vector3.Distance(cover.Position, origin);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = cover;
            }
        }
        return best;
    }

    /// <summary>The usage check: a recently used cover gives way to a free neighbour; the cover handed out is marked used now.</summary>
    zq_AICoverPoint? Use(zq_AICoverPoint? cover)
    {
        if (cover is null) return null;
        FindNeighbours();
        float now = Time.time;
        if (now - cover.lastUseTime < UsageTime)
        {
            var neighbours = cover.NeighbordPoints;
            neighbours.RemoveAll(n => !n);
            zq_AICoverPoint? free = null;
            foreach (var n in neighbours)
                if (now - n.lastUseTime >= UsageTime)
                {
                    free = n;
                    break;
                }
            if (free is not null) cover = free;
            else if (neighbours.Count > 0) cover = neighbours[GameRandom.Range(0, neighbours.Count)];
            else if (onlyAllowOneBotPerCover) return null;
        }
        cover.lastUseTime = now;
        return cover;
    }

    /// <summary>Neighbours not set by hand are the covers within <see cref="maxNeighbordDistance"/>, nearest first.</summary>
    void FindNeighbours()
    {
        if (neighboursFound) return;
        neighboursFound = true;
        foreach (var cover in AllCovers)
        {
            if (cover.NeighbordPoints.Count > 0) continue;
            cover.NeighbordPoints.AddRange(AllCovers
                .Where(o => o != cover && Vector3.Distance(o.Position, cover.Position) <= maxNeighbordDistance)
                .OrderBy(o => Vector3.Distance(o.Position, cover.Position)));
        }
    }
}
