/*
 * Runs the provider sign-in as a chain in which each step starts from the reply to the one before.
 * RequestOauth opens the browser, Update notices the player coming back, CheckAuthCode fetches the
 * code, GetAccessToken has it exchanged, and GetUserCredentials reads the profile and calls
 * zq_LoginWox.Authenticate. The key in oauthPass ties the browser visit to the later code request,
 * while isWaiting and checkingCode decide whether a return of focus may ask for the code.
 */
using Engine;

/// <summary>
/// External sign-in through the configured OAuth 2 provider (authorisation-code flow). The consent page opens
/// in the system browser with the backend's redirect page as the target; when the game's window regains focus
/// the code is fetched from the backend, which also does the code exchange with the client secret only it
/// holds, and the profile read with the access token goes to the login controller.
/// </summary>
public sealed class zq_GoogleAccountOauth : zq_LoginWoxBase
{
    public string clientID = "";
    public GoogleAccountProfile? accountProfile;
    public TokenResult? tokenResult;
    public string accessCode = "";
    public bool isWaiting;
    public string oauthPass = "";
    public bool checkingCode;

    /// <summary>
    /// Starts true so that the first Update of a focused window is not taken for a return from the
    /// browser.
    /// </summary>
    bool wasFocused = true;

    /// <summary>A client id is set: the provider button is shown.</summary>
    public static bool IsConfigured => zq_LoginWoxDataBase.Instance is { OAuthClientId.Length: > 0 };

    static zq_PavixLoadingWindow? Loading => zq_PavixLoadingWindow.Instance;

    protected override void Awake()
    {
        // A client id already set on the component wins over the settings; if both are empty,
        // RequestOauth refuses to start.
        if (clientID.Length == 0) clientID = PavixSettings?.OAuthClientId ?? "";
    }

    protected override void OnEnable() => zq_LoginWox.onRequestAuth += OnRequestAuth;

    /// <summary>
    /// The event is static, so without this removal it would keep calling the component after it
    /// was disabled.
    /// </summary>
    protected override void OnDisable() => zq_LoginWox.onRequestAuth -= OnRequestAuth;

    void OnRequestAuth(AuthenticationType type)
    {
        if (type == AuthenticationType.Google) RequestOauth();
    }

    protected override void Update()
    {
        bool focused = Application.isFocused;
        // Reacts only to the change from unfocused to focused: frames reading false, true, true
        // cause one check, on the second frame.
        if (focused && !wasFocused && isWaiting && !checkingCode) CheckAuthCode();
        wasFocused = focused;
    }

    public void RequestOauth()
    {
        if (clientID.Length == 0 || PavixSettings is not { } settings)
        {
            Log.Warning("The external sign-in client id has not been assigned; external sign-in is off.");
            return;
        }
        // Long enough that nobody guesses it; the backend hands its code out once.
        oauthPass = zq_DataBaseUtils.GenerateKey(32);
        // The authorize address may already hold a query: one with "?x=1" is continued with "&",
        // one without gets "?". The scope is written already escaped, the other values are escaped
        // here.
        string url = settings.OAuthAuthorizeUrl
            + (settings.OAuthAuthorizeUrl.Contains('?') ? "&" : "?")
            + "scope=email%20profile"
            + "&client_id=" + Uri.EscapeDataString(clientID)
            + "&redirect_uri=" + Uri.EscapeDataString(settings.GetOAuthRedirectUrl())
            + "&response_type=code"
            + "&state=" + Uri.EscapeDataString(oauthPass);
        if (!TARQ.Internal.SystemBrowser.Open(url))
        {
            zq_PavixUIBase.Log("The browser could not be opened.");
            return;
        }
        // Set only once the browser has opened; otherwise a later focus change would ask for a
        // code that no consent page can produce.
        isWaiting = true;
    }

