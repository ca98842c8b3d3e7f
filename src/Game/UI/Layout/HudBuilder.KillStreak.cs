/*
 * Builds the pop-up and joins its two halves on one holder: the manager counts kills and calls the
 * notifier's Show, and the notifier takes the queued steps back from the manager. Both stay on the
 * holder because Content is switched off, and a disabled manager would miss kills.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The kill-streak pop-up, below the header: the step's picture over its text, the headshot badge beside them.
public static partial class HudBuilder
{
    static zq_KillNotifier BuildKillStreak(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Kill Streak", parent);
        kit.At(holder, Top, 360, 110, 0, -200);
        var manager = holder.AddComponent<zq_KillStreakManager>();
        var notifier = holder.AddComponent<zq_KillNotifier>();
        manager.Notifier = notifier;
        notifier.Manager = manager;
        var content = HudKit.Node("Content", holder.transform);
        kit.Fill(content);
        notifier.Content = content;
        // On the content, so one alpha fades picture, text and badge together.
        notifier.GlobalAlpha = content.AddComponent<CanvasGroup>();
        notifier.KillLogo = kit.Icon("Logo", content.transform, "skull", HudKit.Accent);
        kit.At(notifier.KillLogo.gameObject, Top, 52, 52, 0, 0);
        notifier.KillText = kit.Label("Text", content.transform, "", 30, TextAnchor.MiddleCenter);
        kit.At(notifier.KillText.gameObject, Bottom, 360, 46, 0, 0);
        notifier.KillText.fontStyle = FontStyle.Bold;
        var badge = kit.Icon("Headshot", content.transform, "headshot", new Color(1f, 0.35f, 0.3f));
        kit.At(badge.gameObject, Top, 34, 34, 56, -8);
        badge.gameObject.SetActive(false);
        // Must be the first entry added: the notifier lights index 0 for a headshot.
        notifier.secundarysNotifiers.Add(badge.gameObject);
        content.SetActive(false);
        return notifier;
    }
}
