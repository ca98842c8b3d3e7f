/*
 * Checks how a settings profile reads, changes, stores and applies its values, from the text in
 * SettingsStore through to the audio, graphics and screen state. A test normally takes a working
 * copy with Shipped, changes it through SetSettingOf, and then either reads it back, applies it or
 * calls Restart to see what survived in the store. Store, log, display and event handlers are
 * shared static state, so the host and log capture are set up per test and Dispose puts the rest
 * back. FakeDisplay stands in for the monitor and records the size and mode it is given.
 */
using Engine;
using TARQ.Runtime;
using Xunit;

namespace Game.Tests.Settings;

public sealed class SettingsProfileTests : IDisposable
{
    readonly EngineHost host = EngineHost.ForTests();
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        // These statics outlive a test instance, so a display, pause flag or callback left behind
        // would leak into whichever test runs next.
        log.Dispose();
        host.Dispose();
        zq_EventHandler.ClearAll();
        Screen.Display = new NullDisplay();
        Application.isMobilePlatform = false;
        AudioListener.pause = false;
        AudioListener.volume = 1f;
    }

    /// <summary>A fresh copy of the shipped profile, as a new session gets it.</summary>
    static zq_RuntimeSettingsProfile Shipped() =>
        DataAssets.WorkingCopy(DataAssets.Load<zq_RuntimeSettingsProfile>(zq_RuntimeSettingsProfile.AssetName));

    /// <summary>
    /// Builds a profile with a single setting, so a test can choose its type and default text
    /// without the shipped data.
    /// </summary>
    static zq_RuntimeSettingsProfile One(string name, SettingValueType type, string value) =>
        new() { settingValues = [new SettingValue { Name = name, valueType = type, Value = value }] };

    /// <summary>What the next start of the game would read: the store file reloaded and a new copy of the profile.</summary>
    static zq_RuntimeSettingsProfile Restart()
    {
        // Saving before reloading writes out what was put in the store, while changes held only in
        // the profile object are dropped with it.
        SettingsStore.Save();
        SettingsStore.Reload();
        return Shipped();
    }

    /// <summary>
    /// Floats accept a comma or a point, so "0,75" reads as 0.75. Text that does not parse gives
    /// zero and a warning, and "NaN" counts as such text. For Bool, "1" reads as true, while "true"
    /// reads as false without a warning. A String keeps its comma untouched.
    /// </summary>
    [Theory]
    [InlineData(SettingValueType.Float, "0,75", 0.75f, false)]
    [InlineData(SettingValueType.Float, "1.5", 1.5f, false)]
    [InlineData(SettingValueType.Float, "-2", -2f, false)]
    [InlineData(SettingValueType.Float, "loud", 0f, true)]
    [InlineData(SettingValueType.Float, "NaN", 0f, true)]
    [InlineData(SettingValueType.Integer, "144", 144, false)]
    [InlineData(SettingValueType.Integer, "-1", -1, false)]
    [InlineData(SettingValueType.Integer, "2.5", 0, true)]
    [InlineData(SettingValueType.Bool, "1", true, false)]
    [InlineData(SettingValueType.Bool, "true", false, false)]
    [InlineData(SettingValueType.Bool, "0", false, false)]
    [InlineData(SettingValueType.String, "0,75", "0,75", false)]
    public void Stored_text_is_read_by_the_setting_type(SettingValueType type, string stored, object expected, bool warns)
    {
        // The default "7" differs from the expected results, so a failed parse that fell back to
        // the default instead of zero would be noticed.
        var profile = One("Value Under Test", type, "7");
        SettingsStore.SetString(SettingValue.StoreKeyFor("Value Under Test"), stored);

        Assert.Equal(expected, profile.GetSettingOf("Value Under Test"));
        Assert.Equal(warns, log.Warnings.Contains("Can't parse the settings 'Value Under Test' with the value: " + stored));
    }

    [Fact]
    public void Names_ignore_case_and_undefined_names_warn_and_read_as_the_type_default()
    {
        var profile = Shipped();
        Assert.True(profile.HasSettingDefinedFor("volume"));
        Assert.Equal(1f, profile.GetSettingOf("volume"));

        // The untyped read gives null for an unknown name, while the generic one gives the default
        // of the requested type.
        Assert.Null(profile.GetSettingOf("Brightness"));
        Assert.Equal(0f, profile.GetSettingOf<float>("Brightness"));
        Assert.False(profile.GetSettingOf<bool>("Brightness"));
        profile.SetSettingOf("Brightness", 3, autoSave: true);
        // Even with autoSave on, setting an undefined name must not create a stored key.
        Assert.False(SettingsStore.HasKey(SettingValue.StoreKeyFor("Brightness")));
        // Four calls warn: the untyped read, the float read, the bool read and the write.
        Assert.Equal(4, log.Warnings.Count(w => w == "The setting Brightness has not been defined in the current setting profile in GameData."));
    }

    [Fact]
    public void Values_are_stored_as_text_under_the_product_key()
    {
        var profile = Shipped();
        profile.SetSettingOf("Audio", false, autoSave: true);
        profile.SetSettingOf("Volume", 0.25f, autoSave: true);
        profile.SetSettingOf("Frame Rate", 3, autoSave: true);

        // Booleans are stored as 0 or 1 and floats with a decimal point, under a key made of the
        // product name, a fixed middle part and the setting name.
        Assert.Equal("0", SettingsStore.GetString("Frontline Arena.msetting.Audio"));
        Assert.Equal("0.25", SettingsStore.GetString("Frontline Arena.msetting.Volume"));
        Assert.Equal("3", SettingsStore.GetString("Frontline Arena.msetting.Frame Rate"));
        // Saving automatically leaves no setting marked as modified, so a later save or discard
        // has nothing pending.
        Assert.All(profile.settingValues, s => Assert.False(s.hasBeenModified));
    }

    [Fact]
    public void An_unsaved_change_reads_at_once_and_is_lost_on_restart_unless_saved()
    {
        var profile = Shipped();
        profile.SetSettingOf("Volume", 0.4f, autoSave: true);
        // Volume now has a stored 0.4 beneath an unsaved 0.2, while Sensitivity has an unsaved
        // value only. The restart therefore returns 0.4 for the first and the shipped 3 for the
        // second.
        profile.SetSettingOf("Volume", 0.2f, autoSave: false);
        profile.SetSettingOf("Sensitivity", 5f, autoSave: false);
        Assert.Equal(0.2f, profile.GetSettingOf("Volume"));

        var next = Restart();
        Assert.Equal(0.4f, next.GetSettingOf("Volume"));
        Assert.Equal(3f, next.GetSettingOf("Sensitivity"));

        next.SetSettingOf("Sensitivity", 5f, autoSave: false);
        // SaveSettings writes the pending change, which is what lets 5 survive the second restart.
        next.SaveSettings();
        Assert.Equal(5f, Restart().GetSettingOf("Sensitivity"));
    }

    [Fact]
    public void Discarding_unsaved_changes_goes_back_to_the_saved_or_default_value()
    {
        var profile = Shipped();
        profile.SetSettingOf("Volume", 0.4f, autoSave: true);
        profile.SetSettingOf("Volume", 0.2f, autoSave: false);
        profile.SetSettingOf("FOV", 90f, autoSave: false);

        profile.DiscardUnsavedChanges();
        // Saving straight after the discard proves that the dropped 0.2 and 90 are no longer
        // pending. Volume returns to its stored 0.4, and FOV, which was never stored, to its
        // shipped 70.
        profile.SaveSettings();

        Assert.Equal(0.4f, profile.GetSettingOf("Volume"));
        Assert.Equal(70f, profile.GetSettingOf("FOV"));
        Assert.Equal(0.4f, Restart().GetSettingOf("Volume"));
    }

    [Fact]
    public void Apply_step_sets_quality_zero_audio_effects_and_tells_the_game()
    {
        var profile = Shipped();
        profile.SetSettingOf("Quality", 3, autoSave: false);
        profile.SetSettingOf("Audio", false, autoSave: false);
        // Text with a comma is given to a float setting on purpose, and the volume must still come
        // out as 0.3.
        profile.SetSettingOf("Volume", "0,3", autoSave: false);
        // These start away from the expected zero and false, so the final check shows that the
        // apply step changed them.
        GraphicsQuality.qualityLevel = 2;
        GraphicsQuality.antiAliasing = 4;
        GraphicsQuality.anisotropicFiltering = true;
        var effects = new List<bool[]>();
        int changed = 0;
        zq_EventHandler.onEffectChange.Add((a, b, c, d, e) => effects.Add([a, b, c, d, e]));
        zq_EventHandler.onGameSettingsChange.Add(() => changed++);

        // NoApply keeps the screen out of this test. The first call shows that the callback stays
        // silent when not asked for, and the second that it fires once.
        profile.ApplySettings(ResolutionApplication.NoApply, fireCallback: false);
        Assert.Equal(0, changed);
        profile.ApplySettings(ResolutionApplication.NoApply, fireCallback: true);

        // The quality level ends at 0 although the profile holds 3. The chosen number appears only
        // in the log line checked next.
        Assert.Equal((0, 0, false), (GraphicsQuality.qualityLevel, GraphicsQuality.antiAliasing, GraphicsQuality.anisotropicFiltering));
        Assert.Contains("(int)GetSettingOf(\"Quality\")3", log.Lines.Select(l => l.Message));
        // Audio set to false shows up as a paused listener, while the volume is still applied
        // separately.
        Assert.True(AudioListener.pause);
        Assert.Equal(0.3f, AudioListener.volume, 5);
        Assert.All(effects, e => Assert.All(e, on => Assert.False(on)));
        Assert.Equal(1, changed);
    }

    /// <summary>
    /// Begins at 1280 by 720 in a window, so a test that expects no change can compare against
    /// those values.
    /// </summary>
    sealed class FakeDisplay(Resolution[] list) : IDisplay
    {
        public int Width { get; private set; } = 1280;
        public int Height { get; private set; } = 720;
        public float Dpi => 96f;
        public FullScreenMode Mode { get; private set; } = FullScreenMode.Windowed;
        public Resolution[] Resolutions => list;
        public int Calls;
        public void SetResolution(int width, int height, FullScreenMode mode) { Width = width; Height = height; Mode = mode; Calls++; }
    }

    /// <summary>
    /// Four platform entries but three distinct sizes: 1920 by 1080 appears at indexes 1 and 2 with
    /// different refresh rates. That makes the position in the shown list differ from the platform
    /// index for the last entry.
    /// </summary>
    static readonly Resolution[] Monitors = [new(1280, 720, 60), new(1920, 1080, 60), new(1920, 1080, 144), new(2560, 1440, 60)];

    [Fact]
    public void Resolution_list_names_each_size_once_and_stores_platform_indexes()
    {
        Screen.Display = new FakeDisplay(Monitors);
        var profile = Shipped();

        ResolutionHandler.Refresh(profile);
        Assert.Equal(["1280 X 720", "1920 X 1080", "2560 X 1440"], ResolutionHandler.resolutions.Select(r => r.name));
        // Nothing has been chosen yet and the display is at 1280 by 720, so both indexes are 0.
        Assert.Equal((0, 0), (ResolutionHandler.currentRelativeIndex, ResolutionHandler.currentAbsoluteIndex));

        // Position 2 in the shown list is 2560 by 1440, which sits at platform index 3, and the
        // platform index is what gets stored.
        ResolutionHandler.Select(profile, 2, autoSave: false);
        Assert.Equal(3, profile.GetSettingOf("Resolution"));

        // The 144 Hz variant, stored by an earlier version of the list, shows as its size.
        profile.SetSettingOf("Resolution", 2, autoSave: false);
        ResolutionHandler.Refresh(profile);
        // Platform index 2 is kept as the absolute index but maps to shown position 1, as it
        // shares its size with index 1.
        Assert.Equal((1, 2), (ResolutionHandler.currentRelativeIndex, ResolutionHandler.currentAbsoluteIndex));
    }

    /// <summary>
    /// The profile asks for index 3, 2560 by 1440, in a full screen window. ApplyUserSelected takes
    /// both, ApplyCurrent keeps the present size but takes the mode, NoApply touches neither, and
    /// on a mobile platform even ApplyUserSelected changes nothing.
    /// </summary>
    [Theory]
    [InlineData(ResolutionApplication.ApplyUserSelected, false, 2560, 1440, FullScreenMode.FullScreenWindow)]
    [InlineData(ResolutionApplication.ApplyCurrent, false, 1280, 720, FullScreenMode.FullScreenWindow)]
    [InlineData(ResolutionApplication.NoApply, false, 1280, 720, FullScreenMode.Windowed)]
    [InlineData(ResolutionApplication.ApplyUserSelected, true, 1280, 720, FullScreenMode.Windowed)]
    public void Desktop_window_takes_the_chosen_size_and_mode(ResolutionApplication how, bool mobile, int width, int height, FullScreenMode mode)
    {
        var display = new FakeDisplay(Monitors);
        Screen.Display = display;
        Application.isMobilePlatform = mobile;
        var profile = Shipped();
        profile.SetSettingOf("Resolution", 3, autoSave: false);
        profile.SetSettingOf("Display Mode", (int)FullScreenMode.FullScreenWindow, autoSave: false);

        profile.ApplySettings(how, fireCallback: false);

        Assert.Equal((width, height, mode), (Screen.width, Screen.height, Screen.fullScreenMode));
    }

    /// <summary>
    /// Neither -1 nor 9 matches a window mode, so the mode set beforehand has to remain.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void Display_mode_minus_one_or_unknown_keeps_the_window_mode(int stored)
    {
        Screen.Display = new FakeDisplay(Monitors);
        Screen.fullScreenMode = FullScreenMode.MaximizedWindow;
        var profile = Shipped();
        profile.SetSettingOf("Display Mode", stored, autoSave: false);
        // Index 40 lies far past the four entries, so the size must also stay at 1280 by 720.
        profile.SetSettingOf("Resolution", 40, autoSave: false);

        profile.ApplySettings(ResolutionApplication.ApplyUserSelected, fireCallback: false);

        Assert.Equal((1280, 720, FullScreenMode.MaximizedWindow), (Screen.width, Screen.height, Screen.fullScreenMode));
    }

    [Theory]
    [InlineData("Quality", SettingValueType.Integer)]
    [InlineData("Audio", SettingValueType.Bool)]
    [InlineData("Volume", SettingValueType.Float)]
    [InlineData("Music Volume", SettingValueType.Float)]
    [InlineData("Display Mode", SettingValueType.Integer)]
    [InlineData("Resolution", SettingValueType.Integer)]
    [InlineData("Frame Rate", SettingValueType.Integer)]
    [InlineData("Show Frame Rate", SettingValueType.Bool)]
    [InlineData("Show Ping", SettingValueType.Bool)]
    [InlineData("Sensitivity", SettingValueType.Float)]
    [InlineData("Aim Sensitivity", SettingValueType.Float)]
    [InlineData("MouseH Invert", SettingValueType.Bool)]
    [InlineData("MouseV Invert", SettingValueType.Bool)]
    [InlineData("FOV", SettingValueType.Float)]
    [InlineData("Weapon FOV", SettingValueType.Float)]
    [InlineData("Voice Chat", SettingValueType.Bool)]
    [InlineData("PushToTalk", SettingValueType.Bool)]
    public void Shipped_profile_defines_every_setting_the_game_reads(string name, SettingValueType type)
    {
        // The lookup ignores case, so the exact name is compared separately below.
        var setting = Shipped().Find(name);
        Assert.NotNull(setting);
        Assert.Equal(name, setting.Name);
        Assert.Equal(type, setting.valueType);
        // Reading the value forces its default text to be parsed, and text that did not fit the
        // type would add a warning and fail the last check.
        _ = setting.GetValue();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Game_data_hands_out_one_copy_per_session()
    {
        // Unloading first makes Instance load afresh rather than return data that an earlier test
        // cached.
        zq_GameData.Unload();
        var data = zq_GameData.Instance!;
        var settings = zq_TARQ.Settings;
        settings.SetSettingOf("FOV", 100f, autoSave: false);

        Assert.Same(settings, data.RuntimeSettings);
        // A second working copy still reads 70 after the session's copy was set to 100, so changes
        // do not reach the loaded asset.
        Assert.Equal(70f, DataAssets.WorkingCopy(DataAssets.Load<zq_RuntimeSettingsProfile>(data.defaultSettings)).GetSettingOf("FOV"));
        Assert.Equal([30, 60, 120, 144, 200, 260, 0], settings.RefreshRates);

        // Resetting ends the session: the next access gives a different profile object, and the
        // unsaved 100 is gone.
        zq_GameData.ResetInstance();
        Assert.NotSame(settings, zq_TARQ.Settings);
        Assert.Equal(70f, zq_TARQ.Settings.GetSettingOf("FOV"));
        zq_GameData.Unload();
    }
}
