using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// One named option of the settings profile. Its value is kept as text, in the profile and in the settings store
/// (one entry per setting), and converted by <see cref="valueType"/> when read.
/// </summary>
public sealed class SettingValue
{
    public string Name = "";
    public SettingValueType valueType = SettingValueType.Integer;
    /// <summary>The current value as text; in the asset, the default.</summary>
    public string Value = "";
    /// <summary>Changed since the last save.</summary>
    [JsonIgnore] public bool hasBeenModified;
    string valueBeforeChange = "";

    public string StoreKey => StoreKeyFor(Name);

    public static string StoreKeyFor(string name) => Application.productName + ".msetting." + name;

    /// <summary>
    /// The text in force: a change not yet saved, else what the store holds, else the default. (A pending change
    /// is read back at once, so a setting never reads older than what was last set.)
    /// </summary>
    public string CurrentText => !hasBeenModified && SettingsStore.HasKey(StoreKey) ? SettingsStore.GetString(StoreKey, Value) : Value;

    /// <summary>The value as its type: float, int, bool or string.</summary>
    public object GetValue() => Convert(CurrentText);

    public object Convert(string text)
    {
        switch (valueType)
        {
            case SettingValueType.Float:
                // Values written under a decimal-comma culture come back with a comma.
                if (float.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
                Log.Warning("Can't parse the settings '" + Name + "' with the value: " + text);
                return 0f;
            case SettingValueType.Integer:
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
                Log.Warning("Can't parse the settings '" + Name + "' with the value: " + text);
                return 0;
            case SettingValueType.Bool:
                return text == "1";
            default:
                return text;
        }
    }

    /// <summary>Takes a new value (not saved yet).</summary>
    public void SetValue(object? value)
    {
        if (!hasBeenModified) valueBeforeChange = Value;
        Value = TextOf(value);
        hasBeenModified = true;
    }

    /// <summary>A bool as "1" or "0"; anything else in its invariant text form.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        bool b => b ? "1" : "0",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void Save()
    {
        SettingsStore.SetString(StoreKey, Value);
        hasBeenModified = false;
    }

    /// <summary>Forgets a change that was not saved.</summary>
    public void Discard()
    {
        if (!hasBeenModified) return;
        hasBeenModified = false;
        Value = valueBeforeChange;
    }
}
