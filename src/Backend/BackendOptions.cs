namespace Backend;

/// <summary>
/// Everything an operator may set, bound from the "Backend" configuration section.
/// The secrets' defaults are development values: <see cref="Hosting.BackendHost"/> refuses them off loopback.
/// </summary>
public sealed class BackendOptions
{
    public const string DevelopmentSharedSecret = "583921";
    public const string DevelopmentReplyIv = "Zu4pWq8rTy3nJk6m";
    public const string DevelopmentWalletPasswordKey = "local-wallet-password-key";

    /// <summary>URL path of the script folder; scripts answer at {HostPath}/{script}.php.</summary>
    public string HostPath { get; set; } = "/backend";

    /// <summary>The request-hash secret every client build carries; also the key source of long protected fields.</summary>
    public string SharedSecret { get; set; } = DevelopmentSharedSecret;

    /// <summary>
    /// What a relay of another process sends to ask the session check over HTTP; empty (the default): no relay
    /// may ask. Unlike <see cref="SharedSecret"/> no client carries it.
    /// </summary>
    public string RelaySecret { get; set; } = "";

    /// <summary>The 16 ASCII characters of the encrypted replies' initialisation vector, shared with the client.</summary>
    public string ReplyIv { get; set; } = DevelopmentReplyIv;

    /// <summary>PEM file of the RSA private key of protected fields; empty: a key made on first start beside the database file.</summary>
    public string RsaKeyFile { get; set; } = "";

    /// <summary>Folder of the default SQLite file and the generated RSA key: the game's own data folder.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>SQLite file path, or a PostgreSQL connection string (any text with "=" in it); empty: the data folder's file.</summary>
    public string Database { get; set; } = "";

    /// <summary>The current game version, the second part of the Init reply.</summary>
    public string GameVersion { get; set; } = "1.0";

    /// <summary>New accounts must confirm their address before signing in.</summary>
    public bool RequireEmailVerification { get; set; }

    /// <summary>Several accounts may share one address.</summary>
    public bool AllowSameEmail { get; set; }

    /// <summary>Opening balance of each currency, by coin id; its length is the number of currencies.</summary>
    public long[] InitialCoins { get; set; } = [1000, 10, 0];

    /// <summary>Largest amount one coin change may carry.</summary>
    public long MaxCoinChange { get; set; } = 1_000_000;

    /// <summary>Largest balance an account may hold of one currency.</summary>
    public long MaxBalance { get; set; } = 1_000_000_000;

    /// <summary>PBKDF2 rounds of a new password hash (stored hashes keep their own count and are upgraded at sign-in).</summary>
    public int PasswordHashIterations { get; set; } = 100_000;

    public int MaxNameLength { get; set; } = 16;
    public int MinNameLength { get; set; } = 3;
    public int MinPasswordLength { get; set; } = 5;

    /// <summary>Lower-case words no nick may contain.</summary>
    public string[] NameFilters { get; set; } = ["fuck", "shit", "bitch", "cunt", "nigger", "faggot", "whore", "puta", "mierda", "pendejo"];

    /// <summary>Wrong passwords per account and address before sign-in locks.</summary>
    public int MaxLoginFailures { get; set; } = 5;
    public int LockoutSeconds { get; set; } = 300;

    /// <summary>The game data file whose weapon list is the shop's catalogue and prices; empty: the game's content folder.</summary>
    public string GameDataFile { get; set; } = "";

    /// <summary>A session unused this long must sign in again.</summary>
    public int SessionIdleMinutes { get; set; } = 24 * 60;

    /// <summary>Sign-in, registration and recovery requests per address and minute.</summary>
    public int AuthRequestsPerMinute { get; set; } = 30;

    /// <summary>Most a saved match may add to each total.</summary>
    public MatchCaps MatchCaps { get; set; } = new();

    /// <summary>Most minutes one play-time save may add.</summary>
    public int MaxPlayMinutesPerSave { get; set; } = 240;

