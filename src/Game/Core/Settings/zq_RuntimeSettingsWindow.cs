/*
 * Puts the window together under an inactive frame, then activates it so that its components start
 * with their references set. Build creates the frame, pages and tab buttons, attaches
 * zq_RuntimeSettings, has one builder fill each page, and adds the buttons that call ApplySettings
 * and RevertAll. Display mode, resolution, frame rate and camera view get an extra component of
 * their own. Positions are pixel sums based on a frame of 880 by 600.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// Builds the settings window: the tabs "Audio", "Display" and "Controls" with one widget per setting, and
/// the apply and revert buttons. The lobby and the pause menu place it in their own canvas.
/// </summary>
public static class zq_RuntimeSettingsWindow
{
    /// <summary>
    /// With autoSaveSettings each change is stored as it is made, so Revert finds no pending
    /// profile change to discard.
    /// </summary>
    public static zq_RuntimeSettings Build(Transform parent, bool autoSaveSettings = false, bool applySettingsOnChange = false)
    {
        var frame = SettingsWidgets.Box("Settings Window", parent, SettingsWidgets.Panel);
        frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 600f));
        frame.gameObject.SetActive(false); // wakes once it is filled in, so its first tab is chosen with every tab known

        var title = SettingsWidgets.Label("Title", frame.transform, "SETTINGS", 30, TextAnchor.MiddleCenter);
        title.color = SettingsWidgets.Accent;
        title.rectTransform.TopBand(14f, 44f);

        var pages = UIObject.Create("Pages", frame.transform).rectTransform.Stretch();
        // Leaves 84 pixels below for the buttons, which reach up to 72, and 130 above for the
        // tabs, which end at 70 + 42 = 112.
        pages.offsetMin = new Vector2(28f, 84f);
        pages.offsetMax = new Vector2(-28f, -130f);

        var tabs = new List<zq_RuntimeSettings.WindowTab>();
        string[] names = ["Audio", "Display", "Controls"];
        for (int i = 0; i < names.Length; i++)
        {
            var page = UIObject.Create(names[i], pages).rectTransform.Stretch();
            var button = SettingsWidgets.Button(names[i] + " Tab", frame.transform, names[i].ToUpperInvariant(), 20);
            // Three tabs share what the side margins (56) and two gaps (24) leave: 800 / 3, about
            // 266.7 each. A fourth tab would need a third gap counted here.
            float width = (880f - 56f - 2 * 12f) / names.Length;
            button.rectTransform.TopBand(70f, 42f, 28f + i * (width + 12f), 880f - 28f - (i + 1) * width - i * 12f);
            tabs.Add(new zq_RuntimeSettings.WindowTab { Window = page.gameObject, button = button });
        }
        var settings = frame.gameObject.AddComponent<zq_RuntimeSettings>();
        settings.windows = tabs;
        settings.titleText = title;
        settings.autoSaveSettings = autoSaveSettings;
        settings.applySettingsOnChange = applySettingsOnChange;
        for (int i = 0; i < tabs.Count; i++)
        {
            // Each listener needs its own copy: sharing i, every click would pass 3, and
            // ChangeWindow would hide all the pages and show none.
            int index = i;
            tabs[i].button!.onClick.AddListener(() => settings.ChangeWindow(index));
        }

        // These indexes follow the order of names, so reordering the tabs means changing them too.
        BuildAudio(tabs[0].Window!.transform);
        BuildDisplay(tabs[1].Window!.transform);
        BuildControls(ScrollingPage(tabs[2].Window!.transform), frame.transform);

        var apply = SettingsWidgets.Button("Apply", frame.transform, "APPLY", 20);
        apply.rectTransform.Place(new Vector2(1f, 0f), new Vector2(180f, 48f), new Vector2(-28f - 90f, 24f + 24f));
        apply.onClick.AddListener(settings.ApplySettings);
        var revert = SettingsWidgets.Button("Revert", frame.transform, "REVERT", 20);
        revert.rectTransform.Place(new Vector2(1f, 0f), new Vector2(180f, 48f), new Vector2(-28f - 90f - 200f, 24f + 24f));
        revert.onClick.AddListener(settings.RevertAll);

        // Waking runs ChangeWindow(defaultWindow). With the default of 0 it hides the pages, which
        // until now were all switched on, shows Audio, disables that tab's button and changes the
        // title from "SETTINGS" to "AUDIO".
        frame.gameObject.SetActive(true);
        return settings;
    }

    static void BuildAudio(Transform page)
    {
        // Off comes first so that On has index 1, the number the profile reads as true.
        SettingsWidgets.OptionSelector(page, 0, "Sound", "Audio", "Off", "On");
        SettingsWidgets.SettingSlider(page, 1, "Volume", "Volume", 0f, 1f, "{0:0}%", 100f);
        SettingsWidgets.SettingSlider(page, 2, "Music Volume", "Music Volume", 0f, 1f, "{0:0}%", 100f);
        SettingsWidgets.OptionSelector(page, 3, "Voice Chat", "Voice Chat", "Off", "On");
        SettingsWidgets.OptionSelector(page, 4, "Push To Talk", "PushToTalk", "Off", "On");
    }

    static void BuildDisplay(Transform page)
    {
        // This selector and the next get their options from zq_ResolutionSettings, which fills
        // them once the game data is cached and passes choices to the profile.
        var mode = SettingsWidgets.OptionSelector(page, 0, "Display Mode", "");
        mode.gameObject.AddComponent<zq_ResolutionSettings>().settingsBinding = mode;
        var resolution = SettingsWidgets.OptionSelector(page, 1, "Resolution", "");
        var block = resolution.gameObject.AddComponent<zq_ResolutionSettings>();
        // Set before the component starts, because its start-up picks the option list and the
        // listener by this type.
        block.settingType = zq_ResolutionSettings.SettingType.Resolution;
        block.settingsBinding = resolution;

        var dropdown = SettingsWidgets.Dropdown(page, 2, "Frame Rate");
        var frameRate = dropdown.gameObject.AddComponent<zq_FrameRateManager>();
        frameRate.dropdown = dropdown;
        // OnChange sets the frame rate and stores its index at once under a key outside the
        // profile, so this choice does not wait for Apply and Revert leaves it alone.
        dropdown.onValueChanged.AddListener(frameRate.OnChange);

        SettingsWidgets.OptionSelector(page, 3, "Show Frame Rate", "Show Frame Rate", "Off", "On");
        SettingsWidgets.OptionSelector(page, 4, "Show Ping", "Show Ping", "Off", "On");
    }

    // The controls tab holds more rows than fit: they scroll inside the page.
    static RectTransform ScrollingPage(Transform page)
    {
        var viewport = UIObject.Create("Viewport", page).rectTransform.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        // A fully transparent image still takes pointer hits, so dragging also works in the gaps
        // between rows.
        var hit = viewport.gameObject.AddComponent<Image>();
        hit.color = new Color(0f, 0f, 0f, 0f);
        // Seven rows of 52 make 364 pixels, enough for rows 0 to 6 of BuildControls. Adding a
        // fixed row means raising this 7 and the start index given to KeyBindingRows.Build.
        var content = UIObject.Create("Content", viewport).rectTransform.TopBand(0f, 7 * (SettingsWidgets.RowHeight + 8f));
        var scroll = page.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.scrollSensitivity = 40f;
        return content;
    }

    static void BuildControls(RectTransform page, Transform frame)
    {
        SettingsWidgets.SettingSlider(page, 0, "Sensitivity", "Sensitivity", 0.1f, 10f);
        SettingsWidgets.SettingSlider(page, 1, "Aim Sensitivity", "Aim Sensitivity", 0.1f, 1f, "{0:0.00}");
        SettingsWidgets.OptionSelector(page, 2, "Invert Horizontal", "MouseH Invert", "Off", "On");
        SettingsWidgets.OptionSelector(page, 3, "Invert Vertical", "MouseV Invert", "Off", "On");
        SettingsWidgets.SettingSlider(page, 4, "Field Of View", "FOV", 50f, 100f, "{0:0}");
        SettingsWidgets.SettingSlider(page, 5, "Weapon Field Of View", "Weapon FOV", 40f, 80f, "{0:0}");
        var view = SettingsWidgets.OptionSelector(page, 6, "Camera View", "", "First Person", "Third Person");
        view.gameObject.AddComponent<zq_CameraViewUISetting>().settingsBinding = view;
        KeyBindingRows.Build(page, frame, 7);
    }
}
