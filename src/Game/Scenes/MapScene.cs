using Engine;

/// <summary>
/// A match map's scene: the map built from its file (content/maps/&lt;scene name&gt;.json) with a camera at its
/// preview pose. The match itself comes with the game manager; until then the scene just closes the loading panel.
/// </summary>
public static class MapScene
{
    public static Action<Scene> Builder(TARQ.Runtime.MapInfo map) => _ => Build(map);

    static void Build(TARQ.Runtime.MapInfo map)
    {
        if (MapScenes.BuildPreview(map.RealSceneName) is null)
        {
            // The map file is missing or broken (already logged): still a scene the player can leave.
            PlaceholderScene.Build(map.ShowName.ToUpperInvariant());
            return;
        }
        new GameObject("Scene Ready").AddComponent<CloseLoadingPanelOnStart>();
    }
}
