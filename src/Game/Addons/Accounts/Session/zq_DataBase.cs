using Engine;
using TARQ.Runtime;
using TARQ.Runtime.UI;

/// <summary>
/// The account holder: the signed-in record, the session flags, the backend's public key and the play-time
/// clock, kept across scenes. Every change to the account goes through its operations, each of which updates
/// the record and posts one request: field batches and single columns in zq_DataBase.Updates.cs, coins in
/// .Coins.cs, play time in .PlayTime.cs, the guest copy in .GuestCopy.cs, the kit's links in .Links.cs.
/// </summary>
public sealed partial class zq_DataBase : zq_LoginWoxBase
{
    public LoginUserInfo LocalUser = new();
    public bool isLogged;
    /// <summary>The password of an own sign-in, for the profile's checks; emptied by sign-out.</summary>
    public string CacheAccessToken = "";
    public bool isGuest;
    public string RSAPublicKey = "";
    public string SessionIP = "";
    public int TasksRunning;
    public zq_LoginWoxDataBase? Data;
    /// <summary>Game time at which the current match began, 0 once its time is saved.</summary>
    public float StartPlayTime;

    static zq_DataBase? instance;

    public static event Action<LoginUserInfo>? OnUpdateData;

    /// <summary>The holder, found in the loaded scenes on first use; null when none exists.</summary>
    public static zq_DataBase? Instance => IsLive(instance) ? instance : instance = Application.isPlaying ? FindObjectOfType<zq_DataBase>() : null;

    /// <summary>Creates the holder unless one exists (the login controller calls this when it starts).</summary>
    public static void Init()
    {
        if (!Application.isPlaying || Instance != null) return;
        new GameObject("DataBase").AddComponent<zq_DataBase>();
    }

    public static LoginUserInfo LocalLoggedUser => Instance!.LocalUser;

    public static LoginUserInfo LocalUserInstance => Instance!.LocalUser;

    public static bool IsUserLogged => Instance is { LocalUser: not null, isLogged: true, isGuest: false };

    public static bool IsGuest => Instance is not { } holder || holder.isGuest;

    public bool IsRunningTask => TasksRunning > 0;

    public static bool IsItemPurchased(TARQItemType itemType, int itemID) =>
        Instance?.LocalUser?.ShopData is { } shop && shop.isItemPurchase(itemType, itemID);

    public static zq_UserMetaData? GetLocalUserMetaData() => Instance?.LocalUser?.metaData;

    protected override void Awake()
    {
        instance = this;
        gameObject.name = "Database";
        DontDestroyOnLoad(gameObject);
        Data = zq_LoginWoxDataBase.Instance;
        PlugIn();
    }

    protected override void OnDestroy()
    {
        Unplug();
        CancelInvoke(nameof(BanComprobation));
        if (instance == this) instance = null;
    }

    /// <summary>Takes the freshly signed-in record.</summary>
    public void OnLogin(LoginUserInfo info)
    {
        LocalUser = info;
        isLogged = true;
        isGuest = false;
        // One repeating check, whoever signs in.
        CancelInvoke(nameof(BanComprobation));
        if (Data is { BanComprobationInMid: true } settings)
            InvokeRepeating(nameof(BanComprobation), settings.CheckBanEach, settings.CheckBanEach);
        if (BundleManager.Singleton is { } shell) shell.gameData.NumOfAppOpened++;
        if (OberinManager.Instance is { } attribution) attribution.startLevel = LocalUser.NumOfAppOpened;
        LocalUser.NumOfAppOpened++;
    }

    public void SignOut()
    {
        LocalUser = new LoginUserInfo();
        isLogged = false;
        isGuest = false;
        CacheAccessToken = "";
        CancelInvoke(nameof(BanComprobation));
    }

    public void FireUpdateData()
    {
        if (OnUpdateData is { } handlers) handlers(LocalUser);
    }

    /// <summary>The lower-case MD5 of the shared secret.</summary>
    public string GetUserToken() => zq_DataBaseUtils.Md5Sum(Data?.SecretKey ?? "").ToLowerInvariant();

    public string GetUserTokenComplete() => zq_DataBaseUtils.CreateSecretHash(LocalUser.LoginName);

    /// <summary>The Name form of this holder's requests: identity, hash and session id.</summary>
    static WebForm NameForm() => CreateForm(FormHashParm.Name, true);

    bool FullLogs => Data is { FullLogs: true };
}
