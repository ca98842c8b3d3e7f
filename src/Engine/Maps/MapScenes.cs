using System.Numerics;

namespace Engine;

/// <summary>Scenes that show a map from its preview camera, one per map file, for tools and screenshots.</summary>
public static class MapScenes
{
    /// <summary>The maps the game ships.</summary>
    public static readonly string[] Maps = ["arena", "outpost"];

    /// <summary>Registers a scene named after each map that builds it with a camera at its preview pose and a sun.</summary>
    public static void Register(SceneRegistry registry)
    {
        foreach (var map in Maps) registry.Add(map, _ => BuildPreview(map));
    }

    public static MapInfo? BuildPreview(string map) => MapBuilder.TryBuild(map) is { } info ? AddPreview(info) : null;

    /// <summary>Builds a map already read, with its preview camera and sun.</summary>
    public static MapInfo BuildPreview(MapData map) => AddPreview(MapBuilder.Build(map));

    static MapInfo AddPreview(MapInfo info)
    {
        var pose = info.previewCamera;
        var cam = new GameObject("Preview Camera");
        cam.transform.SetPositionAndRotation(pose.position, Quaternion.Euler(pose.rotation));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = pose.fieldOfView;
        camera.tag = "MainCamera";
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        return info;
    }
}
