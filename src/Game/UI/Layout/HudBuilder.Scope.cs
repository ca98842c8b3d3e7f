/*
 * Builds the sniper view as one hidden content node holding the picture, two black side bars and
 * the distance text. The component sits on the outer holder, so switching the content off leaves
 * it active.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

public static partial class HudBuilder
{
    /// <summary>The scope overlay: the square scope picture at full height, black beside it, the distance under the reticle.</summary>
    public static zq_ScopeUI BuildScope(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Scope", parent);
        holder.rectTransform.Stretch();
        var ui = holder.AddComponent<zq_ScopeUI>();
        var content = HudKit.Node("Content", holder.transform);
        content.rectTransform.Stretch();
        ui.scopeAlpha = content.AddComponent<CanvasGroup>();
        ui.scopeAlpha.alpha = 0f;
        ui.scopeImage = kit.Box("Scope Image", content.transform, Color.white);
        kit.At(ui.scopeImage.gameObject, Centre, 1080, 1080);
        foreach (var (name, side) in new[] { ("Left", 0f), ("Right", 1f) })
        {
            // With side 0 the bar spans anchors 0 to 0.5 and stops 540 units short of the centre;
            // with side 1 it spans 0.5 to 1 and starts 540 past it. That is half of the 1080
            // picture, so at 1920 by 1080 each bar is 420 wide.
            var bar = kit.Box(name, content.transform, Color.black).rectTransform;
            bar.anchorMin = new Vector2(side * 0.5f + (1f - side) * 0f, 0f);
            bar.anchorMax = new Vector2(side + (1f - side) * 0.5f, 1f);
            bar.offsetMin = new Vector2(side > 0f ? kit.S(540) : 0f, 0f);
            bar.offsetMax = new Vector2(side > 0f ? 0f : -kit.S(540), 0f);
        }
        ui.distanceText = kit.Label("Distance", content.transform, "", 18, TextAnchor.MiddleCenter, new Color(0.9f, 0.9f, 0.9f, 1f));
        kit.At(ui.distanceText.gameObject, Centre, 160, 28, 60, -60);
        ui.content = content;
        content.SetActive(false);
        return ui;
    }
}
