using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The kit's global settings asset "GameData": match rules and switches, the catalogues, teams, templates,
/// and the few values the menus write for the next scene. One run-time copy lives for the whole session.
/// References to other assets and templates are their names.
/// </summary>
public sealed partial class zq_GameData
{
    public const string AssetName = "GameData";

    public bool offlineMode = false;
    public bool verifySingleSession = true;
    public bool UseLobbyChat = true;
    public bool UseVoiceChat = true;
    public bool BulletTracer = false;
    public bool DropGunOnDeath = true;
    public bool SelfGrenadeDamage = true;
    public bool CanFireWhileRunning = true;
    public bool HealthRegeneration = true;
    public bool ShowTeamMateHealthBar = true;
    public bool CanChangeTeam = false;
    public bool ShowBlood = true;
    public bool DetectAFK = false;
    public bool MasterCanKickPlayers = true;
    public bool ArriveKitsCauseDamage = true;
    public bool CalculateNetworkFootSteps = false;
    public bool ShowNetworkStats = false;
    public bool RememberPlayerName = true;
    public bool ShowWeaponLoadout = true;
    public bool useCountDownOnStart = true;
    public bool showCrosshair = true;
    public bool showDamageIndicator = true;
    public bool doSpawnHandMeshEffect = true;
    public bool playerCameraWiggle = true;
    public bool showDeathIcons = true;
    public bool allowFallDamage = true;
    public bool realisticBullets = true;
    public bool bulletDecals = true;
    public bool showProjectilesTrails = true;
    public bool AutoWeaponFire = false;
    public AmmunitionType AmmoType = AmmunitionType.Bullets;
    public KillFeedWeaponShowMode killFeedWeaponShowMode = KillFeedWeaponShowMode.WeaponIcon;
    public LobbyJoinMethod lobbyJoinMethod = LobbyJoinMethod.WaitingRoom;
    public KillCameraType killCameraType = KillCameraType.ObserveDeath;
    public LocalKillsShowMode localKillsShowMode = LocalKillsShowMode.Queqe;
    public AutoChangeOnPickup switchToPickupWeapon = AutoChangeOnPickup.OnlyOnEmptySlots;
    public LeaveSpectatorModeAction onLeaveSpectatorMode = LeaveSpectatorModeAction.AllowSelectTeam;
    public BotKillConsideration howConsiderBotsEliminations = BotKillConsideration.SameAsRealPlayers;
    public ScoreRewards ScoreReward = new();
    /// <summary>The currencies; a coin's id is its index here.</summary>
    public List<TARQCoin> gameCoins = new();
    public string GameVersion = "1.0";
    public string guestNameFormat = "Guest {0}";
    public string botsNameFormat = "BOT {0}";
    public int SpawnProtectedTime = 5;
    public int CountDownTime = 7;
    public float PlayerRespawnTime = 5f;
    public int MaxFriendsAdded = 25;
    /// <summary>Bullets test for hits every this many physics steps.</summary>
    public int BulletHitDetectionStep = 2;
    public int afterMatchCountdown = 10;
    public float AFKTimeLimit = 60f;
    public int MaxChangeTeamTimes = 3;
    public int maxSuicideAttempts = 3;
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 highLightColor = new(0f, 1f, 0f, 1f);
    public bool isMultiplayer = false;
    /// <summary>Index into <see cref="AllScenes"/> for the next match.</summary>
    public int selectedMap = 0;
    /// <summary>Index into <see cref="gameModes"/> for the next match.</summary>
    public int selectedMode = 0;
    public bool IsPrivate = false;
    public bool IsJoining = false;
    public string roomCodeToShare = "";
    public GameModeExtraInfo? selectedGameModeExtraInfo;
    public List<MapInfo> AllScenes = new();
    /// <summary>The weapon catalogue; a weapon's id is its index here.</summary>
    public List<zq_GunInfo> AllWeapons = new();
    public List<GameModeSettings> gameModes = new();
    public string Team1Name = "Team1";
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Team1Color = new(0f, 0f, 1f, 1f);
    public string Team2Name = "Team2";
    [JsonConverter(typeof(ColorJsonConverter))] public Vector4 Team2Color = new(0f, 1f, 0f, 1f);
    /// <summary>Player templates network-instantiated for team 1 / team 2 (and free-for-all).</summary>
    public string Player1 = "";
    public string Player2 = "";
    public string BotTeam1 = "";
    public string BotTeam2 = "";
    /// <summary>Name of the look settings asset (it also names the desktop cursor image).</summary>
    public string mouseLookSettings = "";
    public string weaponSlotRuler = "";
    /// <summary>Name of the tags-and-layers asset.</summary>
    public string tagsAndLayersSettings = "";
    public string sceneLoader = "";
    /// <summary>Staff names that need a password in the lobby.</summary>
    public List<GameTeamInfo> GameTeam = new();
    [JsonIgnore] public GameTeamInfo? CurrentTeamUser;
    /// <summary>The room chat input has focus: movement, firing and weapon changes are ignored meanwhile.</summary>
    public bool isChating = false;

