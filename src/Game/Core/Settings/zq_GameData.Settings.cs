using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

public sealed partial class zq_GameData
{
    /// <summary>Name of the settings profile asset that is the template of the player's settings.</summary>
    public string defaultSettings = zq_RuntimeSettingsProfile.AssetName;

    [JsonIgnore] zq_RuntimeSettingsProfile? runtimeSettings;

    /// <summary>The player's settings for this session: a copy of the shipped profile made on first use.</summary>
    [JsonIgnore]
    public zq_RuntimeSettingsProfile RuntimeSettings =>
        runtimeSettings ??= DataAssets.WorkingCopy(DataAssets.Load<zq_RuntimeSettingsProfile>(defaultSettings));

    static partial void ResetRuntimeSettings()
    {
        if (instance != null) instance.runtimeSettings = null;
    }
}
