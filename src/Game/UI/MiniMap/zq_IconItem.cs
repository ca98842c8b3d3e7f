using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>
/// One item's icon on the map: it fades in after the item's delay, pulses or fades when the item asks it to,
/// shows the item's info text when clicked (if the item allows), and on the item's end shows its death icon
/// for a moment or goes at once.
/// </summary>
public sealed class zq_IconItem : zq_Behaviour, IPointerClickHandler
{
    const float FadeInRate = 2f;

    public const float DefaultDestroyIn = 5f;

    public float DestroyIn = DefaultDestroyIn;
    public Image? TargetGrapihc;
    public RectTransform? CircleAreaRect;
    public string DeathIcon = "";
    /// <summary>Made the first time it is shown: most icons are never clicked.</summary>
    public Text? InfoText;
    public CanvasGroup? m_CanvasGroup;
    public ItemEffect Effect = ItemEffect.None;
    /// <summary>Seconds left before the fade-in starts.</summary>
    public float delay;
    /// <summary>Whether the info text is shown.</summary>
    public bool open;
    public bool isInteractable = true;

    /// <summary>The map that made this icon and takes it back for its next item.</summary>
    internal zq_MiniMap? home;

    string info = "";
    float fadeIn;
    float effectTime;
    bool dying;

    public bool isFadedIn => fadeIn >= 1f;

    public void SetUp(float renderDelay, ItemEffect effect, string info, bool interactable)
    {
        // A spare icon from an earlier item starts as a new one does.
        CancelInvoke(nameof(Retire));
        dying = false;
        CircleAreaRect = null;
        effectTime = 0f;
        delay = renderDelay;
        fadeIn = 0f;
        Effect = effect;
        isInteractable = interactable;
        if (TargetGrapihc) TargetGrapihc!.raycastTarget = interactable;
        this.info = info;
        if (InfoText) InfoText!.text = info;
        SetOpen(false);
        Apply();
    }

    /// <summary>Shown at once at full alpha (an item shown again after hiding).</summary>
    public void ShowNow()
    {
        delay = 0f;
        fadeIn = 1f;
        Apply();
    }

    public override void OnUpdate()
    {
        if (dying) return;
        float dt = Time.deltaTime;
        if (fadeIn < 1f)
        {
            if (delay > 0f) delay -= dt;
            else fadeIn = MathF.Min(1f, fadeIn + dt * FadeInRate);
        }
        else if (Effect == ItemEffect.None) return;
        effectTime += dt;
        Apply();
    }

    void Apply()
    {
        float alpha = fadeIn;
        float scale = 1f;
        if (Effect == ItemEffect.Pulsing) scale = 1f + 0.15f * MathF.Sin(effectTime * 6f);
        else if (Effect == ItemEffect.Fade) alpha *= 0.6f + 0.4f * MathF.Cos(effectTime * 4f);
        if (m_CanvasGroup) m_CanvasGroup!.alpha = alpha;
        if (TargetGrapihc) TargetGrapihc!.rectTransform.localScale = new Vector3(scale, scale, 1f);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isInteractable && !dying && eventData.button == PointerEventData.InputButton.Left) SetOpen(!open);
    }

    void SetOpen(bool show)
    {
        open = show;
        if (show && !InfoText) InfoText = MakeInfoText();
        if (InfoText) InfoText!.gameObject.SetActive(show);
    }

    /// <summary>The item's text just above the icon.</summary>
    Text MakeInfoText()
    {
        var text = UIObject.Create<Text>("Info", transform);
        text.text = info;
        text.fontSize = 14;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var rt = text.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(160f, 20f);
        return text;
    }

    /// <summary>Goes at once, or shows the death icon (when it has one) and goes after <see cref="DestroyIn"/>.</summary>
    public void DestroyIcon(bool immediate)
    {
        bool showDeath = !immediate && !string.IsNullOrEmpty(DeathIcon) && TargetGrapihc;
        if (CircleAreaRect) Destroy(CircleAreaRect!.gameObject);
        CircleAreaRect = null;
        CancelInvoke(nameof(Retire));
        if (!showDeath)
        {
            Retire();
            return;
        }
        dying = true;
        SetOpen(false);
        TargetGrapihc!.sprite = HudSprites.Get(DeathIcon);
        TargetGrapihc.rectTransform.localScale = Vector3.One;
        if (m_CanvasGroup) m_CanvasGroup!.alpha = 1f;
        Invoke(nameof(Retire), DestroyIn);
    }

    /// <summary>Back to the map that made it, for its next item; gone when there is none.</summary>
    void Retire()
    {
        if (home) home!.TakeBackIcon(this);
        else Destroy(gameObject);
    }
}
