using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>
/// An option selector bound to one setting: left and right buttons step through <see cref="optionsNames"/>,
/// and the chosen index is stored (an int, or 0/1 for a bool setting).
/// </summary>
public sealed class zq_SingleSettingsBinding : Behaviour
{
    public string SettingKeyName = "";
    public List<string> optionsNames = ["Disable", "Enable"];
    public bool autoUpperCase;
    /// <summary>Raised with the option index each time the option is applied.</summary>
    public UIEvent<int> onChange = new();
    public int currentOption;
    public Text? optionText;
    /// <summary>A second label that mirrors the first (either may be missing).</summary>
    public Text? optionTextTMP;

    protected override void Start() => StartCoroutine(OnStart());

    IEnumerator OnStart()
    {
        if (string.IsNullOrEmpty(SettingKeyName))
        {
            ApplyCurrentValue(true);
            yield break;
        }
        while (!zq_GameData.isDataCached) yield return null;
        LoadCurrent();
    }

    void LoadCurrent()
    {
        if (string.IsNullOrEmpty(SettingKeyName)) return;
        switch (zq_TARQ.Settings.GetSettingOf(SettingKeyName))
        {
            case bool b: currentOption = b ? 1 : 0; break;
            case int i: currentOption = i; break;
            default:
                // Writing an option index into a setting of another type would spoil it: keep the option, apply nothing.
                Log.Warning("Setting " + SettingKeyName + " is a invalid type");
                return;
        }
        ApplyCurrentValue(true);
    }

    public void SetOptions(List<string> names, bool apply)
    {
        optionsNames = names;
        ApplyCurrentValue(apply);
    }

    public void ApplyCurrentValue(bool apply)
    {
        if (currentOption >= 0 && currentOption < optionsNames.Count)
        {
            var shown = autoUpperCase ? optionsNames[currentOption].ToUpperInvariant() : optionsNames[currentOption];
            if (optionText) optionText!.text = shown;
            if (optionTextTMP) optionTextTMP!.text = shown;
        }
        if (apply) ApplySetting();
    }

    public void ApplySetting()
    {
        onChange.Invoke(currentOption);
        if (string.IsNullOrEmpty(SettingKeyName)) return;
        var window = zq_RuntimeSettings.Instance;
        zq_TARQ.Settings.SetSettingOf(SettingKeyName, currentOption, zq_RuntimeSettings.AutoSave);
        if (window is { applySettingsOnChange: true }) zq_TARQ.Settings.ApplySettings(ResolutionApplication.NoApply, true);
    }

    public void ChangeOption(bool forward)
    {
        int count = optionsNames.Count;
        if (count == 0) return;
        if (forward) currentOption = (currentOption + 1) % count;
        else currentOption = currentOption <= 0 ? count - 1 : currentOption - 1;
        ApplyCurrentValue(true);
    }

    public bool CurrentSelectionAsBool() => currentOption == 1;

    public void ResetSelection()
    {
        currentOption = 0;
        ApplyCurrentValue(true);
    }

    /// <summary>Makes the first option with exactly this name current, without applying it.</summary>
    public void SetCurrentFromOptionName(string optionName)
    {
        int index = optionsNames.IndexOf(optionName);
        if (index >= 0) currentOption = index;
    }

    public void SaveValue() => zq_TARQ.Settings.SaveSettings();

    /// <summary>Shows the profile's value again.</summary>
    public void Revert() => LoadCurrent();

    public void SetActive(bool active) => gameObject.SetActive(active);
}
