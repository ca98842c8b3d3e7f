/*
 * Drives the login scene's start-up as a chain of coroutines: Awake registers the instance and
 * finds its helpers, Start launches StartSequence, which hands over to InitRequest, which ends in
 * FinishStart. Web answers arrive in callbacks that set a local flag, and the coroutine waits
 * frame by frame until that flag turns. From the probe on, a step that ends start-up early sets
 * StartFinished and breaks, so later steps can rely on the earlier ones having passed. The
 * remaining methods are helpers that other forms reach through Instance, to write the log line,
 * switch windows or show a refusal code.
 */
using System.Collections;
using Engine;
using Engine.UI;

/// <summary>
/// The login scene's controller. Start-up (here): the account holder, the connectivity probe, the Init script's
/// address and version, the public key, the ban check, then the remembered session or the sign-in window.
/// Own sign-in, lock-out, remember-me, guest play and sign-out are in zq_LoginWox.SignIn.cs; registration in
/// .Register.cs; password and e-mail flows in .Passwords.cs; external sign-in in .External.cs.
/// </summary>
public sealed partial class zq_LoginWox : zq_LoginWoxBase
{
    public UIEvent OnLogin = new();
    public UIEvent OnLogOut = new();
    public UIEvent onReady = new();

    public CustomAuthCredentials? CustomAuthCredentials;

    /// <summary>Raised by the provider buttons; the provider's component answers it.</summary>
    public static event Action<AuthenticationType>? onRequestAuth;

    public Dictionary<string, string> loginUserData = new();
    public bool isRequesting;
    public bool isLogin;
    /// <summary>
    /// The 5 holds only while the settings are missing; otherwise Start overwrites it with
    /// maxLoginAttempts.
    /// </summary>
    public int remaingAttempts = 5;
    public LoginUserInfo? LocalUserInfo;
    /// <summary>
    /// Empty until InitRequest has read the Init reply, so nothing before that step can use it.
    /// </summary>
    public string currentIP = "";
    public zq_BanSystem? Ban;
    public zq_SignIn? SignIn;

    /// <summary>The start sequence has reached its end (a window is open, a sign-in runs, or it stopped on a message).</summary>
    public bool StartFinished { get; private set; }

    static zq_LoginWox? instance;

    /// <summary>
    /// A live cached controller is returned at once. Otherwise the scene is searched and the result
    /// cached; while none exists that result is null, so the next access searches again.
    /// </summary>
    public static zq_LoginWox? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_LoginWox>();

    /// <summary>
    /// An event can be raised only from inside its own class, so the provider buttons come through
    /// here. With no subscriber the request does nothing.
    /// </summary>
    public static void RequestAuth(AuthenticationType type) => onRequestAuth?.Invoke(type);

    static zq_PavixUIBase? UI => zq_PavixUIBase.Instance;
    static zq_PavixLoadingWindow? Loading => zq_PavixLoadingWindow.Instance;

    protected override void Awake()
    {
        instance = this;
        zq_DataBase.Init();
        Ban = FindObjectOfType<zq_BanSystem>();
        // A form among this object's children is preferred; the search of the whole scene is the
        // fallback.
        SignIn = GetComponentInChildren<zq_SignIn>(true) ?? FindObjectOfType<zq_SignIn>(true);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object, so a controller that registered
        // later keeps its place.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        BundleManager.Singleton?.CloseLoadingPanel();
        if (PavixSettings is { } settings) remaingAttempts = settings.maxLoginAttempts;
        // With an interface present, the sequence starts from its Init callback, because the steps
        // below open windows and write to it. Without one the sequence starts directly.
        if (UI is { } ui) ui.Init(() => StartCoroutine(StartSequence()));
        else StartCoroutine(StartSequence());
    }

