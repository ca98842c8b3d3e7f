using System.Globalization;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Every room and player property key, every custom-event code and the settings-store key formats.
/// These strings and numbers are shared with every other client, so they never change.
/// </summary>
public static class PropertiesKeys
{
    // Room properties.
    public const string TimeRoomKey = "rTr";
    public const string GameModeKey = "rGm";
    public const string SceneNameKey = "rLn";
    public const string CustomSceneName = "rCsn";
    public const string RoomRoundKey = "rGpr";
    public const string RoomGoal = "rG";
    public const string TeamSelectionKey = "rAt";
    public const string RoomFriendlyFire = "rFf";
    public const string MaxPing = "rMp";
    public const string RoomPassword = "rPsw";
    public const string PrivateRoom = RoomPassword;
    public const string TimeState = "rTs";
    public const string HasEnteredGame = "rHeg";
    public const string SpawnLocation = "rSl";
    public const string Team1Score = "rTs1";
    public const string Team2Score = "rTs2";
    /// <summary>Round start stamp: the server time in seconds when the round started.</summary>
    public const string RoomTime = "RoomTime";
    public const string WaitingState = "WaitingState";
    /// <summary>The shrinking zone's current step (int) and that step's centre (3D vector), both written by the master.</summary>
    public const string ZoneStepKey = "rBrs";
    public const string ZoneCenterKey = "rBrc";

    // Player properties.
    public const string TeamKey = "Team";
    public const string KillsKey = "Kills";
    public const string DeathsKey = "Deaths";
    public const string ScoreKey = "Score";
    public const string UserRole = "UserRole";
    public const string PlayerTotalScore = "TotalScore";
    public const string PlayerID = "playerID";
    /// <summary>Settings-store int set to 1 when the master kicked this player (the lobby reads it).</summary>
    public const string KickKey = "Kick";

    // Custom-event codes.
    public const byte KickPlayerEvent = 101;
    public const byte WaitingPlayerReadyEvent = 102;
    public const byte WaitingInitialSyncEvent = 103;
    public const byte WaitingStartGame = 104;
    public const byte ChatEvent = 105;
    public const byte KillFeedEvent = 106;
    public const byte DemolitionEvent = 107;
    public const byte DMBombEvent = 108;
    public const byte KillStreakEvent = 109;
    public const byte BattleRoyalEvent = 110;
    public const byte NetworkItemInstance = 111;
    public const byte NetworkItemChange = 112;
    public const byte WeaponPickUpEvent = 113;
    public const byte VoteEvent = 114;
    public const byte EliminationGameMode = 115;
    public const byte KillConfirmedGameMode = 116;
    public const byte CaptureOfFlagMode = 117;
    public const byte DropManager = 118;
    public const byte DoorSystem = 119;
    public const byte CountdownEvent = 120;

    // Settings-store keys.

    public static string GetUniqueKey(string key) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", Application.companyName, Application.productName, key);

    public static string GetUniqueKeyForPlayer(string key, string player) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}", Application.companyName, Application.productName, player, key);

    /// <summary>Reads the int under the key as given (not made unique); only 1 is true.</summary>
    public static bool GetBoolPrefs(string key, bool defaultValue) =>
        SettingsStore.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBoolPrefs(string key, bool value) => SettingsStore.SetInt(key, value ? 1 : 0);

    public static string PlayerClassKey => string.Format(CultureInfo.InvariantCulture, "{0}.playerclass", Application.productName);
}