    // Run-time state ----------------------------------------------------------------------------------

    static zq_GameData? instance;
    static TagsAndLayersSettings? cachedTagsAndLayers;
    string? rolePrefix;

    public static bool isDataCached { get; private set; }
    public static bool isCaching { get; private set; }

    /// <summary>
    /// The loaded asset. Read before the first scene cached it, it loads at once (and says so, since that
    /// stalls a frame); while an asynchronous load runs it is null.
    /// </summary>
    public static zq_GameData? Instance
    {
        get
        {
            if (instance != null) return instance;
            if (isCaching) return null;
            if (!isDataCached && Application.isPlaying)
            {
                Log.Warning("GameData was cached synchronous, that could cause bottleneck on load, try caching it asynchronous with AsyncLoadData");
                isDataCached = true;
                instance = DataAssets.Load<zq_GameData>(AssetName);
                OnDataCached();
                return instance;
            }
            instance = DataAssets.Load<zq_GameData>(AssetName);
            return instance;
        }
    }

    /// <summary>Loads the asset over a few frames; run it from a behaviour's routine before using the data.</summary>
    public static IEnumerator AsyncLoadData()
    {
        if (instance == null)
        {
            isCaching = true;
            var request = DataAssets.LoadAsync<zq_GameData>(AssetName);
            while (!request.isDone) yield return null;
            instance = request.asset;
            isCaching = false;
            OnDataCached();
        }
        isDataCached = true;
    }

    /// <summary>On targets with a mouse, installs the look settings' cursor image.</summary>
    public static void OnDataCached()
    {
        if (Application.isMobilePlatform) return;
        var data = instance;
        if (data != null && !string.IsNullOrEmpty(data.mouseLookSettings))
            KitLinks.Cursor?.ApplyCustomCursor(data.mouseLookSettings);
    }

    /// <summary>Called when the app quits: forget that the data was cached.</summary>
    public static void ResetInstance()
    {
        isDataCached = false;
        ResetRuntimeSettings();
    }

    /// <summary>Drops the loaded asset, as when it is unloaded; the next read loads it again.</summary>
    public static void Unload()
    {
        if (instance != null) instance.rolePrefix = null;
        instance = null;
        cachedTagsAndLayers = null;
        isDataCached = false;
        isCaching = false;
    }

    // The runtime settings profile adds its copy here when it exists.
    static partial void ResetRuntimeSettings();

    // Catalogue -----------------------------------------------------------------------------------------

    /// <summary>The weapon with that id; an id outside the catalogue gives the first weapon.</summary>
    public zq_GunInfo GetWeapon(int id)
    {
        if (AllWeapons.Count == 0) throw new InvalidOperationException("The weapon catalogue of GameData is empty.");
        return id >= 0 && id < AllWeapons.Count ? AllWeapons[id] : AllWeapons[0];
    }

    /// <summary>The id of the weapon with exactly this name, -1 when none.</summary>
    public int GetWeaponID(string name)
    {
        // A plain loop: asked on every kill, and a lambda over the name would be a new closure each time.
        for (int i = 0; i < AllWeapons.Count; i++)
            if (AllWeapons[i].Name == name) return i;
        return -1;
    }

    public List<string> AllWeaponStringList() => AllWeapons.Select(w => w.Name).ToList();

    // Staff names ---------------------------------------------------------------------------------------

    /// <summary>1: a staff name (needs a password); 2: contains "[" or "{" (not allowed); 0: fine.</summary>
    public int CheckPlayerName(string name)
    {
        if (GameTeam.Any(t => t.UserName == name)) return 1;
        if (name.Contains('[') || name.Contains('{')) return 2;
        CurrentTeamUser = null;
        return 0;
    }

    /// <summary>True when the password matches the staff entry of that name, which then becomes the current one.</summary>
    public bool CheckPasswordUse(string name, string password)
    {
        foreach (var entry in GameTeam)
        {
            if (entry.UserName != name || !entry.PasswordMatches(password)) continue;
            CurrentTeamUser = entry;
            return true;
        }
        return false;
    }

    /// <summary>The signed-in account's status prefix, fetched once; empty when nobody is signed in.</summary>
    public string RolePrefix
    {
        get
        {
            var account = KitLinks.Account;
            if (account is not { IsSignedIn: true }) return "";
            return rolePrefix ??= account.StatusPrefix;
        }
    }

    public static TagsAndLayersSettings TagsAndLayerSettings =>
        cachedTagsAndLayers ??= DataAssets.Load<TagsAndLayersSettings>(
            Instance is { tagsAndLayersSettings.Length: > 0 } d ? d.tagsAndLayersSettings : nameof(TagsAndLayersSettings));
}