    IEnumerator StartSequence()
    {
        var settings = PavixSettings;
        if (settings is null)
        {
            Log.Error($"The account settings '{zq_LoginWoxDataBase.AssetName}' are missing; nobody can sign in.");
            yield break;
        }
        if (settings.checkInternetConnection)
        {
            // Both flags are set before Probe is called, because Probe can answer before it
            // returns; setting probing afterwards would leave the loop waiting.
            bool probing = true, reachable = true;
            Probe(ok => { reachable = ok; probing = false; });
            while (probing) yield return null;
            if (!reachable)
            {
                StartFinished = true;
                yield break;
            }
        }
        yield return InitRequest(settings);
    }

    /// <summary>One GET of the probe page; answers false when start-up must stop on the no-internet window.</summary>
    void Probe(Action<bool> done)
    {
        Loading?.SetText("Checking connection...", true);
        if (!Reachability.HasNetwork)
        {
            UI?.SetActiveMessageWindow(MessageType.NoInternet, true);
            done(true);
            return;
        }
        var headers = CreateHeaderContainer();
        headers["Access-Control-Allow-Credentials"] = "true";
        headers["Access-Control-Allow-Headers"] = "Accept, X-Access-Token, X-Application-Name, X-Request-Sent-Time";
        headers["Access-Control-Allow-Origin"] = "*";
        WebRequest.GET(PavixSettings!.GetProbeUrl(), result =>
        {
            // Only a 200 counts as reachable, so a 204 or a redirect code stops start-up as well.
            // The code is logged only when above 0, that is, when a server did answer.
            if (result.WWW.result == WebRequestResult.ConnectionError || result.HTTPCode != 200)
            {
                UI?.SetActiveMessageWindow(MessageType.NoInternet, true);
                Loading?.SetActive(false);
                if (result.HTTPCode > 0) Log.Warning("No Internet: " + result.HTTPCode);
                done(false);
                return;
            }
            done(true);
        }, headers);
    }

    IEnumerator InitRequest(zq_LoginWoxDataBase settings)
    {
        Loading?.SetText("Collecting data base information...\n<size=10>Please wait.</size>", true);
        yield return new WaitForSeconds(0.5f);
        // The game data has to be loaded before the version comparison below reads GameVersion
        // from it.
        if (!TARQ.Runtime.zq_GameData.isDataCached) yield return TARQ.Runtime.zq_GameData.AsyncLoadData();

        // A null body doubles as the waiting flag. The callback fills it on errors too, so the
        // loop ends either way and failed then tells the two cases apart.
        string? body = null;
        bool failed = false;
        WebRequest.GET(GetURL(zq_LoginWoxDataBase.URLType.Init), result =>
        {
            body = result.RawText;
            if (!result.isError) return;
            failed = true;
            Log.Error("HTTP Error: " + result.ErrorText + " Echo: " + body);
        });
        while (body is null) yield return null;
        if (failed)
        {
            StartFinished = true;
            yield break;
        }
        if (settings.FullLogs) Log.Info("Initial Server Response: " + body);
        // The reply has the form address|version. With "A|1.5 " currentIP becomes "A" and
        // serverVersion "1.5" after trimming; without a bar the version is empty and matches only
        // an empty game version.
        var parts = body.Split('|');
        currentIP = parts[0];
        if (DataBase is { } holder) holder.SessionIP = currentIP;
        string serverVersion = parts.Length > 1 ? parts[1].Trim() : "";

        string gameVersion = TARQ.Runtime.zq_GameData.Instance?.GameVersion ?? "";
        // The texts must be identical: "1.5" against "1.50" counts as outdated and ends start-up
        // on the version window.
        if (settings.CheckGameVersion && gameVersion != serverVersion)
        {
            UI?.SetActiveMessageWindow(MessageType.OutdateVersion, true);
            Loading?.SetActive(false);
            Log.Warning(string.Format("Outdated version: {0} - {1}", gameVersion, serverVersion));
            StartFinished = true;
            yield break;
        }

        if (settings.PeerToPeerEncryption && zq_LoginWoxSecurity.Instance is { } security)
        {
            Loading?.SetText("Securing connection...");
            // Set before the request, so that a callback that runs immediately is not overwritten.
            bool waiting = true;
            // A failed key request goes on with plain fields rather than waiting for ever.
            security.RequestRSAPublicKey(_ => waiting = false, _ => waiting = false);
            while (waiting) yield return null;
        }

        if (settings.DetectBan && Ban != null)
        {
            // Two things end this wait: the VerifyIP callback, which lets start-up go on, or the
            // ban window showing, which ends it for good.
            bool clean = false;
            Ban.VerifyIP(() => clean = true);
            while (!clean)
            {
                if (Ban.IsShowingBan)
                {
                    StartFinished = true;
                    yield break;
                }
                yield return null;
            }
        }
        FinishStart();
    }

