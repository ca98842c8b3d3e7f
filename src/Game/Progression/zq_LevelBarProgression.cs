using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The bar between two levels, with the score needed to rank up.</summary>
public sealed class zq_LevelBarProgression : Behaviour
{
    public Image? bar;
    public Text? requiredText;
    public Text? currentText;
    public bool showRelativeScore;

    /// <summary>At the last level there is no next one to reach: the bar is full.</summary>
    public void Build(LevelInfo from, LevelInfo to, int score)
    {
        if (bar) bar!.fillAmount = from.GetProgressTo(to, score);
        if (requiredText)
            requiredText!.text = showRelativeScore
                ? string.Format(CultureInfo.InvariantCulture, "{0} / {1} XP Required to Rank Up", score - from.ScoreNeeded, to.ScoreNeeded - from.ScoreNeeded)
                : string.Format(CultureInfo.InvariantCulture, "{0} / {1} XP Required to Rank Up", score, to.ScoreNeeded);
        if (currentText) currentText!.text = string.Format(CultureInfo.InvariantCulture, "{0} XP", score);
    }
}
