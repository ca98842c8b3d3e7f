using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The full-screen advert of the stand-in: a title and the buttons to watch it to its end or close it.</summary>
public sealed class AdStandInPanel : Behaviour
{
    public GameObject? content;
    public GameObject? watchButton;
    public ADManager? manager;

    public void Open(bool rewarded)
    {
        watchButton?.SetActive(rewarded);
        content?.SetActive(true);
    }

    public void Hide() => content?.SetActive(false);

    /// <summary>A manager with its panel on a canvas drawn above the HUD.</summary>
    public static ADManager Build(Transform? parent = null)
    {
        var root = UIObject.Create<Canvas>("Ads", parent);
        root.sortingOrder = 50;
        var manager = root.gameObject.AddComponent<ADManager>();
        var panel = root.gameObject.AddComponent<AdStandInPanel>();
        manager.panel = panel;
        panel.manager = manager;

        var backdrop = UIObject.Create<Image>("Advert", root.transform);
        backdrop.color = new Color(0.02f, 0.02f, 0.03f, 0.96f);
        backdrop.rectTransform.Stretch();
        var title = UIObject.Create<Text>("Title", backdrop.transform);
        title.text = "ADVERTISEMENT";
        title.fontSize = 40;
        title.color = Color.white;
        title.alignment = TextAnchor.MiddleCenter;
        title.rectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(800f, 60f));
        panel.watchButton = Button(backdrop.transform, "WATCH TO THE END", new Vector2(-130f, 0f), manager.Watch).gameObject;
        Button(backdrop.transform, "CLOSE", new Vector2(130f, 0f), manager.Close);
        panel.content = backdrop.gameObject;
        backdrop.gameObject.SetActive(false);
        return manager;
    }

    static Button Button(Transform parent, string caption, Vector2 offset, Action onClick)
    {
        var image = UIObject.Create<Image>(caption, parent);
        image.color = new Color(0.95f, 0.62f, 0.15f);
        image.rectTransform.Place(new Vector2(0.5f, 0.4f), new Vector2(240f, 56f), offset);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var label = UIObject.Create<Text>("Label", image.transform);
        label.text = caption;
        label.fontSize = 20;
        label.color = Color.black;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        return button;
    }
}
