using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The player's options as a list of named values, kept in the settings store between sessions. The game data
/// hands out one run-time copy of the shipped profile (<see cref="zq_GameData.RuntimeSettings"/>).
/// </summary>
public sealed class zq_RuntimeSettingsProfile
{
    public const string AssetName = "RuntimeSettingsProfile";

    public List<SettingValue> settingValues = new();
    /// <summary>Frame-rate options; 0 is shown as "UNLIMITED" and means the platform's own rate.</summary>
    public List<int> RefreshRates = [30, 60, 120, 144, 200, 260, 0];

    public SettingValue? Find(string name)
    {
        foreach (var s in settingValues)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public bool HasSettingDefinedFor(string name) => Find(name) != null;

    /// <summary>A switch setting of the game data's profile; the fallback without the profile or the setting.</summary>
    public static bool ReadSwitch(string name, bool fallback)
    {
        var profile = zq_GameData.Instance?.RuntimeSettings;
        return profile is not null && profile.HasSettingDefinedFor(name) ? profile.GetSettingOf<bool>(name) : fallback;
    }

    /// <summary>The value as its type (float, int, bool or string); null, with a warning, when undefined.</summary>
    public object? GetSettingOf(string name)
    {
        var setting = Find(name);
        if (setting is null)
        {
            WarnUndefined(name);
            return null;
        }
        return setting.GetValue();
    }

    /// <summary>
    /// The value read as <typeparamref name="T"/>; an undefined setting or one of another type gives the type's
    /// default (with a warning) instead of failing the caller.
    /// </summary>
    public T GetSettingOf<T>(string name)
    {
        var value = GetSettingOf(name);
        switch (value)
        {
            case null: return default!;
            case T typed: return typed;
            case int i when typeof(T) == typeof(float): return (T)(object)(float)i;
            case float f when typeof(T) == typeof(int): return (T)(object)(int)f;
            case int i when typeof(T) == typeof(bool): return (T)(object)(i == 1);
            case bool b when typeof(T) == typeof(int): return (T)(object)(b ? 1 : 0);
        }
        Log.Warning("Setting " + name + " is a invalid type");
        return default!;
    }

    public void SetSettingOf(string name, object? value, bool autoSave)
    {
        var setting = Find(name);
        if (setting is null)
        {
            WarnUndefined(name);
            return;
        }
        setting.SetValue(value);
        if (autoSave) setting.Save();
    }

    /// <summary>Writes every changed value to the store.</summary>
    public void SaveSettings()
    {
        foreach (var s in settingValues)
            if (s.hasBeenModified) s.Save();
    }

    /// <summary>Drops the changes not saved yet (the window's revert).</summary>
    public void DiscardUnsavedChanges()
    {
        foreach (var s in settingValues) s.Discard();
    }

    public void DeleteSavedSettings()
    {
        foreach (var s in settingValues) SettingsStore.DeleteKey(s.StoreKey);
    }

    /// <summary>Pushes the values into the engine, then tells the game when <paramref name="fireCallback"/>.</summary>
    public void ApplySettings(ResolutionApplication resolutionApplication, bool fireCallback)
    {
        // One quality level for every device; "Quality" is only reported.
        GraphicsQuality.SetQualityLevel(0, false);
        Log.Info("(int)GetSettingOf(\"Quality\")" + GetSettingOf<int>("Quality"));

        GraphicsQuality.anisotropicFiltering = false;
        GraphicsQuality.antiAliasing = 0;

        AudioListener.pause = !GetSettingOf<bool>("Audio");
        AudioListener.volume = GetSettingOf<float>("Volume");

        zq_EventHandler.SetEffectChange(false, false, false, false, false);

        // The phone build keeps its screen; on the desktop the window takes the chosen size and mode.
        if (!Application.isMobilePlatform) ApplyResolution(resolutionApplication);

        if (fireCallback) zq_EventHandler.DispatchGameSettingsChange();
    }

    void ApplyResolution(ResolutionApplication application)
    {
        if (application == ResolutionApplication.NoApply) return;
        var mode = DisplayModeSetting();
        if (application == ResolutionApplication.ApplyCurrent)
        {
            Screen.SetResolution(Screen.width, Screen.height, mode);
            return;
        }
        var size = ResolutionHandler.SelectedPlatformResolution(this);
        Screen.SetResolution(size.width, size.height, mode);
    }

    /// <summary>The stored display mode, or the window's own when it is -1 (or not a mode).</summary>
    public FullScreenMode DisplayModeSetting()
    {
        int stored = HasSettingDefinedFor("Display Mode") ? GetSettingOf<int>("Display Mode") : -1;
        return Enum.IsDefined(typeof(FullScreenMode), stored) ? (FullScreenMode)stored : Screen.fullScreenMode;
    }

    static void WarnUndefined(string name) =>
        Log.Warning("The setting " + name + " has not been defined in the current setting profile in GameData.");
}