    public void CheckAuthCode()
    {
        Loading?.SetText("Checking authentication...", true);
        // Blocks a second check while this one is under way, should focus change again. The reply
        // clears it before anything else, so every outcome allows another try.
        checkingCode = true;
        var form = new WebForm();
        form.AddField("type", "2");
        form.AddField("state", oauthPass);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.OAuth), form, result =>
        {
            checkingCode = false;
            if (result.isError)
            {
                result.PrintError();
                Loading?.SetActive(false);
                return;
            }
            string body = result.RawText;
            // The consent is not finished yet. isWaiting stays true and the loading window stays
            // up, so the next return to the game asks again with the same state.
            if (body.Contains("not found", StringComparison.Ordinal))
            {
                result.Print();
                Loading?.SetText("Authenticating with Google...");
                return;
            }
            // The code is the third field: "success|x|abc" yields "abc", while "success|x" has too
            // few parts and is reported as a failure.
            var parts = body.Split('|');
            if (parts[0] == "success" && parts.Length >= 3)
            {
                accessCode = parts[2];
                // Cleared before the exchange starts, so a focus change during it does not request
                // the code a second time.
                isWaiting = false;
                GetAccessToken(accessCode);
                return;
            }
            zq_PavixUIBase.Log(body);
            Log.Warning(body);
            Loading?.SetActive(false);
        });
    }

    public void GetAccessToken(string code)
    {
        var settings = PavixSettings!;
        // This address is not called from here but posted to the backend as the "url" field. OAuth
        // 2 requires the redirect address to match the one sent in RequestOauth, so both take it
        // from GetOAuthRedirectUrl.
        string url = settings.OAuthTokenUrl
            + "?code=" + Uri.EscapeDataString(code)
            + "&client_id=" + Uri.EscapeDataString(clientID)
            + "&redirect_uri=" + Uri.EscapeDataString(settings.GetOAuthRedirectUrl())
            + "&grant_type=authorization_code";
        Loading?.SetText("Obtaining permission...");
        var form = new WebForm();
        form.AddField("url", url);
        form.AddField("type", "0");
        // The backend binds the id it verifies during the exchange to this run's session.
        form.AddField("sid", AppSession.IdText);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.OAuth), form, result =>
        {
            if (result.isError)
            {
                result.PrintError();
                Loading?.SetActive(false);
                return;
            }
            tokenResult = result.FromJson<TokenResult>();
            // The pattern also fails on a null result or a null token, so the profile is requested
            // only with a non-empty token.
            if (tokenResult is { access_token.Length: > 0 }) GetUserCredentials(tokenResult.access_token);
            else
            {
                // The body may hold a token of some other shape: never shown or logged.
                zq_PavixUIBase.Log("The provider did not grant access.");
                Loading?.SetActive(false);
            }
        });
    }

    public void GetUserCredentials(string accessToken)
    {
        Loading?.SetText("Obtaining data...");
        var headers = CreateHeaderContainer();
        headers["Authorization"] = "Bearer " + accessToken;
        headers["Content-Type"] = "application/json";
        WebRequest.GET(PavixSettings!.OAuthUserInfoUrl, result =>
        {
            if (result.isError)
            {
                result.PrintError();
                Loading?.SetActive(false);
                return;
            }
            if (PavixSettings is { FullLogs: true }) result.Print();
            accountProfile = result.FromJson<GoogleAccountProfile>();
            // Must stop here on a missing id: Authenticate returns silently on an empty one, which
            // would leave the loading window up.
            if (accountProfile is not { id.Length: > 0 })
            {
                zq_PavixUIBase.Log(result.RawText);
                Loading?.SetActive(false);
                return;
            }
            var credentials = new CustomAuthCredentials
            {
                UniqueID = accountProfile.id,
                UserName = accountProfile.id,
                Email = accountProfile.email,
                authenticationType = AuthenticationType.Google,
                RequireNickName = true,
            };
            // The loading window is left open on purpose; Authenticate puts its own text in it and
            // its reply handler closes it.
            zq_LoginWox.Instance?.Authenticate(credentials);
        }, headers);
    }
}
