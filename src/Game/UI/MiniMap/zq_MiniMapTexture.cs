using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The map's picture on the HUD: a left click on it marks the place of the world it shows there.</summary>
public sealed class zq_MiniMapTexture : zq_Behaviour, IPointerClickHandler
{
    public RectTransform? Area;
    public zq_MiniMap? MiniMap;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !Area || !MiniMap) return;
        MiniMap!.MarkAt(ViewportPoint(Area!, eventData.position));
    }

    /// <summary>The map camera's viewport point (0..1 from its bottom-left) under a screen point of the area.</summary>
    public static Vector2 ViewportPoint(RectTransform area, Vector2 screen)
    {
        var r = area.rect;
        var local = area.ScreenToLocal(screen) - r.center;
        return new Vector2(0.5f + local.X / MathF.Max(r.width, 1e-3f), 0.5f + local.Y / MathF.Max(r.height, 1e-3f));
    }
}
