/*
 * Drives the settings window as a player would, by pressing tabs, moving sliders and stepping
 * selectors, and checks the effect on the profile, the store and the engine. The constructor
 * caches game data and makes a canvas, Window builds the window on it, and Open wakes the widgets
 * of a tab. Those widgets act on the shared profile in zq_TARQ.Settings, which Restart replaces
 * with one read from the store. Frames must be run after building or opening, because widgets fill
 * themselves in during them.
 */
using Engine;
using Engine.UI;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Settings;

public sealed class SettingsWindowTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly LogCapture log = Log.Capture();
    readonly Canvas canvas;

    public SettingsWindowTests()
    {
        // Clearing both the loaded data and the instance first keeps settings from an earlier test
        // out of this one.
        zq_GameData.Unload();
        zq_GameData.ResetInstance();
        _ = zq_GameData.Instance; // cached at once, as the sign-in scene would have done
        canvas = UIObject.Create<Canvas>("Canvas");
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        // Game data, event handlers, the display and the audio values are static, so they are put
        // back here for the tests that follow.
        zq_GameData.ResetInstance();
        zq_GameData.Unload();
        zq_EventHandler.ClearAll();
        Screen.Display = new NullDisplay();
        Application.targetFrameRate = -1;
        AudioListener.pause = false;
        AudioListener.volume = 1f;
    }

    zq_RuntimeSettings Window(bool autoSave = false)
    {
        var window = zq_RuntimeSettingsWindow.Build(canvas.transform, autoSave);
        // The frames let the widgets on the first page start and read the profile before a test
        // looks at them.
        host.RunFrames(2);
        return window;
    }

    /// <summary>Widgets on a tab wake when the player first opens it.</summary>
    void Open(zq_RuntimeSettings window, int tab)
    {
        window.windows[tab].button!.Press();
        host.RunFrames(2);
    }

    /// <summary>
    /// Pages that are not open are inactive, so they have to be included in the search. Single also
    /// fails the test if a setting has no widget or more than one.
    /// </summary>
    static T Widget<T>(zq_RuntimeSettings window, Func<T, bool> which) where T : class =>
        window.gameObject.GetComponentsInChildren<T>(includeInactive: true).Single(which);

    static zq_SingleSettingsBinding Selector(zq_RuntimeSettings w, string setting) => Widget<zq_SingleSettingsBinding>(w, b => b.SettingKeyName == setting);
    static zq_SingleSettingsSlider Slider(zq_RuntimeSettings w, string setting) => Widget<zq_SingleSettingsSlider>(w, s => s.SettingKeyName == setting);

    /// <summary>The next start of the game: the store file read again and a new copy of the profile.</summary>
    static zq_RuntimeSettingsProfile Restart()
    {
        // The order matters: the store must be written and read again before the instance is
        // reset, so that the next access to Settings builds its profile from the reloaded values.
        SettingsStore.Save();
        SettingsStore.Reload();
        zq_GameData.ResetInstance();
        return zq_TARQ.Settings;
    }

    /// <summary>
    /// With three names, stepping back from 0 gives 2 and forward from 2 gives 0. A start of -3,
    /// outside the list, must still land on a valid index, here 2.
    /// </summary>
    [Theory]
    [InlineData(0, false, 2)]
    [InlineData(2, true, 0)]
    [InlineData(1, false, 0)]
    [InlineData(-3, false, 2)]
    [InlineData(0, true, 1)]
    public void Change_option_wraps_round_the_names(int from, bool forward, int expected)
    {
        var binding = new GameObject("Selector").AddComponent<zq_SingleSettingsBinding>();
        binding.optionsNames = ["Low", "Medium", "High"];
        // Upper case affects only the label, which is why the expected text is converted and
        // optionsNames is not.
        binding.autoUpperCase = true;
        binding.optionText = UIObject.Create<Text>("Label", canvas.transform);
        binding.currentOption = from;

        binding.ChangeOption(forward);

        Assert.Equal(expected, binding.currentOption);
        Assert.Equal(binding.optionsNames[expected].ToUpperInvariant(), binding.optionText.text);
    }

    [Fact]
    public void Tabs_show_one_page_and_name_it()
    {
        var window = Window();
        Assert.Equal(0, window.currentWindow);
        window.windows[1].button!.Press();

        Assert.Equal(1, window.currentWindow);
        // Only the second page is active, and its button is the one that can't be pressed again.
        Assert.Equal([false, true, false], window.windows.Select(t => t.Window!.activeSelf));
        Assert.Equal([true, false, true], window.windows.Select(t => t.button!.interactable));
        Assert.Equal("DISPLAY", window.titleText!.text);
    }

    [Fact]
    public void Widgets_show_the_profile_values()
    {
        // Set before the window is built, so the widget has to pick up a value that differs from
        // its neighbour's OFF.
        zq_TARQ.Settings.SetSettingOf("MouseV Invert", true, autoSave: true);
        var window = Window();
        // Volume is shown as a percentage, so 1 reads as 100%, while FOV further down is shown as
        // a plain number.
        Assert.Equal("100%", Slider(window, "Volume").valueText!.text);
        Open(window, 2);

        Assert.Equal("ON", Selector(window, "MouseV Invert").optionText!.text);
        Assert.Equal("OFF", Selector(window, "MouseH Invert").optionText!.text);
        Assert.Equal(1f, Slider(window, "Volume").slider!.value);
        Assert.Equal("70", Slider(window, "FOV").valueText!.text);
        // The warning about cached game data comes from the setup and is allowed, and any other
        // warning fails the test.
        Assert.DoesNotContain(log.Warnings, w => !w.StartsWith("GameData was cached"));
    }

    [Fact]
    public void With_auto_save_off_a_change_is_lost_on_restart_unless_applied()
    {
        var window = Window(autoSave: false);
        Open(window, 2);
        Slider(window, "Sensitivity").slider!.value = 6f;
        Selector(window, "MouseH Invert").ChangeOption(true);
        // The shared profile already holds 6 at this point, although nothing has reached the
        // store.
        Assert.Equal(6f, zq_TARQ.Settings.GetSettingOf("Sensitivity"));

        var next = Restart();
        Assert.Equal(3f, next.GetSettingOf("Sensitivity"));
        Assert.Equal(false, next.GetSettingOf("MouseH Invert"));

        // The next session changes it again and presses apply.
        EngineObject.Destroy(window.gameObject);
        window = Window(autoSave: false);
        Open(window, 2);
        Slider(window, "Sensitivity").slider!.value = 6f;
        // Applying also saves, which is why the value 6 now survives the restart.
        window.ApplySettings();
        Assert.Equal(6f, Restart().GetSettingOf("Sensitivity"));
    }

    [Fact]
    public void With_auto_save_on_every_change_is_kept()
    {
        var window = Window(autoSave: true);
        // One step flips Audio from on to off, and with auto save the store has it without an
        // apply.
        Selector(window, "Audio").ChangeOption(true);
        Assert.Equal(false, Restart().GetSettingOf("Audio"));
    }

    [Fact]
    public void Revert_shows_the_saved_values_again_and_apply_does_not_bring_the_change_back()
    {
        var window = Window(autoSave: false);
        var volume = Slider(window, "Volume");
        // Setting the slider's value directly triggers the same change handling as dragging it, so
        // the label follows to 25%.
        volume.slider!.value = 0.25f;
        Assert.Equal("25%", volume.valueText!.text);

        window.RevertAll();
        Assert.Equal(1f, volume.slider.value);
        Assert.Equal("100%", volume.valueText.text);
        // Applying after the revert would write 0.25 if it were still pending, so the restart and
        // the listener both have to show 1.
        window.ApplySettings();

        Assert.Equal(1f, Restart().GetSettingOf("Volume"));
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void Frame_rate_list_ends_in_unlimited_and_choosing_it_stores_index_six()
    {
        var window = Window();
        Open(window, 1);
        var dropdown = window.gameObject.GetComponentInChildren<zq_FrameRateManager>(includeInactive: true)!.dropdown!;

        Assert.Equal(["30", "60", "120", "144", "200", "260", "UNLIMITED"], dropdown.options.Select(o => o.text));
        Assert.Equal(1, dropdown.value); // the profile's "Frame Rate"
        Assert.Equal(60, Application.targetFrameRate);

        // Index 6 is the UNLIMITED entry. The index is what gets stored, while the engine receives
        // the rate behind it, 0.
        dropdown.value = 6;
        Assert.Equal(6, SettingsStore.GetInt("Lowpoly Forge.Frontline Arena.framerateid", -1));
        Assert.Equal(0, Application.targetFrameRate);
    }

    [Fact]
    public void A_stored_frame_rate_index_past_the_list_falls_on_its_last_entry()
    {
        // The list has seven entries, so 12 is brought down to 6 and gives the same unlimited
        // rate. It is stored before the window is built because the manager reads it on waking.
        SettingsStore.SetInt(zq_FrameRateManager.StoreKey, 12);
        var window = Window();
        Open(window, 1);
        var manager = window.gameObject.GetComponentInChildren<zq_FrameRateManager>(includeInactive: true)!;

        Assert.Equal(6, manager.dropdown!.value);
        Assert.Equal(0, Application.targetFrameRate);
    }

    /// <summary>
    /// Starts at 1920 by 1080, the second distinct size, so there is a smaller one to step back to.
    /// </summary>
    sealed class Monitors : IDisplay
    {
        public int Width { get; private set; } = 1920;
        public int Height { get; private set; } = 1080;
        public float Dpi => 96f;
        public FullScreenMode Mode { get; private set; } = FullScreenMode.Windowed;
        public Resolution[] Resolutions { get; } = [new(1280, 720, 60), new(1920, 1080, 60), new(1920, 1080, 144)];
        public void SetResolution(int width, int height, FullScreenMode mode) { Width = width; Height = height; Mode = mode; }
    }

    [Fact]
    public void Display_block_lists_sizes_once_and_the_window_modes_by_name()
    {
        Screen.Display = new Monitors();
        var window = Window();
        Open(window, 1);
        var blocks = window.gameObject.GetComponentsInChildren<zq_ResolutionSettings>(includeInactive: true);
        var modes = blocks.Single(b => b.settingType == zq_ResolutionSettings.SettingType.DisplayMode).settingsBinding!;
        var sizes = blocks.Single(b => b.settingType == zq_ResolutionSettings.SettingType.Resolution).settingsBinding!;

        Assert.Equal(["1280 X 720", "1920 X 1080"], sizes.optionsNames);
        // With no resolution chosen, the selector shows the size the display has now.
        Assert.Equal("1920 X 1080", sizes.optionText!.text);
        Assert.Equal(["Exclusive Full Screen", "Full Screen Window", "Maximized Window", "Windowed"], modes.optionsNames);
        Assert.Equal("WINDOWED", modes.optionText!.text);

        // Size steps from position 1 to 0, and mode from Windowed at 3 to Maximized Window at 2.
        // The screen takes both once the window applies them.
        sizes.ChangeOption(false);
        modes.ChangeOption(false);
        window.ApplySettings();
        Assert.Equal((1280, 720, FullScreenMode.MaximizedWindow), (Screen.width, Screen.height, Screen.fullScreenMode));
        Assert.Equal(0, zq_TARQ.Settings.GetSettingOf("Resolution"));
        Assert.Equal(2, zq_TARQ.Settings.GetSettingOf("Display Mode"));
    }

    sealed class Loader : Behaviour
    {
        /// <summary>
        /// Loading starts as soon as the component is added and continues over later frames, which
        /// gives the test a period when the data is not ready.
        /// </summary>
        protected override void Awake() => StartCoroutine(zq_GameData.AsyncLoadData());
    }

    [Fact]
    public void Display_widgets_wait_for_the_game_data_like_the_others()
    {
        // The constructor has already cached the data, so it must be dropped before the loader can
        // fetch it again.
        zq_GameData.Unload();
        new GameObject("Loader").AddComponent<Loader>();
        Assert.True(zq_GameData.isCaching);
        var window = zq_RuntimeSettingsWindow.Build(canvas.transform);
        // Opening the display page while loading is still under way makes its widgets wake too
        // early, and the frames that follow let both finish.
        window.ChangeWindow(1);
        host.RunFrames(4);

        var dropdown = window.gameObject.GetComponentInChildren<zq_FrameRateManager>()!.dropdown!;
        Assert.Equal(7, dropdown.options.Count);
        // An option named Disable would mean that a selector had not been filled with sizes or
        // modes.
        Assert.All(window.gameObject.GetComponentsInChildren<zq_ResolutionSettings>(), b => Assert.DoesNotContain("Disable", b.settingsBinding!.optionsNames));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_selector_on_a_float_setting_warns_and_keeps_its_option()
    {
        var binding = new GameObject("Selector").AddComponent<zq_SingleSettingsBinding>();
        binding.SettingKeyName = "Volume";
        // Starts at 1 rather than 0, so a reset to the default option would be noticed.
        binding.currentOption = 1;
        host.RunFrames(2);

        Assert.Equal(1, binding.currentOption);
        Assert.Contains("Setting Volume is a invalid type", log.Warnings);
        Assert.Equal(1f, zq_TARQ.Settings.GetSettingOf("Volume"));
    }

    [Fact]
    public void Apply_on_change_runs_the_apply_step_with_the_callback()
    {
        // Built directly, since the Window helper has no parameter for applying on change.
        var window = zq_RuntimeSettingsWindow.Build(canvas.transform, autoSaveSettings: true, applySettingsOnChange: true);
        host.RunFrames(2);
        int changed = 0;
        zq_EventHandler.onGameSettingsChange.Add(() => changed++);

        Selector(window, "Audio").ChangeOption(true);

        // The handler is added after the window has started, so the count of 1 belongs to the
        // single option change.
        Assert.Equal(1, changed);
        Assert.True(AudioListener.pause);
    }
}
