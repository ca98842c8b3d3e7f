using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the current <see cref="NavGrid"/>. The object's position is the agent's feet; the agent
/// moves it along the path in Update (scaled time) and never touches its rotation, which stays the caller's.
/// Paths are found at once: <see cref="pathPending"/> is always false.
/// <para>
/// <see cref="hasPath"/> becomes true when <see cref="SetDestination"/> succeeds. It clears on arrival (the first
/// Update in which <see cref="remainingDistance"/> is at most <see cref="stoppingDistance"/>, also the end of a
/// partial path), on failure (a <see cref="SetDestination"/> that returns false, or the grid it was found on being
/// replaced or unloaded), and on <see cref="ResetPath"/>, <see cref="Warp"/> and disabling the agent.
/// <see cref="isStopped"/> keeps the path and only holds the agent still.
/// </para>
/// <para>
/// The agent does not collide: with <see cref="bodyLayers"/> set it holds, path kept, rather than step nearer
/// than <see cref="bodyDistance"/> to a body on those layers (players, other agents).
/// </para>
/// </summary>
public sealed class NavAgent : Behaviour
{
    const float ArriveTolerance = 1e-3f;
    // How far a destination may drift from where its path was searched before it is searched anew, metres.
    const float RetargetRadius = 2f;
    // A path is kept while its destination has drifted less than this share of the way still to walk.
    const float RetargetShare = 0.25f;

    /// <summary>Top speed, m/s.</summary>
    public float speed = 3.5f;
    /// <summary>How fast the agent gets up to speed, m/s²; 0 or less starts and stops at once.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops this far (along the path) before its destination.</summary>
    public float stoppingDistance;
    /// <summary>How far <see cref="SetDestination"/> and <see cref="Warp"/> look for a walkable point round what they are given, metres.</summary>
    public float sampleRadius = 10f;
    /// <summary>
    /// Layers of the bodies (players, other agents) the agent does not walk into; Nothing, the default, walks
    /// through everything. Layers the collision table keeps apart from the agent's own are passed through too.
    /// </summary>
    public int bodyLayers = LayerMask.Nothing;
    /// <summary>
    /// How near, measured flat, the agent's position comes to another body's surface: a step that would bring it
    /// nearer than this to one it is not already moving away from is not taken (the path is kept), metres.
    /// </summary>
    public float bodyDistance = 0.7f;
    /// <summary>Height of the agent's own body above its position: bodies above or below it are not in its way, metres.</summary>
    public float bodyHeight = 1.8f;

    readonly List<Vector3> path = new();
    NavGrid? pathGrid;
    float currentSpeed;
    bool warnedNoGrid;
    Vector3 searchedEnd;

    /// <summary>The walkable point the current or last path was asked to reach.</summary>
    public Vector3 destination { get; private set; }

    /// <summary>Whether the agent has a path it is following (or holding on while stopped).</summary>
    public bool hasPath { get; private set; }

    /// <summary>Always false: paths are found within <see cref="SetDestination"/>.</summary>
    public bool pathPending => false;

    /// <summary>
    /// Whether the last <see cref="SetDestination"/> found a path that reaches the destination: false for a partial
    /// path and after a failed request; kept through arrival, <see cref="ResetPath"/> and <see cref="Warp"/>.
    /// </summary>
    public bool pathComplete { get; private set; }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool isStopped { get; set; }

    /// <summary>The agent's displacement over the last Update divided by its frame time; zero while not moving.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>
    /// The rest of the path: the agent's position first, then each corner still ahead, the last being where the
    /// path ends. Empty without a path.
    /// </summary>
    public IReadOnlyList<Vector3> corners
    {
        get
        {
            RefreshStart();
            return path;
        }
    }

