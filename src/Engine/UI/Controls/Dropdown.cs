/*
 * Holds an index into the options and turns it into a caption and, while open, into rows on the
 * root canvas. Changes of the index run through Set, which clamps, refreshes the caption and
 * raises the event; only ClearOptions resets it directly. Show creates a blocker over the canvas
 * and then the list, and Hide destroys both. A clicked row calls Choose, which sets the value and
 * then hides.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A button that shows the chosen option and opens a list of all options. The list is built from
/// <see cref="template"/> when set (its first toggle is the row; the row's text is filled in), otherwise a
/// plain list is made. A click outside the list closes it. A dropdown without options warns and stays closed.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    int valueField;
    /// <summary>
    /// Both exist only between Show and Hide. They hang under the root canvas, not under this
    /// object, so Hide has to destroy them explicitly.
    /// </summary>
    [NonCloned] GameObject? list;
    [NonCloned] GameObject? blocker;

    public List<OptionData> options = new();
    public Text? captionText;
    public Image? captionImage;
    /// <summary>A hidden list to copy when opening: it holds one row with a toggle and a text.</summary>
    public RectTransform? template;
    public float rowHeight = 30f;
    public UIEvent<int> onValueChanged = new();

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// The liveness check makes a list that was destroyed from elsewhere count as closed, even
    /// though the field still refers to it.
    /// </summary>
    public bool IsExpanded => list != null && list.IsAlive;

    void Set(int v, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when the upper bound, here -1, is below the lower. An index set before
        // the options are added is therefore stored as 0.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != valueField;
        valueField = v;
        RefreshShownValue();
        // Runs last, so a listener that reads the value or the caption sees the new choice.
        // Setting the same index again raises nothing.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts)
    {
        // The index stays as it is, so filling an empty dropdown makes the caption show the first
        // new option without an event.
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly rather than through Set, so clearing does not raise onValueChanged.
        valueField = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        // The options list is public and can shrink without passing through Set, so the index is
        // checked again here; out of range gives an empty caption.
        var option = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null) captionText.SetPlainText(option?.text ?? "");
        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            // An Image without a sprite still draws its colour, as the plain rows rely on, so it
            // is switched off when the option has none.
            captionImage.enabled = option?.image != null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // Disabling this object would not take down the list and blocker, since they are parented
        // to the canvas.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public void OnSubmit(BaseEventData eventData) => Show();
    public void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list of options below the dropdown.</summary>
    public void Show()
    {
        // The IsExpanded test keeps a second click or submit from building another pair and losing
        // the references to the first.
        if (!isActiveAndEnabled || !IsInteractable() || IsExpanded) return;
        if (options.Count == 0)
        {
            Log.Warning($"Dropdown {name} has no options to show");
            return;
        }
        var root = canvasRoot;
        if (root == null) return;

        // The blocker comes before the list because the list has to lie over it for the rows to
        // receive clicks.
        blocker = UIObject.Create("Blocker", root.transform);
        blocker.rectTransform.Stretch();
        // Transparent, but still a target for the pointer. It is added before the Button, whose
        // Awake looks for a graphic on its own object.
        var shade = blocker.AddComponent<Image>();
        shade.color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        list = template != null ? BuildFromTemplate(root) : BuildPlain(root);
        list.name = "Dropdown List";
        PlaceBelow(list.rectTransform, root);
    }

    /// <summary>
    /// Reached from the blocker, a chosen row, cancel and OnDisable, and does nothing when already
    /// closed. Clearing the fields makes IsExpanded false at once.
    /// </summary>
    public void Hide()
    {
        if (list != null) Destroy(list);
        if (blocker != null) Destroy(blocker);
        list = blocker = null;
    }

    Canvas? canvasRoot => GetComponentInParent<Canvas>()?.rootCanvas;

    GameObject BuildPlain(Canvas root)
    {
        var panel = UIObject.Create("Dropdown List", root.transform);
        panel.AddComponent<Image>().color = new Color(0.15f, 0.15f, 0.15f, 0.95f);
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        // As wide as the dropdown and exactly as tall as its rows: four options at height 30 give
        // 120.
        panel.rectTransform.sizeDelta = new Vector2(rectTransform.rect.width, rowHeight * options.Count);
        int fontSize = captionText?.fontSize ?? 14;
        for (int i = 0; i < options.Count; i++)
        {
            var row = UIObject.Create("Item " + i, panel.transform);
            row.AddComponent<LayoutElement>().preferredHeight = rowHeight;
            row.AddComponent<Image>().color = i == valueField ? new Color(0.3f, 0.3f, 0.3f) : new Color(0.2f, 0.2f, 0.2f);
            var label = UIObject.Create<Text>("Item Label", row.transform);
            label.rectTransform.Stretch();
            label.rectTransform.offsetMin = new Vector2(8f, 0f);
            label.fontSize = fontSize;
            label.color = Color.white;
            label.alignment = TextAnchor.MiddleLeft;
            // Lets the pointer hit the row behind the text, which carries the Button.
            label.raycastTarget = false;
            label.SetPlainText(options[i].text);
            // A lambda captures the loop variable itself, which equals options.Count by the time a
            // row is clicked; the copy keeps each row's own index.
            int index = i;
            row.AddComponent<Button>().onClick.AddListener(() => Choose(index));
        }
        return panel;
    }

    GameObject BuildFromTemplate(Canvas root)
    {
        var copy = Instantiate(template!.gameObject, root.transform);
        copy.SetActive(true);
        var item = copy.GetComponentInChildren<Toggle>(true);
        if (item == null)
        {
            Log.Warning($"Dropdown {name}: the template has no toggle for its rows");
            // The copy still counts as the open list, without rows, and a click on the blocker
            // closes it.
            return copy;
        }
        var itemRt = item.rectTransform;
        var parent = itemRt.parent!;
        float h = itemRt.rect.height > 0f ? itemRt.rect.height : rowHeight;
        // The pattern row stays in the copy but hidden. Rows cloned from it start inactive too,
        // which is why each is activated below.
        item.gameObject.SetActive(false);
        for (int i = 0; i < options.Count; i++)
        {
            var row = Instantiate(item, parent);
            row.gameObject.name = "Item " + i + ": " + options[i].text;
            row.gameObject.SetActive(true);
            row.SetIsOnWithoutNotify(i == valueField);
            if (row.GetComponentInChildren<Text>(true) is { } label) label.SetPlainText(options[i].text);
            var rrt = row.rectTransform;
            rrt.anchorMin = new Vector2(0f, 1f);
            rrt.anchorMax = new Vector2(1f, 1f);
            rrt.pivot = new Vector2(0.5f, 1f);
            rrt.sizeDelta = new Vector2(0f, h);
            // Rows hang from the parent's top edge: at height 30, row 2 sits at -60.
            rrt.anchoredPosition = new Vector2(0f, -h * i);
            int index = i;
            // Added after the initial state is set, and ignores the toggle's new state, so
            // clicking the row already chosen, which may switch it off, also closes the list.
            row.onValueChanged.AddListener(_ => Choose(index));
        }
        copy.rectTransform.sizeDelta = new Vector2(rectTransform.rect.width, h * options.Count);
        return copy;
    }

    void PlaceBelow(RectTransform panel, Canvas root)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var rootRt = root.rectTransform;
        var bottomLeft = rootRt.ScreenToLocal(new Vector2(corners[0].X, corners[0].Y));
        // Read before the anchors change and written back afterwards, so the size given by the
        // builder survives the new anchoring.
        var size = panel.sizeDelta;
        panel.anchorMin = panel.anchorMax = new Vector2(0.5f, 0.5f);
        // A top-left pivot placed on the dropdown's bottom-left corner makes the panel hang
        // downwards from it.
        panel.pivot = new Vector2(0f, 1f);
        panel.sizeDelta = size;
        panel.anchoredPosition = bottomLeft;
    }

    void Choose(int index)
    {
        // Listeners run here, while the list is still open. Set clamps the index, so a row left
        // over from a longer option list still yields a valid choice.
        value = index;
        Hide();
    }
}
