using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using TARQ.Runtime;

namespace TARQ.InputManager;

/// <summary>
/// The input map (data asset "InputManager"): one default binding list per selectable device, the working
/// copy of the active device's list that the player rebinds, and the held / down / up answers per action
/// name. The working copy is stored as JSON under a settings key per device and version.
/// </summary>
public sealed class zq_InputData
{
    public const string AssetName = "InputManager";
    public const string BindingKeyRoot = "tarq.input.bindings";

    /// <summary>The active device's default map; without one in the asset, the first of <see cref="mappedOptions"/>.</summary>
    public ButtonMapped? Mapped;
    /// <summary>Part of the settings key: changing it leaves every stored list behind.</summary>
    public string inputVersion = "1.0.0";
    /// <summary>Gamepad maps bring the on-screen pointer for menus.</summary>
    public bool useGamePadNavigation = true;
    /// <summary>Running needs the "Run" action; off, full forward runs.</summary>
    public bool runWithButton = true;
    /// <summary>Templates of the gamepad menu navigation, by name.</summary>
    public string GamePadInputModule = "";
    public string GamePadPointerPrefab = "";
    /// <summary>One default map per selectable device, by device option number.</summary>
    public ButtonMapped[] mappedOptions = [];

    /// <summary>The working copy: a clone of <see cref="Mapped"/> whose list may come from the settings store.</summary>
    [JsonIgnore] public ButtonMapped? mappedInstance;
    /// <summary>Action name → entry of the working copy, filled on first query.</summary>
    [JsonIgnore] public readonly Dictionary<string, ButtonData> cachedKeys = new(StringComparer.Ordinal);

    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedBadStore = new(StringComparer.Ordinal);
    static zq_InputData? instance;

    /// <summary>The asset, loaded on first use and kept.</summary>
    public static zq_InputData Instance => instance ??= Load();

    /// <summary>Forgets the loaded asset (tests, and a host that shuts down); the next use loads it again.</summary>
    public static void Unload() => instance = null;

    static zq_InputData Load()
    {
        var data = DataAssets.Load<zq_InputData>(AssetName);
        data.mappedOptions ??= [];
        data.Mapped ??= data.mappedOptions.FirstOrDefault();
        return data;
    }

    public ButtonMapped? DefaultMapped => Mapped;

    public InputType inputType => Mapped?.inputType ?? InputType.Keyboard;

    public bool isGamePad => inputType is InputType.Xbox or InputType.Playstation;

    /// <summary>The settings key of the active map's stored list.</summary>
    public string MappedBindingKey =>
        Mapped is null ? BindingKeyRoot : string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", BindingKeyRoot, (int)Mapped.inputType, inputVersion);

    // Working copy ---------------------------------------------------------------------------------------

    /// <summary>Throws away the working copy and builds it again from the defaults and the stored list.</summary>
    public void Initialize()
    {
        cachedKeys.Clear();
        mappedInstance = null;
        reportedMissing.Clear();
        LoadMapped();
    }

    /// <summary>
    /// The working copy becomes a clone of the defaults, with the stored list laid over it when there is one.
    /// Cached entries belong to the old copy, so they go too.
    /// </summary>
    public void LoadMapped()
    {
        AxisHistory.Track();
        cachedKeys.Clear();
        var copy = DataAssets.WorkingCopy(Mapped ?? new ButtonMapped());
        copy.mapped ??= new InputManager.Mapped();
        copy.mapped.ButtonMap ??= [];
        string key = MappedBindingKey;
        if (SettingsStore.HasKey(key))
        {
            if (StoredBindings.TryDecode(SettingsStore.GetString(key), out var stored, out var error))
                copy.mapped = StoredBindings.MergeOver(copy.mapped, stored);
            else
                ReportBadStore(key, error);
        }
        mappedInstance = copy;
    }

    /// <summary>Discards unsaved edits of the working copy.</summary>
    public void RevertMappedInstance() => LoadMapped();

    /// <summary>Stores the working copy's list under the active map's key.</summary>
    public void SaveMappedInstance()
    {
        if (mappedInstance is null) return;
        SettingsStore.SetString(MappedBindingKey, StoredBindings.Encode(mappedInstance.mapped));
    }

    /// <summary>Switches to the device option's default map and rebuilds the working copy.</summary>
    public void ChangeMapped(int mappedID)
    {
        if ((uint)mappedID >= (uint)mappedOptions.Length || mappedOptions[mappedID] is null)
        {
            Log.Warning($"Input device option {mappedID} does not exist in the {AssetName} (it has {mappedOptions.Length}).");
            return;
        }
        Mapped = mappedOptions[mappedID];
        Initialize();
    }

    void ReportBadStore(string key, string error)
    {
        if (!reportedBadStore.Add(key)) return;
        Log.Warning($"The stored input bindings under '{key}' could not be read ({error}); using the defaults.");
    }

    // Queries ----------------------------------------------------------------------------------------------

    /// <summary>Makes sure the action's entry is cached; false (logged once per name) when the working copy lacks it.</summary>
    public bool IsCached(string name) => TryGetEntry(name, out _);

    public bool GetButton(string name) => TryGetEntry(name, out var entry) && entry.isButton();

    public bool GetButtonDown(string name) => TryGetEntry(name, out var entry) && entry.isButtonDown();

    public bool GetButtonUp(string name) => TryGetEntry(name, out var entry) && entry.isButtonUp();

    /// <summary>The primary binding's name: the axis name, else the key's name ("Space", "Mouse0"); "None" for an unknown action.</summary>
    public string GetButtonName(string name)
    {
        if (!TryGetEntry(name, out var entry)) return "None";
        return entry.PrimaryIsAxis ? entry.PrimaryAxis : KeyNames.DisplayName(entry.PrimaryKey);
    }

    bool TryGetEntry(string name, out ButtonData entry)
    {
        AxisHistory.Track();
        if (mappedInstance is null) Initialize();
        if (cachedKeys.TryGetValue(name, out entry!)) return true;
        foreach (var candidate in mappedInstance!.mapped.ButtonMap)
        {
            if (!string.Equals(candidate.KeyName, name, StringComparison.Ordinal)) continue;
            cachedKeys[name] = candidate;
            entry = candidate;
            return true;
        }
        if (reportedMissing.Add(name))
            Log.Warning("Key <color=yellow>" + name + "</color> has not been mapped in the InputManager.");
        return false;
    }
}
