using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The advert the desktop shows, drawn by the game over everything else: a countdown, then "Reward" (a rewarded
/// advert watched to its end) and "Close". It follows the stand-in ads service and answers it.
/// </summary>
public sealed class AdStandInPanel : Behaviour
{
    /// <summary>Seconds an advert runs before it can be rewarded or closed.</summary>
    public const float Length = 5f;

    public GameObject? content;
    public Text? title;
    public Text? countdown;
    public GameObject? rewardButton;
    public GameObject? closeButton;

    float left;
    int shownSeconds = -1;
    AdsStandIn.Advert shown;

    static AdsStandIn? Service => PlatformServices.Ads as AdsStandIn;

    protected override void Update()
    {
        var showing = Service?.Showing ?? AdsStandIn.Advert.None;
        if (showing != shown)
        {
            shown = showing;
            left = Length;
            shownSeconds = -1;
            content?.SetActive(showing != AdsStandIn.Advert.None);
            if (title) title!.text = showing == AdsStandIn.Advert.Rewarded ? "REWARDED ADVERT" : "ADVERTISEMENT";
        }
        if (showing == AdsStandIn.Advert.None) return;
        left = MathF.Max(left - Time.unscaledDeltaTime, 0f);
        bool done = left <= 0f;
        // The text changes once a second, so it is written (and its string made) only then.
        int seconds = (int)MathF.Ceiling(left);
        if (countdown && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            countdown!.text = done ? "" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture);
        }
        rewardButton?.SetActive(done && showing == AdsStandIn.Advert.Rewarded);
        closeButton?.SetActive(done);
    }

    public void Reward() => Service?.Complete();

    public void Close() => Service?.Close();

    /// <summary>The ads managers with the advert panel on a canvas above the HUD, kept across scenes; one per run.</summary>
    public static ADManager Ensure(Transform? parent = null)
    {
        if (ADManager.Instance is { } existing) return existing;
        var root = UIObject.Create<Canvas>("Ads", parent);
        root.sortingOrder = 60;
        root.gameObject.AddComponent<SandrikManager>();
        var manager = root.gameObject.AddComponent<ADManager>();
        var panel = root.gameObject.AddComponent<AdStandInPanel>();

        var backdrop = UIObject.Create<Image>("Advert", root.transform);
        backdrop.color = new Color(0.02f, 0.02f, 0.03f, 0.97f);
        backdrop.rectTransform.Stretch();
        panel.title = Label(backdrop.transform, "ADVERTISEMENT", 40, new Vector2(0.5f, 0.62f));
        panel.countdown = Label(backdrop.transform, "", 24, new Vector2(0.5f, 0.5f));
        panel.rewardButton = Button(backdrop.transform, "Reward", new Vector2(-130f, 0f), panel.Reward).gameObject;
        panel.closeButton = Button(backdrop.transform, "Close", new Vector2(130f, 0f), panel.Close).gameObject;
        panel.content = backdrop.gameObject;
        backdrop.gameObject.SetActive(false);
        return manager;
    }

    static Text Label(Transform parent, string text, int size, Vector2 anchor)
    {
        var label = UIObject.Create<Text>("Text", parent);
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.rectTransform.Place(anchor, new Vector2(800f, 60f));
        return label;
    }

    static Button Button(Transform parent, string caption, Vector2 offset, Action onClick)
    {
        var image = UIObject.Create<Image>(caption, parent);
        image.color = new Color(0.95f, 0.62f, 0.15f);
        image.rectTransform.Place(new Vector2(0.5f, 0.38f), new Vector2(240f, 56f), offset);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var label = UIObject.Create<Text>("Label", image.transform);
        label.text = caption;
        label.fontSize = 22;
        label.color = Color.black;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        return button;
    }
}
