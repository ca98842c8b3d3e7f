/*
 * Builds the shell's loading screen and download box and stores their objects in the
 * BundleManager's fields. The canvas is a child of the shell, and the shell drives the panels
 * through those fields: two panel objects, a slider and a text. Build does not switch either panel
 * off, so hiding them is left to the code that holds the references.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The shell's loading and download panels, on a canvas under the shell object so they live as long as it
/// does and draw above every scene's interface.
/// </summary>
public static class ShellPanels
{
    static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f, 1f);
    static readonly Color Accent = new(0.95f, 0.62f, 0.15f, 1f);
    static readonly Color Track = new(0.2f, 0.22f, 0.26f, 1f);

    public static void Build(BundleManager shell)
    {
        var canvas = UIObject.Create<Canvas>("ShellCanvas", shell.transform);
        // Higher than the operator selector's 30 and the wallet's 50, so both stay underneath.
        canvas.sortingOrder = 100;

        var loading = UIObject.Create<Image>("LoadingPanel", canvas.transform);
        // The colour has an alpha of 1, so the scene behind the stretched panel is fully covered
        // while it loads.
        loading.color = Backdrop;
        loading.rectTransform.Stretch();
        var title = Label("Title", loading.transform, Engine.Application.productName.ToUpperInvariant(), 48);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 80f), new Vector2(0f, 60f));
        var hint = Label("Loading", loading.transform, "LOADING...", 24);
        hint.color = Accent;
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 40f), new Vector2(0f, -20f));
        shell.loadingPanel = loading.gameObject;

        // Created after the loading panel, so it draws on top when both are active. Its anchor at
        // 0.3 of the height keeps it below the title and hint in the middle.
        var download = UIObject.Create<Image>("DownloadingPanel", canvas.transform);
        download.color = new Color(0.1f, 0.11f, 0.14f, 0.95f);
        download.rectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(560f, 130f));
        Label("Heading", download.transform, "DOWNLOADING GAME CONTENT", 22).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(520f, 36f), new Vector2(0f, -28f));

        var bar = UIObject.Create<Image>("DownloadSlider", download.transform);
        bar.color = Track;
        bar.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480f, 18f), new Vector2(0f, -6f));
        var slider = bar.gameObject.AddComponent<Slider>();
        // The slider serves as a progress bar, so the player must not be able to drag it.
        slider.interactable = false;
        var fill = UIObject.Create<Image>("Fill", bar.transform);
        fill.color = Accent;
        // With no extra size, the fill is exactly as large as the anchors the slider sets for its
        // value.
        fill.rectTransform.sizeDelta = Vector2.Zero;
        slider.fillRect = fill.rectTransform;
        shell.downloadSlider = slider;

        shell.downloadText = Label("DownloadText", download.transform, "0", 18);
        shell.downloadText.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(480f, 30f), new Vector2(0f, 24f));
        shell.downloadingPanel = download.gameObject;
    }

    /// <summary>
    /// Makes a centred white text that takes no pointer input, so it cannot block what lies under
    /// it. Callers place it and may recolour it.
    /// </summary>
    static Text Label(string name, Transform parent, string text, int size)
    {
        var label = UIObject.Create<Text>(name, parent);
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}
