/*
 * Draws one level as a row and notes whether it is the player's current one. The score must be set
 * before Render, which reads it for the fade and for IsCurrent; zq_LevelList then uses IsCurrent
 * to choose where to scroll.
 */
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One row of the level list: reached levels in full, the rest faded; the current one marked.</summary>
public sealed class zq_LevelListRender : zq_LevelRenderBase
{
    public const float NotReachedAlpha = 0.3f;

    public Image? icon;
    public Text? nameText;
    public Text? scoreText;
    public GameObject? CurrentMarkUI;
    public CanvasGroup? canvasGroup;
    public int score;

    public bool IsCurrent { get; private set; }

    public override void Render(LevelInfo level)
    {
        if (icon) icon!.sprite = HudSprites.Get(level.Icon);
        if (nameText) nameText!.text = level.Name.ToUpperInvariant();
        if (scoreText) scoreText!.text = level.ScoreNeeded.ToString(System.Globalization.CultureInfo.InvariantCulture) + "XP";
        gameObject.name = level.Name;
        // With thresholds 0, 100 and 250, a score of 120 marks level 2 and fades only level 3.
        if (canvasGroup) canvasGroup!.alpha = score < level.ScoreNeeded ? NotReachedAlpha : 1f;
        IsCurrent = level.IsCurrentLevel(score);
        CurrentMarkUI?.SetActive(IsCurrent);
    }
}
