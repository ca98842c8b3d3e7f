using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The asset "ClassManager": the default loadout of each class (which also decides the weapons the player template
/// carries), the loadouts being edited, the chosen class and the chosen kit. It loads them from the signed-in
/// account's metadata ahead of the device's settings store, saves them to both, and fills the gun manager's
/// slots at spawn. Ids are catalogue positions; the weapon-pack tool renumbers the defaults when the catalogue moves.
/// </summary>
public sealed class zq_ClassManager
{
    public const string AssetName = "ClassManager";

    public static class ClassKey
    {
        public const string ClassKit = "class.kit.id";
        public const string ClassType = "ClassID";
    }

    public const string LOADOUT_KEY_FORMAT = "tarq.loadout.{0}";

    /// <summary>The order loadouts take in the account metadata's "WeaponsLoadouts" list.</summary>
    public static readonly PlayerClass[] MetadataOrder = [PlayerClass.Assault, PlayerClass.Engineer, PlayerClass.Recon, PlayerClass.Support];

    public PlayerClass playerClass = PlayerClass.Assault;
    public zq_PlayerClassLoadout DefaultAssaultClass = new() { Primary = 0, Secondary = 1, Perks = 2, Letal = 3 };
    public zq_PlayerClassLoadout DefaultEngineerClass = new() { Primary = 5, Secondary = 1, Perks = 2, Letal = 3 };
    public zq_PlayerClassLoadout DefaultSupportClass = new() { Primary = 6, Secondary = 1, Perks = 2, Letal = 8 };
    public zq_PlayerClassLoadout DefaultReconClass = new() { Primary = 7, Secondary = 12, Perks = 2, Letal = 3 };

    // The loadouts being edited: never read from the asset file, filled by Init.
    [JsonIgnore] public zq_PlayerClassLoadout? AssaultClass, EngineerClass, SupportClass, ReconClass;
    [JsonIgnore] public int ClassKit;

    public static zq_ClassManager Instance => DataAssets.Load<zq_ClassManager>(AssetName);

    [JsonIgnore] public bool IsLoaded => AssaultClass != null && EngineerClass != null && SupportClass != null && ReconClass != null;

    [JsonIgnore] public zq_PlayerClassLoadout? Assault => AssaultClass;
    [JsonIgnore] public zq_PlayerClassLoadout? Engineer => EngineerClass;
    [JsonIgnore] public zq_PlayerClassLoadout? Support => SupportClass;
    [JsonIgnore] public zq_PlayerClassLoadout? Recon => ReconClass;

    /// <summary>The chosen class. Setting it saves the class preference, and nothing under the kit's key.</summary>
    [JsonIgnore]
    public PlayerClass CurrentPlayerClass
    {
        get => playerClass;
        set
        {
            playerClass = value;
            zq_Extensions.SavePlayerClass(value);
        }
    }

    public zq_PlayerClassLoadout GetDefault(PlayerClass c) => c switch
    {
        PlayerClass.Engineer => DefaultEngineerClass,
        PlayerClass.Support => DefaultSupportClass,
        PlayerClass.Recon => DefaultReconClass,
        _ => DefaultAssaultClass,
    };

    /// <summary>The current loadout of a class; null for a value outside the four classes or before loading.</summary>
    public zq_PlayerClassLoadout? GetLoadout(PlayerClass c) => c switch
    {
        PlayerClass.Assault => AssaultClass,
        PlayerClass.Engineer => EngineerClass,
        PlayerClass.Support => SupportClass,
        PlayerClass.Recon => ReconClass,
        _ => null,
    };

    void SetLoadout(PlayerClass c, zq_PlayerClassLoadout loadout)
    {
        switch (c)
        {
            case PlayerClass.Assault: AssaultClass = loadout; break;
            case PlayerClass.Engineer: EngineerClass = loadout; break;
            case PlayerClass.Support: SupportClass = loadout; break;
            case PlayerClass.Recon: ReconClass = loadout; break;
        }
    }

    public static string LoadoutKey(PlayerClass c) => string.Format(LOADOUT_KEY_FORMAT, c.ToString());

    public void Init() => GetID();

    /// <summary>Loads the kit, the class and the four loadouts: the account's metadata first, else the settings store.</summary>
    public void GetID()
    {
        ClassKit = SettingsStore.GetInt(ClassKey.ClassKit, 0);
        playerClass = zq_Extensions.GetSavePlayerClass(PlayerClass.Assault);

        if (zq_DataBase.IsUserLogged && zq_DataBase.GetLocalUserMetaData() is { } meta)
        {
            ClassKit = meta.rawData.ClassKit;
            if (!string.IsNullOrEmpty(meta.rawData.WeaponsLoadouts))
            {
                for (int i = 0; i < MetadataOrder.Length; i++)
                    SetLoadout(MetadataOrder[i], Parse(MetadataOrder[i], meta.rawData.WeaponsLoadouts, i));
                return;
            }
        }

        ClassKit = SettingsStore.GetInt(ClassKey.ClassKit, 0);
        foreach (var c in MetadataOrder)
        {
            string text = SettingsStore.GetString(LoadoutKey(c), GetDefault(c).ToString());
            SetLoadout(c, Parse(c, text, -1));
        }
    }

    /// <summary>
    /// A copy of the class's default filled from a stored text (entry <paramref name="index"/> of a list, or the
    /// whole text when negative). A text that is not four catalogue ids leaves the whole default, with a warning.
    /// </summary>
    zq_PlayerClassLoadout Parse(PlayerClass c, string text, int index)
    {
        var read = Copy(GetDefault(c));
        bool ok = index < 0 ? read.FromString(text) : read.FromString(text, index);
        if (ok && InCatalogue(read)) return read;
        Log.Warning($"The stored loadout of the class {c} is not four weapons of the catalogue; using its default loadout.");
        return Copy(GetDefault(c));
    }

    static bool InCatalogue(zq_PlayerClassLoadout l)
    {
        if (zq_GameData.Instance is not { } data) return true;
        int count = data.AllWeapons.Count;
        foreach (int id in new[] { l.Primary, l.Secondary, l.Perks, l.Letal })
            if (id < 0 || id >= count) return false;
        return true;
    }

    /// <summary>Stores everything: the account metadata when signed in (the callback runs when it is saved), then the settings store.</summary>
    public void SaveClass(Action? callback)
    {
        if (!IsLoaded) Init();
        if (zq_DataBase.IsUserLogged && zq_DataBase.Instance is { } holder)
        {
            var meta = holder.LocalUser.metaData ??= new zq_UserMetaData();
            meta.rawData.WeaponsLoadouts = string.Join(",", MetadataOrder.Select(c => GetLoadout(c)!.ToString()));
            meta.rawData.ClassKit = ClassKit;
            holder.SaveUserMetaData(callback);
        }
        else callback?.Invoke();

        foreach (var c in MetadataOrder) SettingsStore.SetString(LoadoutKey(c), GetLoadout(c)!.ToString());
        SettingsStore.SetInt(ClassKey.ClassKit, ClassKit);
        zq_Extensions.SavePlayerClass(playerClass);
    }

    /// <summary>Whether the weapon is one of the four of that class's current loadout.</summary>
    public bool isEquiped(int gunID, PlayerClass c)
    {
        if (!IsLoaded) Init();
        return GetLoadout(c) is { } l && (l.Primary == gunID || l.Secondary == gunID || l.Perks == gunID || l.Letal == gunID);
    }

    /// <summary>Fills the gun manager's slots 0 to 3 (primary, secondary, lethal, perks) from the saved class's current loadout.</summary>
    public bool SetUpClasses(zq_GunManager gunManager)
    {
        if (!IsLoaded) Init();
        // The class preference is what the menus write; it binds even when this asset was loaded earlier.
        playerClass = zq_Extensions.GetSavePlayerClass(playerClass);
        if (GetLoadout(playerClass) is not { } loadout)
        {
            Log.Error("Player Class Loadout has not been assigned for the class " + playerClass);
            return false;
        }
        gunManager.AddWeaponToSlot(0, gunManager.GetGunOnListById(loadout.Primary), true);
        gunManager.AddWeaponToSlot(1, gunManager.GetGunOnListById(loadout.Secondary), true);
        gunManager.AddWeaponToSlot(2, gunManager.GetGunOnListById(loadout.Letal), true);
        gunManager.AddWeaponToSlot(3, gunManager.GetGunOnListById(loadout.Perks), true);
        return true;
    }

    public void DeleteKeys()
    {
        foreach (var c in MetadataOrder) SettingsStore.DeleteKey(LoadoutKey(c));
    }

    /// <summary>Every weapon id a loadout of this asset names (defaults, and the current ones once loaded).</summary>
    public IEnumerable<int> NamedWeaponIds()
    {
        foreach (var c in MetadataOrder)
        {
            foreach (var l in new[] { GetDefault(c), GetLoadout(c) })
                if (l is not null)
                {
                    yield return l.Primary;
                    yield return l.Secondary;
                    yield return l.Perks;
                    yield return l.Letal;
                }
        }
    }

    public static zq_PlayerClassLoadout Copy(zq_PlayerClassLoadout l) =>
        new() { Primary = l.Primary, Secondary = l.Secondary, Perks = l.Perks, Letal = l.Letal };
}
