using System.Globalization;
using Engine;

public sealed partial class zq_LoginWox
{
    /// <summary>The sign-in reply's line with the remember-me token the backend issued for this device.</summary>
    const string TokenKey = "token";

    /// <summary>The "appAuth" of a sign-in with a remembered token instead of the password.</summary>
    const string RememberAuth = "remember";

    /// <summary>Own sign-in with name and password, unless a request runs or the settings are missing.</summary>
    public void Login(string user, string pass)
    {
        if (isRequesting || PavixSettings is null) return;
        PostSignIn(user, pass, "pavix", new CustomAuthCredentials { UserName = user, UniqueID = pass, authenticationType = AuthenticationType.Pavix });
    }

    /// <summary>The remembered sign-in: the token the backend issued stands in for the password.</summary>
    void LoginWithToken(string user, string token, AuthenticationType type)
    {
        if (isRequesting || PavixSettings is null) return;
        PostSignIn(user, token, RememberAuth, new CustomAuthCredentials { UserName = user, authenticationType = type });
    }

    void PostSignIn(string user, string secret, string appAuth, CustomAuthCredentials attempt)
    {
        isRequesting = true;
        SetUILoading(true);
        SetLogText("");
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", user);
        zq_DataBaseUtils.AddSecureField(form, "password", secret);
        zq_DataBaseUtils.AddSecureField(form, "appAuth", appAuth);
        // A remembered sign-in spends its token: it always asks for the next one.
        bool remember = appAuth == RememberAuth || WantsRememberToken();
        if (remember) form.AddField("remember", "1");
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Login), form, result =>
        {
            try { OnOwnSignInReply(result, attempt, appAuth == RememberAuth, remember); }
            finally
            {
                Loading?.SetActive(false);
                SetUILoading(false);
                isRequesting = false;
            }
        });
    }

    bool WantsRememberToken() =>
        PavixSettings is { rememberMeBehave: RememberMeBehave.RememberSession } && SignIn != null && SignIn.RememberMe();

    void OnOwnSignInReply(PavixResult result, CustomAuthCredentials attempt, bool remembered, bool remember)
    {
        if (result.isError)
        {
            if (result.HTTPCode == 401)
            {
                // A remembered token that no longer works is forgotten, and counts as no wrong password.
                if (remembered) ForgetRemembered();
                else WrongSignIn();
            }
            else result.PrintError();
            return;
        }
        if (!LoginUserInfo.TryReadSignInReply(result.RawTextReadable, out var table, out _))
        {
            if (PavixSettings is { FullLogs: true }) result.Print();
            if (result.HTTPCode == 401) WrongSignIn();
            else ErrorType(result.Text);
            return;
        }
        // A remembered sign-in never knew the password, so the profile's password checks ask the server.
        TakeSignIn(table, attempt.authenticationType, remembered ? "" : attempt.UniqueID, remember);
    }

    /// <summary>Hands the signed-in record to the account holder and the summary, then the authenticated step.</summary>
    void TakeSignIn(Dictionary<string, string> table, AuthenticationType type, string password, bool remember)
    {
        var info = new LoginUserInfo();
        string token = table.Remove(TokenKey, out var issued) ? issued : "";
        if (!info.ParseFullData(table, out var problem))
        {
            Log.Error("The sign-in reply could not be read: " + problem);
            SetLogText("The server's answer could not be read.");
            return;
        }
        info.IP = currentIP;
        info.authenticationType = type;
        loginUserData = table;
        DataBase?.OnLogin(info);
        LocalUserInfo = info;
        SignIn?.OnLogin(info);
        if (DataBase is { } holder) holder.CacheAccessToken = password;
        Authenticated(info, remember ? token : "");
        Log.Info("Sign-in as <b>" + info.NickName + "</b>");
    }

    /// <summary>Both kinds of sign-in end here: the account's ban check, then the summary or the menu; a token is remembered.</summary>
    void Authenticated(LoginUserInfo info, string token)
    {
        UI?.SetPlayAsGuestButtonActive(false);
        SetLogText("Sign In success!");
        void Clean()
        {
            isLogin = true;
            OnLogin.Invoke();
            // A token came only when the player asked to be remembered.
            if (PavixSettings is { rememberMeBehave: RememberMeBehave.RememberSession } settings && token.Length > 0)
                settings.RememberCredentials = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", (int)info.authenticationType, info.LoginName, token);
            if (PavixSettings is { afterLoginBehave: AfterLoginBehave.LoadNextScene }) Continue();
            else ChangePanel(LoginWindows.Summary);
        }
        if (Ban != null) Ban.CheckAccount(info, clean => { if (clean) Clean(); });
        else Clean();
    }

    /// <summary>One more wrong password: a warning with the attempts left, or the lock.</summary>
    void WrongSignIn()
    {
        remaingAttempts--;
        var settings = PavixSettings!;
        if (remaingAttempts < 1)
        {
            var until = DateTime.UtcNow.AddSeconds(settings.waitTimeAfterFailAttempts);
            zq_DataBaseUtils.StoreLoginBlock(until);
            UI?.SetPlayAsGuestButtonActive(false);
            ChangePanel(LoginWindows.Locked);
            remaingAttempts = settings.maxLoginAttempts;
        }
        else if (remaingAttempts >= 4) SetLogText("The username or password you've entered are incorrect!");
        else SetLogText(string.Format(CultureInfo.InvariantCulture, "The username or password you've entered are incorrect!, attempts left: {0}", remaingAttempts));
    }

    /// <summary>Signs the remembered user in again; true when a sign-in started.</summary>
    public bool CheckSessionCredentials()
    {
        if (PavixSettings is not { rememberMeBehave: RememberMeBehave.RememberSession } settings) return false;
        string record = settings.RememberCredentials;
        if (record.Length == 0) return false;
        if (!record.Contains(':'))
        {
            settings.DeleteRememberCredentials();
            return false;
        }
        var parts = record.Split(':');
        if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type))
        {
            Log.Warning("The remembered sign-in could not be read; it is forgotten.");
            settings.DeleteRememberCredentials();
            return false;
        }
        string user = parts[1], token = parts[2];
        if (user.Length == 0 || token.Length == 0) return false;
        // Either kind of account comes back with its token; an external one does not ask the provider again.
        if ((AuthenticationType)type == AuthenticationType.Pavix) SignIn?.SetCredentials(user, "");
        else CustomAuthCredentials = new CustomAuthCredentials { UserName = user, authenticationType = (AuthenticationType)type };
        LoginWithToken(user, token, (AuthenticationType)type);
        return true;
    }

    void ForgetRemembered()
    {
        PavixSettings?.DeleteRememberCredentials();
        SetLogText("Your saved sign-in has expired, please sign in again.");
        ChangePanel(LoginWindows.SignIn);
    }

    public void PlayAsGuest()
    {
        if (DataBase is not { } holder) return;
        holder.isGuest = true;
        holder.LoadGameDataFromLocal();
        Continue();
    }

    /// <summary>On to the menu scene.</summary>
    public void Continue()
    {
        if (BundleManager.Singleton is { } shell) shell.SwitchToAddressableScene(shell.gameData.scenesAssetReference.menuScene);
        else Log.Warning("The app shell is not running; the menu scene cannot be opened from here.");
    }

    /// <summary>Signs out here and on the backend (the session and the remembered token end there too).</summary>
    public void SignOut()
    {
        string token = RememberedToken();
        if (DataBase is { isLogged: true } holder) PostSignOut(holder.LocalUser.LoginName, token);
        DataBase?.SignOut();
        PavixSettings?.DeleteRememberCredentials();
        isLogin = false;
        SignIn?.ResetFields();
        ChangePanel(LoginWindows.SignIn);
        OnLogOut.Invoke();
    }

    string RememberedToken()
    {
        var parts = (PavixSettings?.RememberCredentials ?? "").Split(':');
        return parts.Length >= 3 ? parts[2] : "";
    }

    /// <summary>The Login script's "appAuth" that ends this run's session and forgets the remembered token.</summary>
    const string SignOutAuth = "signout";

    void PostSignOut(string user, string token)
    {
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", user);
        zq_DataBaseUtils.AddSecureField(form, "password", token);
        zq_DataBaseUtils.AddSecureField(form, "appAuth", SignOutAuth);
        // The holder outlives this scene, so the answer still arrives after a switch.
        zq_LoginWoxBase owner = DataBase != null ? DataBase : this;
        owner.WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Login), form, result =>
        {
            if (result.isError) result.PrintError();
        });
    }
}
