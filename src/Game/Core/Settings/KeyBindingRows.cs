/*
 * Builds the key-binding block in code and wires it to one zq_InputUI, which Build returns to its
 * caller. Build places the device option first, then a holder carrying the heading, the row list
 * and the zq_InputUI itself. Template supplies the row object given to that window, with Slot
 * making its two key buttons, while Question makes the clash dialog under the frame. The scroll
 * content gets its height only when the window calls onRowsBuilt with a row count, so that
 * callback and the layout constants must agree.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.InputManager;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// The key-binding part of the settings' controls tab: the input device option, a heading with the bindings'
/// own apply and revert, a row per action (name, primary, alternative) and the clash question over the window.
/// </summary>
public static class KeyBindingRows
{
    /// <summary>
    /// Together these give a pitch of 42 per row; the list's spacing, the row's preferred height
    /// and the content height all depend on them.
    /// </summary>
    public const float RowHeight = 38f, RowGap = 4f;

    /// <summary>Builds below the rows before <paramref name="firstIndex"/>; <paramref name="content"/> grows with the rows.</summary>
    public static zq_InputUI Build(RectTransform content, Transform frame, int firstIndex)
    {
        // The device option takes slot firstIndex itself, so the bindings start one slot lower:
        // with firstIndex 3, top is four slot pitches down.
        var deviceArea = SettingsWidgets.SettingRow(content, firstIndex, "Input Device");
        var device = OptionIn(deviceArea);
        var holder = UIObject.Create("Key Bindings", content).rectTransform;
        float top = (firstIndex + 1) * (SettingsWidgets.RowHeight + 8f);
        // Only a generous fixed band for the children; it does not decide how far the content
        // scrolls.
        holder.TopBand(top, 2000f);
        var window = holder.gameObject.AddComponent<zq_InputUI>();
        var switcher = deviceArea.gameObject.AddComponent<zq_InputDeviceSwitcher>();
        switcher.settingsBinding = device;
        switcher.inputUI = window;

        // The column fractions 0.4, 0.62 and 0.84 are repeated in Template and must change
        // together, or titles and keys no longer line up. Rows leave the last 16% empty, where the
        // heading holds its two buttons.
        var heading = SettingsWidgets.Box("Heading", holder, SettingsWidgets.Panel).rectTransform.TopBand(0f, 34f);
        Column(SettingsWidgets.Label("Action", heading, "ACTION", 16), 0f, 0.4f).offsetMin = new Vector2(16f, 0f);
        Column(SettingsWidgets.Label("Primary", heading, "PRIMARY", 16, TextAnchor.MiddleCenter), 0.4f, 0.62f);
        Column(SettingsWidgets.Label("Alternative", heading, "ALTERNATIVE", 16, TextAnchor.MiddleCenter), 0.62f, 0.84f);
        var apply = SettingsWidgets.Button("Apply Keys", heading, "APPLY", 14);
        apply.rectTransform.Span(0.84f, 0.92f, 3f);
        apply.onClick.AddListener(window.ApplyChanges);
        var revert = SettingsWidgets.Button("Revert Keys", heading, "REVERT", 14);
        revert.rectTransform.Span(0.92f, 1f, 3f);
        revert.onClick.AddListener(window.RevertChanges);
        window.ApplyButton = apply.gameObject;
        window.RevertButton = revert.gameObject;

        var list = UIObject.Create("Rows", holder).rectTransform.TopBand(40f, 1900f);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowGap;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        // Without forced expansion, spare height in the 1900 band is not shared out among the
        // rows, which keep their preferred height.
        layout.childForceExpandHeight = false;
        window.ListPanel = list;
        window.KeyBindingTemplate = Template(list);
        window.confirmationWindow = Question(frame);
        // Sizes the content to the rows really made: 40 for heading and gap, 42 per row and 8 of
        // bottom margin. Ten rows give top + 468; the width is kept as it was.
        window.onRowsBuilt = rows => content.sizeDelta = new Vector2(content.sizeDelta.X, top + 40f + rows * (RowHeight + RowGap) + 8f);
        return window;
    }

    static zq_SingleSettingsBinding OptionIn(RectTransform area)
    {
        var binding = area.gameObject.AddComponent<zq_SingleSettingsBinding>();
        binding.autoUpperCase = true;
        var left = SettingsWidgets.Button("Previous", area, "<", 22);
        left.rectTransform.Span(0f, 0.14f);
        left.onClick.AddListener(() => binding.ChangeOption(false));
        binding.optionText = SettingsWidgets.Label("Option", area, "", 18, TextAnchor.MiddleCenter);
        binding.optionText.rectTransform.Span(0.14f, 0.86f);
        var right = SettingsWidgets.Button("Next", area, ">", 22);
        right.rectTransform.Span(0.86f, 1f);
        right.onClick.AddListener(() => binding.ChangeOption(true));
        return binding;
    }

    static RectTransform Column(Text text, float from, float to) => text.rectTransform.Span(from, to);

    static GameObject Template(Transform list)
    {
        var box = SettingsWidgets.Box("Binding Row", list, SettingsWidgets.Row);
        // The list's layout group controls child heights, so the row's height has to be given here
        // rather than on its rect.
        box.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var row = box.gameObject.AddComponent<zq_InputBindingUI>();
        row.KeyNameText = SettingsWidgets.Label("Action", box.transform, "", 17);
        row.KeyNameText.rectTransform.Span(0f, 0.4f).offsetMin = new Vector2(16f, 0f);
        (row.PrimaryKeyText, row.PrimaryOverlay) = Slot(box.transform, "Primary", 0.4f, 0.62f, () => row.OnEdit(true));
        (row.AltKeyText, row.AltOverlay) = Slot(box.transform, "Alternative", 0.62f, 0.84f, () => row.OnEdit(false));
        return box.gameObject;
    }

    static (Text, GameObject) Slot(Transform row, string name, float from, float to, Action onClick)
    {
        var button = SettingsWidgets.Button(name, row, "", 17);
        button.rectTransform.Span(from, to, 3f);
        button.onClick.AddListener(onClick);
        // Fetched before the overlay is added, so the search cannot return the overlay's hint
        // label instead of the button's caption.
        var text = button.GetComponentInChildren<Text>(true)!;
        var overlay = SettingsWidgets.Box("Waiting", button.transform, SettingsWidgets.Accent);
        overlay.rectTransform.Stretch();
        // The overlay covers the whole button, so it must not take pointer hits meant for the
        // button under it.
        overlay.raycastTarget = false;
        SettingsWidgets.Label("Hint", overlay.transform, "PRESS A KEY", 14, TextAnchor.MiddleCenter).rectTransform.Stretch();
        // Starts hidden; the caller stores the overlay in the row, next to the caption it covers.
        overlay.gameObject.SetActive(false);
        return (text, overlay.gameObject);
    }

    static zq_ConfirmationWindow Question(Transform frame)
    {
        // Parented to the frame rather than the scrolling content, so it stretches over the whole
        // frame and stays put while the rows scroll.
        var dim = SettingsWidgets.Box("Key Clash Question", frame, new Color(0f, 0f, 0f, 0.7f));
        dim.rectTransform.Stretch();
        // The dimmed backdrop takes the clicks, keeping the rows behind it out of reach while the
        // question is open.
        dim.raycastTarget = true;
        var window = dim.gameObject.AddComponent<zq_ConfirmationWindow>();
        var box = SettingsWidgets.Box("Window", dim.transform, SettingsWidgets.Panel);
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 220f));
        window.descriptionText = SettingsWidgets.Label("Description", box.transform, "", 20, TextAnchor.MiddleCenter);
        window.descriptionText.rectTransform.TopBand(20f, 110f, 24f, 24f);
        window.descriptionText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var no = SettingsWidgets.Button("No", box.transform, "NO", 20);
        no.rectTransform.Place(new Vector2(0f, 0f), new Vector2(200f, 48f), new Vector2(130f, 48f));
        no.onClick.AddListener(window.Cancel);
        var yes = SettingsWidgets.Button("Yes", box.transform, "YES", 20);
        yes.rectTransform.Place(new Vector2(1f, 0f), new Vector2(200f, 48f), new Vector2(-130f, 48f));
        yes.onClick.AddListener(window.Confirm);
        // The window's content is the backdrop that also carries the component, so hiding it hides
        // the dialog and the dimming together.
        window.content = dim.gameObject;
        dim.gameObject.SetActive(false);
        return window;
    }
}
