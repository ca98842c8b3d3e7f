using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>A headless world with level boxes or a small map, a baked grid and agents on it.</summary>
internal sealed class NavScene : IDisposable
{
    public readonly EngineHost Host = EngineHost.ForTests();

    public static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("repository root not found");
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size, float yaw = 0f, string layer = "Environment")
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer(layer) };
        go.transform.SetPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A square floor whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 40f) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    public static NavGrid Bake(NavGridSettings? settings = null)
    {
        var grid = NavGrid.Bake(settings);
        NavGrid.current = grid;
        return grid;
    }

    public static NavAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = speed;
        return agent;
    }

    /// <summary>Builds a map from solids and markers with a baker on its root, and runs the frame that bakes it.</summary>
    public MapInfo Map(IEnumerable<MapSolid> solids, IEnumerable<MapMarker>? markers = null)
    {
        var data = new MapData { name = "test" };
        data.bounds = new MapBounds { min = new(-30f, -5f, -30f), max = new(30f, 20f, 30f) };
        data.solids.Add(new MapSolid { name = "Ground", position = new(0f, -0.5f, 0f), size = new(60f, 1f, 60f), layer = "Environment" });
        data.solids.AddRange(solids);
        if (markers != null) data.markers.AddRange(markers);
        var info = MapBuilder.Build(data);
        info.gameObject.AddComponent<NavGridBaker>();
        Host.Frame();
        return info;
    }

    /// <summary>Builds a shipped map from the repository's content with a baker on its root, and runs the frame that bakes it.</summary>
    public MapInfo ShippedMap(string name)
    {
        ContentPaths.Root = RepoContent();
        var info = MapBuilder.TryBuild(name)!;
        info.gameObject.AddComponent<NavGridBaker>();
        Host.Frame();
        return info;
    }

    public static MapSolid Solid(Vector3 centre, Vector3 size, SolidShape shape = SolidShape.Box, float yaw = 0f) =>
        new() { shape = shape, position = centre, size = size, rotation = new Vector3(0f, yaw, 0f), layer = "Environment" };

    /// <summary>Runs frames until the agent has no path; the number of frames it took, or -1.</summary>
    public int WalkToEnd(NavAgent agent, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (!agent.hasPath) return i;
            Host.Frame();
        }
        return agent.hasPath ? -1 : maxFrames;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => Host.Dispose();
}
