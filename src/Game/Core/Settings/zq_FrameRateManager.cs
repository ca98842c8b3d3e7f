using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace TARQ.Runtime;

/// <summary>The frame-rate choice: a drop-down of the profile's rates that sets the app's target frame rate.</summary>
public sealed class zq_FrameRateManager : Behaviour
{
    public Dropdown? dropdown;

    public static string StoreKey => PropertiesKeys.GetUniqueKey("framerateid");

    static List<int> Rates => zq_TARQ.Settings.RefreshRates;

    protected override void Start() => StartCoroutine(StartWhenDataCached());

    // The rates and the default come from the settings, which are there once the game data is.
    IEnumerator StartWhenDataCached()
    {
        while (!zq_GameData.isDataCached) yield return null;
        OnStart();
    }

    public void OnStart()
    {
        if (!dropdown) return;
        var rates = Rates;
        if (rates.Count == 0) return;
        dropdown!.ClearOptions();
        dropdown.AddOptions(rates.Select(r => r == 0 ? "UNLIMITED" : r.ToString(CultureInfo.InvariantCulture)).ToList());

        dropdown.SetValueWithoutNotify(ApplyChosenRate());
    }

    /// <summary>
    /// Sets the app's frame rate to the player's choice (the "Frame Rate" setting until they pick one) and
    /// answers its index; -1 with no rates to choose from.
    /// </summary>
    public static int ApplyChosenRate()
    {
        var rates = Rates;
        if (rates.Count == 0) return -1;
        int stored = SettingsStore.GetInt(StoreKey, zq_TARQ.Settings.GetSettingOf<int>("Frame Rate"));
        // An index from a longer list of an older version falls on the nearest option.
        int index = Math.Clamp(stored, 0, rates.Count - 1);
        Application.targetFrameRate = rates[index];
        return index;
    }

    public void OnChange(int index)
    {
        var rates = Rates;
        if (index < 0 || index >= rates.Count) return;
        Application.targetFrameRate = rates[index];
        SettingsStore.SetInt(StoreKey, index);
    }

    public void OnChangeCustom(int index)
    {
        var rates = Rates;
        if (index >= 0 && index < rates.Count) Application.targetFrameRate = rates[index];
    }
}
