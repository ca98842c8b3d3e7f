/*
 * Reads one all-time score on each enable and derives both badges and the bar from it, so the
 * three agree.
 */
using Engine;

namespace TARQ.Runtime.UI;

/// <summary>The local player's current and next level, with the bar between them.</summary>
public sealed class zq_LevelProgression : Behaviour
{
    public zq_LevelRenderBase? currentLevelRender;
    public zq_LevelRenderBase? nextLevelRender;
    public zq_LevelBarProgression? bar;

    protected override void OnEnable() => Show();

    public void Show()
    {
        var levels = zq_LevelManager.Instance;
        if (levels.Levels.Count == 0) return;
        int score = zq_TARQ.LocalPlayer.Stats.GetAllTimeScore();
        var from = levels.GetLevel(score);
        // At the last level this is the same entry as from, so the span is 0 and the bar is full.
        var to = levels.GetNextLevel(score);
        currentLevelRender?.Render(from);
        nextLevelRender?.Render(to);
        bar?.Build(from, to, score);
    }
}
