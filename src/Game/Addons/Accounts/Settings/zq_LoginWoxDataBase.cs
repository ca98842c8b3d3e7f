using Engine;

/// <summary>
/// The account add-on's settings asset "LoginDataBaseWox": where the backend lives and its script names, the
/// shared secret of the request hash, the switches of sign-in, registration, bans and field protection, the
/// limits, the roles and the name filter. URLs are built in zq_LoginWoxDataBase.Urls.cs; the remember-me record
/// and the sign-out in zq_LoginWoxDataBase.Session.cs.
/// </summary>
public sealed partial class zq_LoginWoxDataBase
{
    public const string AssetName = "LoginDataBaseWox";

    public string PhpHostPath = "";
    /// <summary>Each build sets its own, the same as its backend's; the hash proves only that a client of ours sent a form.</summary>
    public string SecretKey = "583921";
    public string OnLoginLoadLevel = "NextLevelName";
    public bool CheckGameVersion = true;
    public bool PeerToPeerEncryption = false;
    public bool ForceLoginScene = true;
    public bool allowPlayAsGuest = true;
    public bool DetectBan = true;
    public bool RequiredEmailVerification = true;
    public bool useVelorAuthentication = false;
    public bool CanRegisterSameEmail = false;
    public bool checkInternetConnection = true;
    public bool BanComprobationInMid = true;
    public bool PlayerCanChangeNick = true;
    public bool UpdateIP = true;
    public bool FilterUserNames = true;
    public bool showStatusPrefix = true;
    public int maxNickNameLenght = 16;
    public int MinPasswordLenght = 5;
    public int maxLoginAttempts = 5;
    public int waitTimeAfterFailAttempts = 300;
    public int CheckBanEach = 10;
    public PavixBanMethod banMethod = PavixBanMethod.IP;
    public AfterLoginBehave afterLoginBehave = AfterLoginBehave.ShowAccountResume;
    public RememberMeBehave rememberMeBehave = RememberMeBehave.RememberSession;
    public List<PavixAccountRole> roles = new();
    public string LoginPhp = "zq_Login";
    public string RegisterPhp = "zq_Register";
    public string DataBasePhp = "zq_DataBase";
    public string RankingPhp = "zq_Ranking";
    public string AccountPhp = "zq_Account";
    public string InitPhp = "zq_Init";
    public string BanListPhp = "zq_BanList";
    public string SupportPhp = "zq_Support";
    public string DataBaseCreator = "zq_DatabaseCreator";
    public string ClanPhp = "zq_Clan";
    public string ShopPhp = "zq_Shop";
    public string AdminPhp = "zq_Admin";
    public string SecurityPhp = "zq_Security";
    public string OAuthPhp = "zq_OAuth";
    public string WalletPhp = "zq_Wallet";
    public bool FullLogs = false;
    /// <summary>Lower-case words that names may not contain.</summary>
    public List<string> UserNameFilters =
    [
        "fuck", "shit", "bitch", "cunt", "dick", "pussy", "asshole", "bastard", "whore", "slut",
        "cock", "wanker", "nazi", "hitler", "retard", "puta", "mierda", "cabron", "pendejo",
    ];

    static zq_LoginWoxDataBase? instance;

    /// <summary>
    /// The script folder of a backend the game runs itself (its port is picked at start), or of the one the
    /// command line names; when set it takes the place of the asset's host path.
    /// </summary>
    public static string? EmbeddedHostPath { get; set; }

    /// <summary>The loaded asset; null while no asset of that name exists (the next call looks again).</summary>
    public static zq_LoginWoxDataBase? Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = DataAssets.LoadIfExists<zq_LoginWoxDataBase>(AssetName);
            if (instance != null && !string.IsNullOrEmpty(EmbeddedHostPath)) instance.PhpHostPath = EmbeddedHostPath;
            return instance;
        }
    }

    /// <summary>Forgets the loaded asset (tests that put their own in place).</summary>
    public static void Unload() => instance = null;

    /// <summary>True when the lower-cased name contains any filtered word.</summary>
    public bool FilterName(string name)
    {
        var lower = (name ?? "").ToLowerInvariant();
        foreach (var word in UserNameFilters)
            if (!string.IsNullOrEmpty(word) && lower.Contains(word.ToLowerInvariant(), StringComparison.Ordinal)) return true;
        return false;
    }

    public static bool UseDeviceId() => Instance?.banMethod is PavixBanMethod.DeviceID or PavixBanMethod.Both;

    /// <summary>The role of that exact name; null and a warning when there is none.</summary>
    public PavixAccountRole? GetRole(string roleName)
    {
        for (int i = 0; i < roles.Count; i++)
            if (GetRole(i) is { } role && role.RoleName == roleName) return role;
        Log.Warning("Role " + roleName + " doesn't exist in the database, please check the roles in the Pavix database and in the configuration.");
        return null;
    }

    /// <summary>The role at that position; callers check the range.</summary>
    public PavixAccountRole GetRole(int index) => roles[index];

    public string GetAPIEndpoint(string path) => PhpHostPath + path;

    public string GetAPIToken() => zq_DataBaseUtils.Md5Sum(SecretKey).ToLowerInvariant();

    public bool CanRegisterSameEmailInt => CanRegisterSameEmail;

    public bool RequiereVerification => RequiredEmailVerification;
}
