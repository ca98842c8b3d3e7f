using System.Collections;
using Engine;

namespace TARQ.Runtime;

/// <summary>Fills an option selector with the window's display modes or with the screen resolutions.</summary>
public sealed class zq_ResolutionSettings : Behaviour
{
    public enum SettingType { DisplayMode = 0, Resolution = 1 }

    public SettingType settingType = SettingType.DisplayMode;
    public zq_SingleSettingsBinding? settingsBinding;

    protected override void Start() => StartCoroutine(OnStart());

    // Like the other widgets, it reads the settings only once the game data is there.
    IEnumerator OnStart()
    {
        while (!zq_GameData.isDataCached) yield return null;
        Reload();
        if (settingsBinding)
        {
            if (settingType == SettingType.DisplayMode) settingsBinding!.onChange.AddListener(OnChangeDisplayMode);
            else settingsBinding!.onChange.AddListener(OnChangeResolution);
        }
    }

    /// <summary>Shows the stored choice (or the window's current one).</summary>
    public void Reload()
    {
        if (!settingsBinding) return;
        var binding = settingsBinding!;
        var profile = zq_TARQ.Settings;
        if (settingType == SettingType.DisplayMode)
        {
            var names = Enum.GetNames<FullScreenMode>().Select(n => zq_StringUtility.NicifyVariableName(n)!).ToList();
            binding.currentOption = (int)profile.DisplayModeSetting();
            binding.SetOptions(names, false);
        }
        else
        {
            ResolutionHandler.Refresh(profile);
            binding.currentOption = Math.Max(0, ResolutionHandler.currentRelativeIndex);
            binding.SetOptions(ResolutionHandler.resolutions.Select(r => r.name).ToList(), false);
        }
    }

    public void OnChangeDisplayMode(int index)
    {
        if (!Enum.IsDefined(typeof(FullScreenMode), index)) return;
        zq_TARQ.Settings.SetSettingOf("Display Mode", index, zq_RuntimeSettings.AutoSave);
    }

    public void OnChangeResolution(int index) => ResolutionHandler.Select(zq_TARQ.Settings, index, zq_RuntimeSettings.AutoSave);
}