    /// <summary>Distance left along the path, metres; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            RefreshStart();
            return PathLength();
        }
    }

    /// <summary>
    /// Finds a path to the walkable point nearest to <paramref name="target"/> (within <see cref="sampleRadius"/>).
    /// True when a path was found, also a partial one; false, with the path cleared, when the agent is disabled,
    /// no grid is loaded, the agent or the target is not near the grid, or the target is not a finite point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled) return Fail();
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"{name}: destination {target} is not a point; ignored");
            return Fail();
        }
        var grid = NavGrid.current;
        if (grid is null)
        {
            if (!warnedNoGrid) Log.Warning($"{name}: no navigation grid is loaded");
            warnedNoGrid = true;
            return Fail();
        }
        if (!grid.Sample(target, sampleRadius, out var hit)) return Fail();
        // A target that moved a little from where the path was searched keeps the path with its end moved,
        // when the last leg can walk straight there; bots chasing a player ask for a new destination every frame.
        // A straight path (start and end only) stays the shortest however far the end moves.
        if (hasPath && pathGrid == grid)
        {
            RefreshStart();
            float drift = Vector3.DistanceSquared(hit.position, searchedEnd);
            if (pathComplete && (path.Count == 2 || drift <= RetargetRadius * RetargetRadius) && grid.TryMoveEnd(path, hit.position))
            {
                destination = hit.position;
                return true;
            }
            // Far from its end, a path to where the target was a moment ago still leads the right way: it is kept
            // and searched anew once the way left is short beside how far the target has gone.
            float keep = RetargetShare * PathLength();
            if (drift <= keep * keep)
            {
                destination = hit.position;
                return true;
            }
        }
        var status = grid.FindPath(transform.position, hit.position, path);
        if (status == NavPathStatus.Invalid) return Fail();
        pathGrid = grid;
        destination = hit.position;
        searchedEnd = hit.position;
        hasPath = true;
        pathComplete = status == NavPathStatus.Complete;
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        path.Clear();
        pathGrid = null;
        hasPath = false;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>
    /// Puts the agent on the walkable point nearest to <paramref name="position"/> (within <see cref="sampleRadius"/>)
    /// and drops its path. False, leaving the agent where it was, when there is no such point.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (NavGrid.current is not { } grid || !grid.Sample(position, sampleRadius, out var hit)) return false;
        ResetPath();
        transform.position = hit.position;
        return true;
    }

    protected internal override void OnDisable() => ResetPath();

    protected internal override void Update()
    {
        if (!hasPath)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (pathGrid != NavGrid.current)
        {
            // The map changed under the path.
            ResetPath();
            pathComplete = false;
            return;
        }

        var start = transform.position;
        path[0] = start;
        float toStop = PathLength() - MathF.Max(0f, stoppingDistance);
        float dt = Time.deltaTime;
        if (toStop <= ArriveTolerance)
        {
            Arrive();
            velocity = Vector3.Zero;
            return;
        }
        if (isStopped || dt <= 0f)
        {
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        float top = MathF.Max(0f, speed);
        if (acceleration > 0f)
        {
            // Speed up towards the top speed, and brake so as to come to rest at the stopping point.
            currentSpeed = MathF.Min(Mathf.MoveTowards(currentSpeed, top, acceleration * dt), MathF.Sqrt(2f * acceleration * toStop));
        }
        else currentSpeed = top;

        float step = MathF.Min(currentSpeed * dt, toStop);
        var position = Advance(start, step, out int passed);
        if (bodyLayers != LayerMask.Nothing && Crowds(start, position))
        {
            // Held where it is, path kept: the body in the way moves on, or the caller picks another way.
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }
        path.RemoveRange(1, passed);
        transform.position = position;
        path[0] = position;
        velocity = (position - start) / dt;
        if (toStop - step <= ArriveTolerance) Arrive();
    }

    // How far under the agent's feet a body still counts as in its way, metres.
    const float FeetSlack = 0.1f;
    // Room for the parts of a few bodies (a mannequin is a collider a bone).
    static readonly Collider[] nearBodies = new Collider[64];

    /// <summary>Whether moving from <paramref name="from"/> to <paramref name="to"/> brings the agent too near another body.</summary>
    bool Crowds(Vector3 from, Vector3 to)
    {
        float height = MathF.Max(0f, bodyHeight);
        var up = new Vector3(0f, height * 0.5f, 0f);
        // Only a body whose nearest point lies in the upright cylinder tested below (nearer than bodyDistance flat,
        // from a little under the feet to the top of the head) can be in the way, so the query asks for the
        // smallest sphere round that cylinder (a hair larger, for rounding), not more.
        float reach = MathF.Max(0f, bodyDistance), halfHeight = (height + FeetSlack) * 0.5f;
        var middle = to + new Vector3(0f, (height - FeetSlack) * 0.5f, 0f);
        float radius = MathF.Sqrt(reach * reach + halfHeight * halfHeight) + 1e-3f;
        // A body falling under physics (a ragdoll) is a thing on the floor, not someone standing there.
        int found = Physics.OverlapStandingNonAlloc(middle, radius, nearBodies, bodyLayers, QueryTriggerInteraction.Ignore, transform);
        bool crowded = false;
        for (int i = 0; i < found && !crowded; i++)
        {
            var body = nearBodies[i];
            if (Physics.GetIgnoreLayerCollision(gameObject.layer, body.gameObject.layer)) continue;
            var there = body.ClosestPoint(to + up);
            if (there.Y < to.Y - FeetSlack || there.Y > to.Y + bodyHeight) continue;
            float after = FlatDistance(there, to);
            crowded = after < bodyDistance && after < FlatDistance(body.ClosestPoint(from + up), from) - 1e-4f;
        }
        Array.Clear(nearBodies, 0, found);
        return crowded;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>Where a step along the path ends, and how many corners it passes (dropped once the step is taken).</summary>
    Vector3 Advance(Vector3 position, float step, out int passed)
    {
        passed = 0;
        while (step > 0f && 1 + passed < path.Count)
        {
            var next = path[1 + passed];
            float length = Vector3.Distance(position, next);
            if (length <= step)
            {
                position = next;
                step -= length;
                passed++;
                continue;
            }
            position += (next - position) * (step / length);
            step = 0f;
        }
        return position;
    }

    void Arrive()
    {
        path.Clear();
        pathGrid = null;
        hasPath = false;
        currentSpeed = 0f;
    }

    bool Fail()
    {
        ResetPath();
        pathComplete = false;
        return false;
    }

    void RefreshStart()
    {
        if (path.Count > 0) path[0] = transform.position;
    }

    float PathLength()
    {
        float total = 0f;
        for (int i = 1; i < path.Count; i++) total += Vector3.Distance(path[i - 1], path[i]);
        return total;
    }
}
