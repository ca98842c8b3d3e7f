using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>The player HUD's widgets that the health, clock, voice, kill zone and gun manager write directly.</summary>
public sealed class zq_PlayerUIBank : Behaviour
{
    public Canvas? PlayerUICanvas;
    public GameObject? KillZoneUI;
    public GameObject? WeaponStatsUI;
    public GameObject? playerStatsUI;
    public GameObject? MaxKillsUI;
    public GameObject? SpeakerIcon;
    public GameObject? TimeUIRoot;
    public Image? PlayerStateIcon;
    public Image? HealthBar;
    public CanvasGroup? DamageAlpha;
    public Text? TimeText;
    public Text? HealthText;

    /// <summary>Shows the parts the HUD mask allows.</summary>
    public void UpdateUIDisplay(RoomUILayers mask)
    {
        TimeUIRoot?.SetActive(mask.HasFlag(RoomUILayers.Time));
        WeaponStatsUI?.SetActive(mask.HasFlag(RoomUILayers.WeaponData));
        playerStatsUI?.SetActive(mask.HasFlag(RoomUILayers.PlayerStats));
        zq_WeaponLoadoutUIBase.Instance?.SetActive(mask.HasFlag(RoomUILayers.Loadout));
        zq_EventHandler.DispatchUIMaskChange(mask);
    }

    /// <summary>Health bar and number (the health manager's write).</summary>
    public void SetHealth(float health, float maxHealth = 100f)
    {
        if (HealthBar) HealthBar!.fillAmount = maxHealth > 0f ? health / maxHealth : 0f;
        HealthText?.SetPlainText(HudText.Format("{0:0}", Math.Max(0f, health)));
    }
}
