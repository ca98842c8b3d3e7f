using Engine;
using TARQ.Runtime;

/// <summary>
/// A match map's scene. Until the match scene itself is built here, it holds the camera and closes the
/// loading panel, so the lobby's start leads somewhere.
/// </summary>
public static class MapScene
{
    public static Action<Scene> Builder(TARQ.Runtime.MapInfo map) => _ => PlaceholderScene.Build(map.ShowName.ToUpperInvariant());
}
