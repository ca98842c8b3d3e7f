/*
 * Builds two mirrored boxes, one to each side of the top centre, and hands their flags and capture
 * counts to zq_CaptureOfFlagUI. The component sits on the holder, which stays active, while the
 * Content below it starts hidden and can be switched alone.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The capture-the-flag panel: where the team scores stand in the other team modes, each team's flag and captures.
public static partial class HudBuilder
{
    static zq_CaptureOfFlagUI BuildFlagScores(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Flag Scores", parent);
        kit.Fill(holder);
        var ui = holder.AddComponent<zq_CaptureOfFlagUI>();
        var content = HudKit.Node("Content", holder.transform);
        kit.Fill(content);
        ui.Content = content;
        (ui.Team1FlagImage, ui.Team1ScoreText) = FlagBox(kit, content.transform, "Team1", -135, flagOnLeft: true);
        (ui.Team2FlagImage, ui.Team2ScoreText) = FlagBox(kit, content.transform, "Team2", 135, flagOnLeft: false);
        content.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Puts the flag at the box's outer edge and the count at its inner one. Offsets change sign
    /// with the side, so both point inwards: 8 from the left edge, -8 from the right.
    /// </summary>
    static (Graphic, Text) FlagBox(HudKit kit, Transform parent, string name, float x, bool flagOnLeft)
    {
        var box = kit.Box(name, parent, HudKit.PanelSolid);
        kit.At(box.gameObject, Top, 116, 64, x, -20);
        var flag = kit.Icon("Flag", box.transform, "flag");
        kit.At(flag.gameObject, flagOnLeft ? new Vector2(0f, 0.5f) : new Vector2(1f, 0.5f), 40, 40, flagOnLeft ? 8 : -8, 0);
        var text = kit.Label("Captures", box.transform, "0", 38, flagOnLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        kit.At(text.gameObject, flagOnLeft ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f), 60, 64, flagOnLeft ? -10 : 10, 0);
        return (flag, text);
    }
}
