using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Who killed the local player, with which weapon and the killer's level; two quick revives instead of the
/// respawn timer: premium currency (the price doubles with every death of the match) or a rewarded advert.
/// One revive per death.
/// </summary>
public sealed class zq_KillCamUI : zq_KillCamUIBase
{
    public const int PremiumCoin = 1;
    const string DieMark = "(die)";

    public GameObject? content;
    public Text? KillerNameText;
    public Text? GunNameText;
    public Image? GunImage;
    public Image? levelIcon;
    public Text? KillCamSpectatingText;
    /// <summary>The exponent of the next revive's price.</summary>
    public int timesSaved = 1;
    public int requiredEssence;
    public bool isWatchedClicked;

    public string KillerName { get; private set; } = "";

    public override void Show(KillCamInfo info)
    {
        requiredEssence = RevivePrice.For(timesSaved);
        if (timesSaved < int.MaxValue) timesSaved++;
        HudLinks.CurrencyBar?.ShowMe();

        string killer = string.IsNullOrEmpty(info.TargetName) ? info.Target?.name ?? "" : info.TargetName;
        KillerName = killer.Replace(DieMark, "", StringComparison.Ordinal);

        content?.SetActive(true);
        if (zq_GameData.Instance is { AllWeapons.Count: > 0 } data)
        {
            var weapon = data.GetWeapon(info.GunID);
            if (GunImage) GunImage!.sprite = HudSprites.Get(weapon.GunIcon);
            GunNameText?.SetPlainText(HudText.Upper(weapon.Name));
        }
        KillerNameText?.SetPlainText(KillerName);
        if (KillCamSpectatingText)
        {
            KillCamSpectatingText!.supportRichText = true;
            KillCamSpectatingText.text = HudText.Format("<size=8>{0}:</size>\n{1}", HudText.Upper(zq_GameTexts.Spectating), HudText.Plain(KillerName));
        }
        ShowLevel(KillerName);
        zq_UtilityHelper.LockCursor(false);
        Cursor.lockState = CursorLockMode.None;
        isWatchedClicked = false;
    }

    void ShowLevel(string killer)
    {
        if (!levelIcon) return;
        levelIcon!.gameObject.SetActive(false);
        if (zq_GameManager.Instance?.GetTARQPlayer(killer) is not { } participant || HudLinks.Levels is not { } levels) return;
        Sprite? icon = null;
        if (participant.isRealPlayer)
        {
            if (participant.ActorView?.Owner is { } owner) icon = levels.GetPlayerLevelIcon(owner);
        }
        else if (KitLinks.BotStats?.GetBotStats(participant.Name) is { } stats)
        {
            icon = levels.GetLevelIcon(stats.Score);
        }
        if (icon is null) return;
        levelIcon.sprite = icon;
        levelIcon.gameObject.SetActive(true);
    }

    public override void Hide()
    {
        content?.SetActive(false);
        HudLinks.CurrencyBar?.HideMe();
    }

    /// <summary>The coin revive: nothing when a revive was chosen for this death or the balance is short.</summary>
    public void Revive()
    {
        if (isWatchedClicked || HudLinks.Account is not { } account || account.GetCoins(PremiumCoin) < requiredEssence) return;
        isWatchedClicked = true;
        account.SubtractCoins(requiredEssence, PremiumCoin);
        HudLinks.CurrencyBar?.Refresh();
        zq_GameManager.Instance?.RespawnLocalPlayerWithReward(-1f, true);
    }

    /// <summary>The advert revive; the ads manager respawns the player when the advert pays out.</summary>
    public void WatchADToRevive()
    {
        if (isWatchedClicked) return;
        isWatchedClicked = true;
        ADManager.Instance?.PlayRewarded(ADTYPE.REVIVE);
    }
}
