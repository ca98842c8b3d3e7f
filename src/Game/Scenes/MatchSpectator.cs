using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The match scene's spectator mode and its overlay. Made before the room settings, so that a player who chose to
/// spectate in the waiting room is already spectating when the automatic team choice is considered.
/// </summary>
public static class MatchSpectator
{
    public const string Hint = "WASD FLY   Q / E UP AND DOWN   SHIFT FAST   SPACE FREES THE MOUSE   ESCAPE TO PLAY";

    public static zq_SpectatorMode Build()
    {
        var kit = new HudKit(Screen.height, Screen.width);
        var canvas = UIObject.Create<Canvas>("Spectator Overlay", null);
        var mode = canvas.gameObject.AddComponent<zq_SpectatorMode>();
        var content = HudKit.Node("Content", canvas.transform);
        content.rectTransform.Stretch();
        var banner = kit.Box("Banner", content.transform, HudKit.Panel);
        kit.At(banner.gameObject, new Vector2(0.5f, 0f), 1100, 96, 0, 40); // at the bottom, clear of the room header and the kill feed
        var title = kit.Label("Title", banner.transform, "SPECTATING", 34, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(title.gameObject, new Vector2(0.5f, 1f), 1060, 50, 0, -4);
        var hint = kit.Label("Hint", banner.transform, Hint, 18, TextAnchor.MiddleCenter, HudKit.Muted);
        kit.At(hint.gameObject, new Vector2(0.5f, 0f), 1060, 34, 0, 6);
        mode.content = content;
        return mode;
    }
}
