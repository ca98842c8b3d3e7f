using Engine;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// What changes round the map between its two sizes: the frame and backing of the small map, those of the
/// full-screen map, and the decorations that only the small map wears (the compass strip).
/// </summary>
public sealed class zq_MaskHelper : zq_Behaviour
{
    public GameObject? MiniMapMask, WorldMapMask;
    /// <summary>The backing under the picture, in both sizes.</summary>
    public GameObject? Background;
    public GameObject? MiniMapBackGround, WorldMapBackGround;
    /// <summary>Where circle areas go: under the icons, clipped with them.</summary>
    public Transform? MaskIconRoot;
    public readonly List<GameObject> OnFullScreenDisable = new();

    public bool isFullScreenMode { get; private set; }

    public void OnChange(bool fullScreen)
    {
        isFullScreenMode = fullScreen;
        Set(MiniMapMask, !fullScreen);
        Set(MiniMapBackGround, !fullScreen);
        Set(WorldMapMask, fullScreen);
        Set(WorldMapBackGround, fullScreen);
        Set(Background, true);
        foreach (var go in OnFullScreenDisable) Set(go, !fullScreen);
    }

    static void Set(GameObject? go, bool active)
    {
        if (go && go!.activeSelf != active) go.SetActive(active);
    }
}
