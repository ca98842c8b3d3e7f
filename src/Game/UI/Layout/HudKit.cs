using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// Building blocks of the HUD layout. Interface space is screen pixels, so every size goes through
/// <see cref="S"/>: the layout is drawn for 1920 × 1080 and scaled to the screen it is built on.
/// </summary>
public sealed class HudKit
{
    public static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.72f);
    public static readonly Color PanelSolid = new(0.08f, 0.09f, 0.12f, 0.94f);
    public static readonly Color Row = new(0.14f, 0.16f, 0.2f, 0.85f);
    public static readonly Color Accent = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Color Muted = new(0.7f, 0.74f, 0.8f, 1f);

    public float Scale { get; }

    /// <summary>
    /// The game's texts size their parts with tags (a name at &lt;size=8&gt; under its title, a countdown at 25)
    /// in units of labels far smaller than this layout's; one unit is this many layout pixels, so tagged parts keep
    /// their proportion to the label instead of shrinking to a few unreadable pixels.
    /// </summary>
    public const float RichTextUnit = 2.5f;

    /// <summary>
    /// The layout is drawn for 1920 × 1080; a screen narrower than 16:9 (or a small window) scales it by its width
    /// too, so the top row (scores, clock, header, kill feed) never runs into itself.
    /// </summary>
    public HudKit(float screenHeight, float screenWidth = 0f)
    {
        float scale = screenHeight / 1080f;
        if (screenWidth > 0f) scale = MathF.Min(scale, screenWidth / 1920f);
        // Below 0.6 the smallest labels stop being readable; the top row still fits 960 × 540 at that scale.
        Scale = Math.Clamp(scale, 0.6f, 2f);
    }

    public float S(float v) => v * Scale;
    public Vector2 S(float x, float y) => new(x * Scale, y * Scale);
    public int Font(int size) => Math.Max(9, (int)MathF.Round(size * Scale));

    public static GameObject Node(string name, Transform parent) => UIObject.Create(name, parent);

    /// <summary>A rectangle at an anchor of its parent, pivot at the same fraction, offset inwards.</summary>
    public RectTransform At(GameObject go, Vector2 anchor, float w, float h, float x = 0f, float y = 0f)
    {
        var rt = go.rectTransform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = S(w, h);
        rt.anchoredPosition = S(x, y);
        return rt;
    }

    public Image Box(string name, Transform parent, Color color)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public Text Label(string name, Transform parent, string text, int size, TextAnchor align, Color? color = null)
    {
        var label = UIObject.Create<Text>(name, parent);
        label.text = text;
        label.fontSize = Font(size);
        label.alignment = align;
        label.color = color ?? Color.white;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.raycastTarget = false;
        label.richTextSizeScale = Scale * RichTextUnit;
        return label;
    }

    public Image Icon(string name, Transform parent, string sprite, Color? color = null)
    {
        var image = Box(name, parent, color ?? Color.white);
        image.sprite = HudSprites.Get(sprite);
        return image;
    }

    public Button Button(string name, Transform parent, string caption, Color color, Action onClick, int fontSize = 20)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.color = color;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        var label = Label("Label", image.transform, caption, fontSize, TextAnchor.MiddleCenter, Color.black);
        label.rectTransform.Stretch();
        return button;
    }

    /// <summary>A drop-down on a row box at an anchor of its parent; the chosen option's caption fills the box.</summary>
    public Dropdown Dropdown(string name, Transform parent, Vector2 anchor, float w, float h, float x, float y, float rowHeight)
    {
        var box = Box(name, parent, Row);
        box.raycastTarget = true;
        At(box.gameObject, anchor, w, h, x, y);
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        dropdown.captionText = Label("Label", box.transform, "", 20, TextAnchor.MiddleCenter);
        dropdown.captionText.rectTransform.Stretch();
        dropdown.rowHeight = S(rowHeight);
        return dropdown;
    }

    /// <summary>The size a layout group gives the object; a length of 0 or less is left to the group.</summary>
    public LayoutElement PreferredSize(GameObject go, float w, float h)
    {
        var element = go.AddComponent<LayoutElement>();
        if (w > 0) element.preferredWidth = S(w);
        if (h > 0) element.preferredHeight = S(h);
        return element;
    }

    /// <summary>A card of a list: a box that takes the pointer, at its size in the list.</summary>
    public Image Card(string name, Transform parent, Color color, float w, float h)
    {
        var card = Box(name, parent, color);
        card.raycastTarget = true;
        PreferredSize(card.gameObject, w, h);
        return card;
    }

    /// <summary>Stretches over the parent with a margin on every side.</summary>
    public RectTransform Fill(GameObject go, float margin = 0f)
    {
        var rt = go.rectTransform.Stretch();
        rt.offsetMin = S(margin, margin);
        rt.offsetMax = -S(margin, margin);
        return rt;
    }

    public VerticalLayoutGroup Column(GameObject go, float spacing, TextAnchor align = TextAnchor.UpperLeft) =>
        Layout<VerticalLayoutGroup>(go, spacing, align);

    /// <summary>Children side by side at their preferred sizes.</summary>
    public HorizontalLayoutGroup RowLayout(GameObject go, float spacing, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var layout = Layout<HorizontalLayoutGroup>(go, spacing, align);
        layout.childForceExpandWidth = false;
        return layout;
    }

    // Children sized by the group, at their preferred length along it.
    T Layout<T>(GameObject go, float spacing, TextAnchor align) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = go.AddComponent<T>();
        layout.spacing = S(spacing);
        layout.childAlignment = align;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        return layout;
    }

    public void Height(GameObject go, float h) => go.AddComponent<LayoutElement>().preferredHeight = S(h);
}