    void FinishStart()
    {
        UI?.SetActiveAuthUI(true);
        // When a remembered session is being signed in, the loading overlay stays up and no window
        // is opened. Otherwise the overlay goes and the lock-out decides between the Locked and
        // SignIn windows; onReady is raised only for SignIn.
        if (CheckSessionCredentials())
        {
            Loading?.SetText("Authenticating previous session user...");
        }
        else
        {
            Loading?.SetActive(false);
            if (zq_DataBaseUtils.IsLoginBlocked()) ChangePanel(LoginWindows.Locked);
            else
            {
                ChangePanel(LoginWindows.SignIn);
                onReady.Invoke();
            }
        }
        StartFinished = true;
    }

    /// <summary>
    /// The index is a position from LoginWindows, so the order of the interface's windows has to
    /// agree with those constants.
    /// </summary>
    public void ChangePanel(int index) => UI?.OpenWindow(index);

    public void SetLogText(string text)
    {
        // An empty text is still passed on, which lets callers clear the line, but it is never
        // logged.
        UI?.SetLogText(text);
        if (PavixSettings is { FullLogs: true } && !string.IsNullOrEmpty(text)) Log.Info(text);
    }

    /// <summary>Shows the text for a backend refusal code.</summary>
    public void ErrorType(string text)
    {
        // The backend's code may come with white space around it, so " 3 " is read as 3. Text that
        // is not a whole number is shown as an unknown error instead.
        var trimmed = (text ?? "").Trim();
        if (!int.TryParse(trimmed, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code))
        {
            SetLogText("Unknown error: " + trimmed);
            return;
        }
        // Casting a number that the enum does not define raises no exception; it matches no case
        // and reaches default, which shows the number.
        switch ((LoginErrorCode)code)
        {
            case LoginErrorCode.UserNotExist: SetLogText("User with this name not exist"); break;
            case LoginErrorCode.PasswordIncorrect: SetLogText("Password is incorrect!"); break;
            case LoginErrorCode.UserAlreadyRegister: SetLogText("User with this name already exist"); break;
            case LoginErrorCode.InvalidEmail: SetLogText("Invalid email address please type a valid email."); break;
            case LoginErrorCode.EmailExist: SetLogText("The email is already taken, please try new."); break;
            case LoginErrorCode.EmailNotSend: SetLogText("Email can't be send."); break;
            case LoginErrorCode.NotActive:
                SetLogText("Your account is not active yet, verify your email to active.");
                ChangePanel(LoginWindows.NotVerified);
                break;
            case LoginErrorCode.UserNotFound: SetLogText("User not found, have you sign out?"); break;
            case LoginErrorCode.UserAndEmailNotFound: SetLogText("User or email is not found, or they are not of the same account."); break;
            case LoginErrorCode.NickAlreadyTaken: SetLogText("This nick name is already taken."); break;
            default: SetLogText("Error code not define: " + trimmed); break;
        }
    }

    public string GetKey => "";

    public string CurrentIp => currentIP;

    public void LoadAdminPanel()
    {
        // Without the bundle manager there is no scene name to read, so the call does nothing.
        if (BundleManager.Singleton is { } shell) shell.SwitchToStandardScene(shell.gameData.standardSceneString.ADMINPANEL);
    }

    static void SetUILoading(bool active) => UI?.SetLoading(active);
}
