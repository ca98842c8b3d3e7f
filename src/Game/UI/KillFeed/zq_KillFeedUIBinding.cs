using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>One feed line: killer, weapon (name or icon), head-shot mark and the one killed; or a message.</summary>
public sealed class zq_KillFeedUIBinding : zq_KillFeedUIBindingBase
{
    public const float ShowSeconds = 10f;

    public Text? KillerText;
    public Text? KilledText;
    public Text? WeaponText;
    public Image? WeaponIconImg;
    public Image? KillTypeImage;
    CanvasGroup? m_alpha;

    public CanvasGroup Alpha => m_alpha ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    // Fading out after its time, a frame at a time (a routine per line would be made anew for every kill).
    bool fading;

    public override void Init(KillFeed feed)
    {
        StopAllCoroutines();
        CancelInvoke();
        fading = false;
        SetParts(true);
        Alpha.alpha = 1f;
        FitKillerText(wholeRow: feed.messageType != KillFeedMessageType.WeaponKillEvent);
        switch (feed.messageType)
        {
            case KillFeedMessageType.WeaponKillEvent: FillKill(feed); break;
            case KillFeedMessageType.TeamHighlightMessage:
                SetParts(false);
                if (KillerText)
                {
                    // The highlight is a nick name: inserted plain, so only the format's colour applies.
                    KillerText!.supportRichText = true;
                    KillerText.text = HudText.Format("<color=#{0}>{1}</color> {2}", HudText.Hex(feed.KillerTeam.GetTeamColor()), HudText.Plain(feed.Killer), HudText.Plain(feed.Message));
                    KillerText.color = Color.white;
                }
                break;
            default:
                SetParts(false);
                if (KillerText)
                {
                    KillerText!.SetPlainText(feed.Message);
                    KillerText.color = Color.white;
                }
                break;
        }
        gameObject.SetActive(true);
        if (gameObject.activeInHierarchy) Invoke(nameof(StartFading), ShowSeconds);
    }

    void FillKill(KillFeed feed)
    {
        var data = zq_GameData.Instance;
        var highlight = HudText.ToColor(data?.highLightColor ?? new System.Numerics.Vector4(0f, 1f, 0f, 1f));
        string local = LocalName;
        if (KillerText)
        {
            KillerText!.SetPlainText(feed.Killer);
            KillerText.color = feed.Killer == local ? highlight : HudText.ToColor(feed.KillerTeam.GetTeamColor());
        }
        if (KilledText)
        {
            KilledText!.SetPlainText(feed.Killed);
            KilledText.color = feed.Killed == local ? highlight : HudText.ToColor(KilledTeam(feed.KillerTeam).GetTeamColor());
        }

        if (data is { killFeedWeaponShowMode: KillFeedWeaponShowMode.WeaponName })
        {
            WeaponIconImg?.gameObject.SetActive(false);
            WeaponText?.SetPlainText(feed.Message);
        }
        else
        {
            WeaponText?.gameObject.SetActive(false);
            var icon = WeaponIcon(feed);
            if (WeaponIconImg)
            {
                WeaponIconImg!.sprite = icon;
                WeaponIconImg.gameObject.SetActive(icon is not null);
            }
        }
        KillTypeImage?.gameObject.SetActive(feed.HeadShot);
    }

    Team KilledTeam(Team killerTeam)
    {
        if (isOneTeamMode || killerTeam == Team.None) return killerTeam;
        return killerTeam == Team.Team1 ? Team.Team2 : Team.Team1;
    }

    /// <summary>A weapon's icon; a negative id names a custom icon, by the message or at index |id + 1|.</summary>
    public static Sprite? WeaponIcon(KillFeed feed)
    {
        if (feed.GunID >= 0)
        {
            var weapons = zq_GameData.Instance?.AllWeapons;
            return weapons is not null && feed.GunID >= 0 && feed.GunID < weapons.Count ? HudSprites.Get(weapons[feed.GunID].GunIcon) : null;
        }
        var feedLogic = zq_KillFeedBase.Instance;
        if (feedLogic is null) return null;
        if (!string.IsNullOrEmpty(feed.Message)) return feedLogic.GetCustomIcon(feed.Message);
        return feedLogic.GetCustomIconByIndex(Math.Abs(feed.GunID + 1))?.Icon;
    }

    // The killer's place in a kill line, kept so a message line can take the whole row and give it back.
    (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size, Vector2 At)? killerPlace;

    /// <summary>A message is longer than a name: it takes the whole row, right-aligned, instead of spilling out of it.</summary>
    void FitKillerText(bool wholeRow)
    {
        if (!KillerText) return;
        var rt = KillerText!.rectTransform;
        killerPlace ??= (rt.anchorMin, rt.anchorMax, rt.pivot, rt.sizeDelta, rt.anchoredPosition);
        var kill = killerPlace.Value;
        if (!wholeRow)
        {
            rt.anchorMin = kill.Min;
            rt.anchorMax = kill.Max;
            rt.pivot = kill.Pivot;
            rt.sizeDelta = kill.Size;
            rt.anchoredPosition = kill.At;
            return;
        }
        // The same margin as the killed name keeps from the row's right edge.
        float margin = KilledText ? MathF.Abs(KilledText!.rectTransform.anchoredPosition.X) : 8f;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(1f, 0.5f);
        rt.sizeDelta = new Vector2(-2f * margin, 0f);
        rt.anchoredPosition = new Vector2(-margin, 0f);
    }

    void SetParts(bool active)
    {
        KillerText?.gameObject.SetActive(true);
        KilledText?.gameObject.SetActive(active);
        WeaponText?.gameObject.SetActive(active);
        WeaponIconImg?.gameObject.SetActive(active);
        KillTypeImage?.gameObject.SetActive(active);
    }

    void StartFading()
    {
        fading = true;
        Fade();
    }

    public override void OnUpdate()
    {
        if (fading) Fade();
    }

    void Fade()
    {
        var group = Alpha;
        if (group.alpha > 0f)
        {
            group.alpha -= Time.deltaTime;
            return;
        }
        fading = false;
        gameObject.SetActive(false);
    }

    // A line switched off stops where it is, as its routine used to.
    protected override void OnDisable()
    {
        base.OnDisable();
        CancelInvoke(nameof(StartFading));
        fading = false;
    }
}
