/*
 * Keeps a slider, up to two labels and one stored float in step. Start waits until the game data
 * is cached, because the settings profile is read only after that, then loads the value into the
 * slider. A user's drag arrives through UpdateValue; loading, dragging and Revert all end in
 * ApplyCurrentValue, which redraws the labels and hands the value to the profile.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>A slider bound to one float setting, with a label showing the value through <see cref="valueFormat"/>.</summary>
public sealed class zq_SingleSettingsSlider : Behaviour
{
    public string SettingKeyName = "";
    public string valueFormat = "{0}";
    /// <summary>
    /// Scales the label only, not the stored value: with 100 and the format "{0:0}%", a setting of
    /// 0.25 reads "25%".
    /// </summary>
    public float displayMultiplier = 1f;
    public Slider? slider;
    public Text? valueText;
    public Text? valueTextTMP;
    public float currentValue;

    protected override void Awake()
    {
        if (slider) slider!.onValueChanged.AddListener(UpdateValue);
    }

    protected override void Start() => StartCoroutine(OnStart());

    IEnumerator OnStart()
    {
        while (!zq_GameData.isDataCached) yield return null;
        LoadCurrent();
    }

    void LoadCurrent()
    {
        // An int or a missing value fails this test too; slider, labels and profile then stay as
        // they were.
        if (zq_TARQ.Settings.GetSettingOf(SettingKeyName) is not float value)
        {
            Log.Warning("Setting " + SettingKeyName + " is a invalid type");
            return;
        }
        currentValue = value;
        // Set silently, or the listener added in Awake would run UpdateValue and apply the value a
        // second time.
        if (slider) slider!.SetValueWithoutNotify(value);
        ApplyCurrentValue();
    }

    /// <summary>The slider's change callback.</summary>
    public void UpdateValue(float value)
    {
        currentValue = value;
        ApplyCurrentValue();
    }

    public void ApplyCurrentValue()
    {
        float shown = (slider ? slider!.value : currentValue) * displayMultiplier;
        var label = string.Format(CultureInfo.InvariantCulture, valueFormat, shown);
        if (valueText) valueText!.text = label;
        if (valueTextTMP) valueTextTMP!.text = label;
        ApplySetting();
    }

    public void ApplySetting() => zq_TARQ.Settings.SetSettingOf(SettingKeyName, currentValue, zq_RuntimeSettings.AutoSave);

    public void SaveValue() => zq_TARQ.Settings.SaveSettings();

    public void Revert() => LoadCurrent();
}
