namespace Engine;

/// <summary>
/// Bakes the navigation grid of a loaded map and makes it <see cref="NavGrid.current"/>. Put it on the map's root
/// (beside <see cref="MapInfo"/>, whose bounds then limit the grid) or on any object of a scene with static level
/// colliders. It bakes on Start, or earlier when an agent asks for the grid first; the grid goes with the baker.
/// </summary>
public sealed class NavGridBaker : Behaviour
{
    public NavGridSettings settings = new();

    bool awake;
    bool failed;

    /// <summary>The grid this baker made, or null before the bake.</summary>
    public NavGrid? grid { get; private set; }

    protected internal override void Awake() => awake = true;

    protected internal override void Start()
    {
        if (grid is null && !failed) Bake();
    }

    /// <summary>Bakes (again) from the colliders now in the world and makes the result the current grid.</summary>
    public NavGrid? Bake()
    {
        try
        {
            grid = NavGrid.Bake(settings, GetComponent<MapInfo>()?.bounds);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            failed = true;
            Log.Error($"Navigation grid for {name} not baked: {e.Message}");
            return null;
        }
        NavGrid.current = grid;
        Log.Info($"Navigation grid for {name}: {grid.nodeCount} cells in {grid.bakeMilliseconds:0} ms");
        return grid;
    }

    protected internal override void OnDestroy()
    {
        if (grid != null) NavGrid.Release(grid);
    }

    /// <summary>Bakes the first woken baker that has not baked yet; its grid, or null.</summary>
    internal static NavGrid? BakePending()
    {
        var baker = FindObjectOfType<NavGridBaker>();
        if (baker is null || !baker.awake || baker.failed) return null;
        return baker.grid ?? baker.Bake();
    }
}