    /// <summary>How long a mailed password-reset key stays good.</summary>
    public int ResetKeyMinutes { get; set; } = 30;

    /// <summary>Address of this backend as mail links should name it (the verification page); empty: the listening address.</summary>
    public string PublicUrl { get; set; } = "";

    /// <summary>Which account status is which role: positions in the client's role list.</summary>
    public RolePositions Roles { get; set; } = new();

    /// <summary>Most players one ranking reply lists.</summary>
    public int MaxRankingRows { get; set; } = 100;

    /// <summary>Most users one page of the admin user list holds.</summary>
    public int MaxUsersPerPage { get; set; } = 100;

    /// <summary>An account counts as a recent player in the admin statistics when it used a session this many days back.</summary>
    public int RecentPlayerDays { get; set; } = 7;

    /// <summary>How long a device's remembered sign-in stays good.</summary>
    public int RememberDays { get; set; } = 30;

    /// <summary>The OAuth 2 provider of external sign-in; off while its client id is empty.</summary>
    public ExternalSignInOptions ExternalSignIn { get; set; } = new();

    /// <summary>The key that seals each account's wallet key-store password in the store; refused off loopback while default.</summary>
    public string WalletPasswordKey { get; set; } = DevelopmentWalletPasswordKey;

    /// <summary>The game's chain: where the backend whitelists wallets with the game contract's admin key.</summary>
    public ChainOptions Chain { get; set; } = new();

    /// <summary>Kestrel certificate (PFX) served off loopback.</summary>
    public string CertificateFile { get; set; } = "";
    public string CertificatePassword { get; set; } = "";

    /// <summary>The game's data folder (the same place its settings live).</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, "Lowpoly Forge", "Frontline Arena");
    }

    /// <summary>The SQLite file, or the PostgreSQL connection string, the store opens.</summary>
    public string DatabaseOrDefault => string.IsNullOrWhiteSpace(Database) ? Path.Combine(DataFolder, "backend.db") : Database;

    /// <summary>The configured key file, else one beside the SQLite file (or in the data folder for PostgreSQL).</summary>
    public string RsaKeyFileOrDefault
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(RsaKeyFile)) return RsaKeyFile;
            string folder = DatabaseOrDefault.Contains('=') ? DataFolder : Path.GetDirectoryName(Path.GetFullPath(DatabaseOrDefault))!;
            return Path.Combine(folder, "backend-rsa.pem");
        }
    }
}


/// <summary>The game contract the backend whitelists wallets on; whitelisting is off while the key is empty.</summary>
public sealed class ChainOptions
{
    /// <summary>JSON-RPC address of the chain (or of the gateway in front of it).</summary>
    public string Rpc { get; set; } = "";
    public long ChainId { get; set; } = 31337;
    public string GameContract { get; set; } = "";
    /// <summary>Private key (hex) of the contract's server account; a secret, never logged or returned.</summary>
    public string AdminKey { get; set; } = "";

    public bool IsOn => Rpc.Length > 0 && GameContract.Length > 0 && AdminKey.Length > 0;
}

/// <summary>Per-save growth caps of the match totals and usage counters.</summary>
public sealed class MatchCaps
{
    public int Kills { get; set; } = 200;
    public int Deaths { get; set; } = 200;
    public int Score { get; set; } = 50_000;
    public int Counter { get; set; } = 100;
}

/// <summary>
/// The statuses the server gives meaning to. Moderators and admins have moderation rights; "banned" is set only
/// by a ban. The count is the length of the client's role list: a status must be a position in it.
/// </summary>
public sealed class RolePositions
{
    public int Default { get; set; }
    public int Moderator { get; set; } = 1;
    public int Admin { get; set; } = 2;
    public int Banned { get; set; } = 3;
    public int Count { get; set; } = 4;

    public bool IsStaff(int status) => status == Moderator || status == Admin;
}
