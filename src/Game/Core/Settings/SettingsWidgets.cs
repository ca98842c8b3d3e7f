/*
 * Assembles settings rows from three layers: layout extensions that set anchors and offsets,
 * primitives that create a graphic, text or button, and row builders that combine them. The row
 * builders start from SettingRow, which places the row by its index and returns the area the
 * control fills. They wire the control and return it; loading and storing the value is left to the
 * attached component or the caller.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>The look of the settings window's pieces: labels, buttons, option selectors, sliders, drop-downs.</summary>
public static class SettingsWidgets
{
    public static readonly Color Panel = new(0.08f, 0.09f, 0.11f, 0.96f);
    public static readonly Color Row = new(0.14f, 0.15f, 0.18f, 1f);
    public static readonly Color Accent = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Color ButtonColor = new(0.22f, 0.24f, 0.28f, 1f);
    public static readonly Color TextColor = new(0.92f, 0.93f, 0.95f, 1f);

    /// <summary>
    /// Rows repeat every RowHeight + 8 = 52 pixels. The scrolling page in zq_RuntimeSettingsWindow
    /// is sized with the same sum, so the gap must match there.
    /// </summary>
    public const float RowHeight = 44f;

    /// <summary>A rectangle pinned to the top of its parent, <paramref name="top"/> pixels down, spanning the given width fractions.</summary>
    public static RectTransform TopBand(this RectTransform rt, float top, float height, float left = 0f, float right = 0f)
    {
        // Both anchors lie on the parent's top edge, so left and right act as pixel insets from
        // its sides and offsets grow more negative downwards. With top 104 and height 44 the band
        // runs from -104 to -148.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.offsetMin = new Vector2(left, -top - height);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Fills the horizontal span [from, to] (fractions) of its parent, full height.</summary>
    public static RectTransform Span(this RectTransform rt, float from, float to, float inset = 0f)
    {
        rt.anchorMin = new Vector2(from, 0f);
        rt.anchorMax = new Vector2(to, 1f);
        // The inset is in pixels and shrinks all four sides of the span.
        rt.offsetMin = new Vector2(inset, inset);
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Box(string name, Transform parent, Color color)
    {
        var image = UIObject.Create<Image>(name, parent);
        image.color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, string text, int size = 18, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var label = UIObject.Create<Text>(name, parent);
        label.text = text;
        label.fontSize = size;
        label.color = TextColor;
        label.alignment = anchor;
        // Keeps the text out of pointer hit tests, so the graphic behind it receives them.
        label.raycastTarget = false;
        return label;
    }

    public static Button Button(string name, Transform parent, string text, int size = 18)
    {
        var box = Box(name, parent, ButtonColor);
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = box;
        Label("Text", box.transform, text, size, TextAnchor.MiddleCenter).rectTransform.Stretch();
        return button;
    }

    /// <summary>A row with the setting's name on the left; the widget goes in the returned right-hand area.</summary>
    public static RectTransform SettingRow(Transform page, int index, string title)
    {
        // Index 2 starts at 2 * 52 = 104 pixels; two rows given the same index would overlap.
        var row = Box(title, page, Row).rectTransform.TopBand(index * (RowHeight + 8f), RowHeight);
        // Span returns the same RectTransform, so its left offset can be overwritten here to
        // indent the name by 16 pixels.
        Label("Name", row, title.ToUpperInvariant()).rectTransform.Span(0f, 0.45f).offsetMin = new Vector2(16f, 0f);
        // The inset of 6 leaves 44 - 12 = 32 pixels of height for the control.
        return UIObject.Create("Value", row).rectTransform.Span(0.45f, 1f, 6f);
    }

    public static zq_SingleSettingsBinding OptionSelector(Transform page, int index, string title, string settingName, params string[] options)
    {
        var area = SettingRow(page, index, title);
        var binding = area.gameObject.AddComponent<zq_SingleSettingsBinding>();
        binding.SettingKeyName = settingName;
        binding.autoUpperCase = true;
        // With no options given the binding keeps its own list until a caller fills it, as
        // zq_ResolutionSettings does through SetOptions.
        if (options.Length > 0) binding.optionsNames = options.ToList();

        var left = Button("Previous", area, "<", 22);
        left.rectTransform.Span(0f, 0.14f);
        left.onClick.AddListener(() => binding.ChangeOption(false));
        binding.optionText = Label("Option", area, "", 18, TextAnchor.MiddleCenter);
        binding.optionText.rectTransform.Span(0.14f, 0.86f);
        var right = Button("Next", area, ">", 22);
        right.rectTransform.Span(0.86f, 1f);
        right.onClick.AddListener(() => binding.ChangeOption(true));
        return binding;
    }

    /// <summary>
    /// The slider itself works in unscaled units from min to max; format and multiplier go only to
    /// the widget's display fields. Volume therefore still ranges from 0 to 1 with a multiplier of
    /// 100.
    /// </summary>
    public static zq_SingleSettingsSlider SettingSlider(Transform page, int index, string title, string settingName,
        float min, float max, string format = "{0:0.0}", float multiplier = 1f)
    {
        var area = SettingRow(page, index, title);
        var widget = area.gameObject.AddComponent<zq_SingleSettingsSlider>();
        widget.SettingKeyName = settingName;
        widget.valueFormat = format;
        widget.displayMultiplier = multiplier;

        var track = Box("Slider", area, ButtonColor);
        track.rectTransform.Span(0f, 0.8f);
        var offsets = track.rectTransform;
        // Replaces the offsets Span just set: cutting 14 pixels above and below the 32-pixel area
        // leaves a track 4 pixels high.
        offsets.offsetMin = new Vector2(0f, 14f);
        offsets.offsetMax = new Vector2(0f, -14f);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        var fillArea = UIObject.Create("Fill Area", track.transform).rectTransform.Stretch();
        slider.fillRect = Box("Fill", fillArea, Accent).rectTransform;
        // The slider shows its value by moving the fill's anchors, so extra size here would draw
        // the bar past the value.
        slider.fillRect.sizeDelta = Vector2.Zero;
        var handleArea = UIObject.Create("Handle Slide Area", track.transform).rectTransform.Stretch();
        var handle = Box("Handle", handleArea, TextColor);
        handle.rectTransform.sizeDelta = new Vector2(12f, 16f);
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        widget.slider = slider;

        widget.valueText = Label("Value", area, "", 18, TextAnchor.MiddleRight);
        widget.valueText.rectTransform.Span(0.8f, 1f);
        return widget;
    }

    /// <summary>
    /// Returns the drop-down without options or a listener; the caller has to supply both.
    /// </summary>
    public static Dropdown Dropdown(Transform page, int index, string title)
    {
        var area = SettingRow(page, index, title);
        var box = Box("Dropdown", area, ButtonColor);
        box.rectTransform.Stretch();
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        dropdown.captionText = Label("Label", box.transform, "", 18, TextAnchor.MiddleCenter);
        dropdown.captionText.rectTransform.Stretch();
        dropdown.rowHeight = 32f;
        return dropdown;
    }
}
