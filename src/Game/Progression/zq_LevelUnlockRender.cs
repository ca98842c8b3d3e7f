/*
 * Fills one unlock row from an item and the player's level number, which counts from 1 like
 * UnlockLevel; zq_LevelUnlockList passes in both.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One unlock row: what, at which level, locked while the player is below it.</summary>
public sealed class zq_LevelUnlockRender : Behaviour
{
    public const float LockedAlpha = 0.33f;

    public Image? icon;
    public Text? nameText;
    public Text? levelText;
    public GameObject? lockUI;
    public CanvasGroup? canvasGroup;

    public void Set(UnlockInfo unlock, int currentLevelNumber)
    {
        if (icon) icon!.sprite = HudSprites.Get(unlock.Preview);
        if (nameText) nameText!.text = unlock.Name;
        if (levelText) levelText!.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", unlock.UnlockLevel);
        // Reaching the exact level unlocks the item: with UnlockLevel 5, a player at 4 sees it
        // locked and at 5 open.
        bool locked = currentLevelNumber < unlock.UnlockLevel;
        if (canvasGroup) canvasGroup!.alpha = locked ? LockedAlpha : 1f;
        lockUI?.SetActive(locked);
    }
}
