using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

// The level-up pop-up, below the kill streak: "LEVEL UP" over the new level's number, faded in and out.
public static partial class HudBuilder
{
    static AudioClip? levelUpSound;

    static zq_LevelChecker BuildLevelUp(HudKit kit, Transform parent)
    {
        var holder = HudKit.Node("Level Up", parent);
        kit.At(holder, Top, 300, 96, 0, -320);
        var checker = holder.AddComponent<zq_LevelChecker>();
        var box = kit.Box("Content", holder.transform, HudKit.Panel);
        var content = box.gameObject;
        kit.Fill(content);
        content.AddComponent<CanvasGroup>();
        var animator = content.AddComponent<UIPanelAnimator>();
        // The checker runs the states itself, when a kill lifts the level.
        animator.showOnEnable = false;
        var title = kit.Label("Title", content.transform, "LEVEL UP", 20, TextAnchor.MiddleCenter, HudKit.Accent);
        kit.At(title.gameObject, Top, 300, 34, 0, -6);
        title.fontStyle = FontStyle.Bold;
        var number = kit.Label("Level", content.transform, "", 40, TextAnchor.MiddleCenter);
        kit.At(number.gameObject, Bottom, 300, 54, 0, 4);
        number.fontStyle = FontStyle.Bold;
        checker.ContentUI = content;
        checker.levelText = number;
        checker.animator = animator;
        checker.audioSource = holder.AddComponent<AudioSource>();
        checker.newLevelSound = levelUpSound ??= AudioSynth.Tone("Level Up", 880f, 0.35f);
        content.SetActive(false);
        return checker;
    }
}
