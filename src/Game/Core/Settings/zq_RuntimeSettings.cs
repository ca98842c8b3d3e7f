using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>The settings window: tabs of widgets bound to the settings profile, with apply and revert.</summary>
public sealed class zq_RuntimeSettings : Behaviour
{
    [Serializable]
    public sealed class WindowTab
    {
        public GameObject? Window;
        public Button? button;
    }

    public int defaultWindow;
    public List<WindowTab> windows = new();
    /// <summary>Each change is written to the store at once; otherwise only the apply button saves.</summary>
    public bool autoSaveSettings;
    /// <summary>Each option change runs the apply step.</summary>
    public bool applySettingsOnChange;
    public Text? titleText;
    public int currentWindow = -1;

    static zq_RuntimeSettings? cached;

    /// <summary>The scene's settings window, found on first use.</summary>
    public static zq_RuntimeSettings? Instance
    {
        get
        {
            if (cached is null || !cached.IsAlive) cached = FindObjectOfType<zq_RuntimeSettings>(includeInactive: true);
            return cached;
        }
    }

    /// <summary>
    /// Whether a widget's change is saved at once. A widget outside any settings window saves at once, since
    /// there is no apply button to do it later.
    /// </summary>
    public static bool AutoSave => Instance is not { } window || window.autoSaveSettings;

    protected override void Awake() => ChangeWindow(defaultWindow);

    public void ChangeWindow(int index)
    {
        foreach (var tab in windows)
        {
            if (tab.Window) tab.Window!.SetActive(false);
            if (tab.button) tab.button!.interactable = true;
        }
        if (index < 0 || index >= windows.Count) return;
        currentWindow = index;
        var chosen = windows[index];
        if (chosen.button) chosen.button!.interactable = false;
        if (!chosen.Window) return;
        chosen.Window!.SetActive(true);
        // Texts go through the localisation hook, which leaves them as they are.
        if (titleText) titleText!.text = chosen.Window.name.ToUpperInvariant();
    }

    public void ApplySettings()
    {
        var profile = zq_TARQ.Settings;
        profile.SaveSettings();
        profile.ApplySettings(ResolutionApplication.ApplyUserSelected, true);
        gameObject.GetComponentInChildren<IKeyBindingWindow>(includeInactive: true)?.ApplyPendingChanges();
    }

    public void RevertAll()
    {
        zq_TARQ.Settings.DiscardUnsavedChanges();
        foreach (var binding in gameObject.GetComponentsInChildren<zq_SingleSettingsBinding>(includeInactive: true)) binding.Revert();
        foreach (var slider in gameObject.GetComponentsInChildren<zq_SingleSettingsSlider>(includeInactive: true)) slider.Revert();
        foreach (var block in gameObject.GetComponentsInChildren<zq_ResolutionSettings>(includeInactive: true)) block.Reload();
        gameObject.GetComponentInChildren<IKeyBindingWindow>(includeInactive: true)?.RevertChanges();
    }
}
