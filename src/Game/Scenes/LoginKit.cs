/*
 * Builds controls from bare Image and Text objects and stacks them down one parent transform. A
 * cursor, y, starts below the parent's top edge; Line, Input, Button and Toggle each hand their
 * rect to PlaceRow, which sets it at the cursor and moves the cursor past it. The three
 * interactive kinds also append themselves to order, so the order of calls fixes both the layout
 * and the Tab walk. One instance serves one window, whose owner reads Used after the last row to
 * size the background. Label and the palette are static, so UI outside a column can share the
 * look.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The controls of the login windows, made alike: a column of labelled inputs, buttons and toggles laid out
/// top to bottom, each control a fixed height, the focused one drawn in the accent colour.
/// </summary>
public sealed class LoginKit
{
    public static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 1f);
    public static readonly Color Panel = new(0.11f, 0.12f, 0.15f, 0.97f);
    public static readonly Color Accent = new(0.95f, 0.62f, 0.15f, 1f);
    public static readonly Color Muted = new(0.65f, 0.68f, 0.74f, 1f);
    public const float Width = 420f, RowHeight = 40f, Gap = 10f;

    readonly Transform column;
    /// <summary>
    /// Top edge of the next row, measured from the parent's top edge and negative because UI y
    /// grows upward. The start value leaves 24 units free above the first row.
    /// </summary>
    float y = -24f;
    readonly List<Selectable> order = new();

    public LoginKit(Transform window) => column = window;

    /// <summary>The window's controls in the order the player walks them with Tab.</summary>
    public List<Selectable> Order => order;

    /// <summary>
    /// Text takes a row but stays out of Order, so Tab skips it. A null colour falls back to Muted.
    /// </summary>
    public Text Line(string name, string text, int size = 18, Color? color = null, float height = 28f)
    {
        var label = Label(name, column, text, size, TextAnchor.MiddleCenter);
        label.color = color ?? Muted;
        PlaceRow(label.rectTransform, height);
        return label;
    }

    public InputField Input(string name, string placeholder, bool password = false)
    {
        var box = UIObject.Create<Image>(name, column);
        // The image stays white because the ColorBlock below supplies the visible colour of each
        // state.
        box.color = Color.white;
        PlaceRow(box.rectTransform, RowHeight);
        var field = box.gameObject.AddComponent<InputField>();
        field.colors = FieldColors;
        field.contentType = password ? InputField.ContentType.Password : InputField.ContentType.Standard;
        field.textComponent = Label("Text", box.transform, "", 18, TextAnchor.MiddleLeft);
        field.textComponent.color = Color.white;
        Inset(field.textComponent.rectTransform);
        var hint = Label("Placeholder", box.transform, placeholder, 18, TextAnchor.MiddleLeft);
        hint.color = new Color(0.5f, 0.53f, 0.58f, 1f);
        Inset(hint.rectTransform);
        field.placeholder = hint;
        order.Add(field);
        return field;
    }

    /// <summary>
    /// A button is 44 high, so it moves the cursor by 54 with the gap. The primary flag picks tints
    /// and caption colour together: dark text on the orange fill, white text on the dark one.
    /// </summary>
    public Button Button(string name, string caption, Action onClick, bool primary = true)
    {
        var image = UIObject.Create<Image>(name, column);
        image.color = Color.white;
        PlaceRow(image.rectTransform, RowHeight + 4f);
        var button = image.gameObject.AddComponent<Button>();
        button.colors = primary ? PrimaryColors : SecondaryColors;
        button.onClick.AddListener(onClick);
        var label = Label("Label", image.transform, caption, 20, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        label.color = primary ? new Color(0.08f, 0.08f, 0.1f, 1f) : Color.white;
        label.rectTransform.Stretch();
        order.Add(button);
        return button;
    }

    public Toggle Toggle(string name, string caption, bool on)
    {
        var row = UIObject.Create<Image>(name, column);
        row.color = Color.white;
        PlaceRow(row.rectTransform, 32f);
        var toggle = row.gameObject.AddComponent<Toggle>();
        toggle.colors = ToggleColors;
        var box = UIObject.Create<Image>("Box", row.transform);
        box.color = new Color(0.25f, 0.27f, 0.32f, 1f);
        box.raycastTarget = false;
        box.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 20f), new Vector2(18f, 0f));
        var check = UIObject.Create<Image>("Check", box.transform);
        check.color = Accent;
        check.raycastTarget = false;
        check.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(12f, 12f));
        toggle.graphic = check;
        var label = Label("Label", row.transform, caption, 18, TextAnchor.MiddleLeft);
        label.color = Color.white;
        label.rectTransform.Stretch();
        // Starts the caption 38 units in, clear of the 20-unit box at the row's left end.
        label.rectTransform.offsetMin = new Vector2(38f, 0f);
        // Set after graphic is assigned, so the check mark is already attached when the starting
        // state is applied.
        toggle.isOn = on;
        order.Add(toggle);
        return toggle;
    }

    /// <summary>
    /// Adds to the Gap the previous row already left: Space(6) puts 16 units between two controls.
    /// </summary>
    public void Space(float height) => y -= height;

    /// <summary>Where the next row goes; going back to a mark lays a row over one that is shown only in the other case.</summary>
    public float Mark
    {
        get => y;
        // Used follows this cursor and not the lowest row laid, so after going back, a shorter
        // second row gives a smaller Used.
        set => y = value;
    }

    /// <summary>The height the column has used so far.</summary>
    public float Used => -y + 14f;

    /// <summary>
    /// Anchors the row to the parent's top centre, then advances the cursor. A first row 40 high
    /// spans 24 to 64 below the top and leaves y at -24 - 40 - 10 = -74; Used is then 88, the
    /// trailing gap included.
    /// </summary>
    void PlaceRow(RectTransform rt, float height)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(Width, height);
        rt.anchoredPosition = new Vector2(0f, y);
        y -= height + Gap;
    }

    static void Inset(RectTransform rt)
    {
        // Stretch goes first because the offsets then trim the stretched rect: 12 units off each
        // side leave 396 of the 420 for text.
        rt.Stretch();
        rt.offsetMin = new Vector2(12f, 0f);
        rt.offsetMax = new Vector2(-12f, 0f);
    }

    public static Text Label(string name, Transform parent, string text, int size, TextAnchor alignment)
    {
        var label = UIObject.Create<Text>(name, parent);
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = alignment;
        // Labels lie on top of buttons, fields and toggles; as raycast targets they would take the
        // clicks meant for the control beneath.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Derives the two states callers don't give: pressed is the highlight at 80 percent, so a
    /// highlight of (1, 0.72, 0.3) presses to (0.8, 0.576, 0.24), and disabled is the normal colour
    /// at 60 percent with alpha 0.6.
    /// </summary>
    static ColorBlock Tints(Color normal, Color highlighted, Color selected) => new()
    {
        normalColor = normal,
        highlightedColor = highlighted,
        pressedColor = new Color(highlighted.r * 0.8f, highlighted.g * 0.8f, highlighted.b * 0.8f, 1f),
        selectedColor = selected,
        disabledColor = new Color(normal.r * 0.6f, normal.g * 0.6f, normal.b * 0.6f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    // The focused control stands out in the accent colour, so keyboard and gamepad players see where they are.
    static readonly ColorBlock FieldColors = Tints(new Color(0.19f, 0.21f, 0.26f, 1f), new Color(0.25f, 0.27f, 0.33f, 1f), new Color(0.45f, 0.3f, 0.1f, 1f));
    static readonly ColorBlock PrimaryColors = Tints(new Color(0.95f, 0.62f, 0.15f, 1f), new Color(1f, 0.72f, 0.3f, 1f), new Color(1f, 0.9f, 0.6f, 1f));
    static readonly ColorBlock SecondaryColors = Tints(new Color(0.22f, 0.24f, 0.29f, 1f), new Color(0.3f, 0.32f, 0.38f, 1f), new Color(0.45f, 0.3f, 0.1f, 1f));
    /// <summary>
    /// Normal alpha is 0, so an idle toggle shows no fill across its row; highlight and focus bring
    /// the fill in.
    /// </summary>
    static readonly ColorBlock ToggleColors = Tints(new Color(0.11f, 0.12f, 0.15f, 0f), new Color(0.2f, 0.22f, 0.26f, 1f), new Color(0.45f, 0.3f, 0.1f, 1f));
}
