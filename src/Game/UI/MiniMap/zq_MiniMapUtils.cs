using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>Finding a scene's minimaps, and placing on one.</summary>
public static class zq_MiniMapUtils
{
    /// <summary>The scene's id-th minimap (in scene order), or none when it has fewer.</summary>
    public static zq_MiniMap? GetMiniMap(int id)
    {
        var maps = EngineObject.FindObjectsOfType<zq_MiniMap>();
        return id >= 0 && id < maps.Length ? maps[id] : null;
    }

    /// <summary>A viewport point of the map camera as a position in the rectangle, from its centre.</summary>
    public static System.Numerics.Vector2 CalculateMiniMapPosition(System.Numerics.Vector3 viewport, RectTransform rect) =>
        zq_MiniMap.CalculateMiniMapPosition(viewport, rect.sizeDelta);
}
