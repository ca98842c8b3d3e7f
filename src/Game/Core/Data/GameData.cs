using Engine;

/// <summary>
/// The app shell's own asset: the names and references of the app's scenes, the premium-currency recharge packs
/// and this session's usage counters. Loaded as "AppGameData" (the kit's game data already owns "GameData").
/// </summary>
public sealed class GameData
{
    public const string AssetName = "AppGameData";

    // Settings-store keys.
    public const string GuestRecordKey = "GameData";
    public const string WalletAddressKey = "skalewalletaddress";
    public const string AppFirstOpenKey = "appfirstopen";

    public sealed class StandardSceneString
    {
        public string LOGIN = "Login";
        public string ADMINPANEL = "AdminPanel";
        public string RANKING = "Ranking";
    }

    /// <summary>Content references of the scenes that load asynchronously.</summary>
    public sealed class ScenesAssetReference
    {
        /// <summary>The lobby.</summary>
        public string menuScene = "";
        /// <summary>The match; the waiting room sets it to the chosen map's scene.</summary>
        public string selectedGameScene = "";
        /// <summary>Class customization.</summary>
        public string classScene = "";
    }

    public sealed class RechargePack
    {
        public string packName = "";
        /// <summary>Premium currency given.</summary>
        public int RewardValue;
        /// <summary>Coins taken.</summary>
        public int PackPrice;
    }

    public string playerProfileSprite = "";
    public StandardSceneString standardSceneString = new();
    public ScenesAssetReference scenesAssetReference = new();
    public List<RechargePack> RechargePacks_Diamonds = new();

    // Session usage counters, added to the account record by the match-end save.
    public int NumOfAppOpened;
    public int NumOfDiamondRecharges;
    public int NumOfRewarAdsWatched;
    public int NumOfReviveAdsPlayed;
    public int NumOfMultiModePlayed;
    public int NumOfSingleModePlayed;
    public int NumOfWins;
    public int NumOfItemPurchases;
    public int NumOfWalletLogin;

    public static GameData Load() => DataAssets.Load<GameData>(AssetName);

    /// <summary>A new session starts its counters at 0; wallet logins are kept.</summary>
    public void ResetSessionCounters()
    {
        NumOfAppOpened = 0;
        NumOfDiamondRecharges = 0;
        NumOfRewarAdsWatched = 0;
        NumOfReviveAdsPlayed = 0;
        NumOfMultiModePlayed = 0;
        NumOfSingleModePlayed = 0;
        NumOfWins = 0;
        NumOfItemPurchases = 0;
    }
}
