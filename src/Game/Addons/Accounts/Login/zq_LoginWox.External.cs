/*
 * Takes an external account from verified credentials to a signed-in player, creating the account
 * when there is none. Authenticate posts to the Login script, and OnExternalSignInReply either
 * hands the record to TakeSignIn or, on a 401, leads to CreateAccountWithCredentials, directly or
 * after the nickname panel. A successful creation calls Authenticate again with the same
 * credentials. The loading overlay is passed along this path, so each reply handler closes it only
 * if no further step has taken it over.
 */
using Engine;

public sealed partial class zq_LoginWox
{
    /// <summary>
    /// Signs in with an external provider's account. The backend accepts it only for the id it verified itself
    /// for this run during the code exchange, so the credentials carry no password.
    /// </summary>
    public void Authenticate(CustomAuthCredentials credentials)
    {
        if (string.IsNullOrEmpty(credentials.UniqueID) || string.IsNullOrEmpty(credentials.UserName)) return;
        string provider = credentials.authenticationType.ToString();
        Loading?.SetText(string.Format("Authenticating with {0}...", provider), true);
        // Kept beyond this call because the nickname panel's callback needs the credentials after
        // the reply has been handled.
        CustomAuthCredentials = credentials;
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", credentials.UserName);
        zq_DataBaseUtils.AddSecureField(form, "password", "");
        zq_DataBaseUtils.AddSecureField(form, "appAuth", provider.ToLowerInvariant());
        // The choice is read once and passed on to the reply, so the token is requested and stored
        // by the same answer even if the player changes the option meanwhile.
        bool remember = WantsRememberToken();
        if (remember) form.AddField("remember", "1");
        SetUILoading(true);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Login), form, result =>
        {
            // False until the handler returns, so an exception in it still closes the overlay.
            bool keepOverlay = false;
            try { keepOverlay = OnExternalSignInReply(result, credentials, remember); }
            finally
            {
                if (!keepOverlay) Loading?.SetActive(false);
                SetUILoading(false);
            }
        });
    }

    /// <summary>True when an account creation took over (and keeps the overlay up).</summary>
    bool OnExternalSignInReply(PavixResult result, CustomAuthCredentials credentials, bool remember)
    {
        if (!result.isError)
        {
            if (LoginUserInfo.TryReadSignInReply(result.RawTextReadable, out var table, out _))
                TakeSignIn(table, credentials.authenticationType, "", remember);
            else result.Print(true);
            return false;
        }
        // Only 401 is read as "no such account"; another error must not lead to a registration.
        if (result.HTTPCode != 401)
        {
            result.PrintError();
            return false;
        }
        Log.Info("Account doesn't exists");
        // With a nickname at hand the account is created at once, and true tells the caller to
        // leave the overlay to that request. Otherwise the player is asked first, and false closes
        // the overlay so that the panel can be used.
        if (!string.IsNullOrEmpty(credentials.NickName))
        {
            CreateAccountWithCredentials(credentials);
            return true;
        }
        ChangePanel(LoginWindows.NickInput);
        var panel = UI?.GetWindowObject("nick-input")?.GetComponentInChildren<zq_NickNamePanel>(true);
        panel?.SetCallback(nick =>
        {
            // Reads the stored credentials when the player confirms, not those of the reply, so a
            // newer attempt is the one that gets the nickname. Nothing happens if they were
            // cleared.
            if (CustomAuthCredentials is null) return;
            CustomAuthCredentials.NickName = nick;
            CreateAccountWithCredentials(CustomAuthCredentials);
        }, "");
        return false;
    }

    /// <summary>Creates the account of an external sign-in (the backend takes its verified id as the name), then signs in.</summary>
    public void CreateAccountWithCredentials(CustomAuthCredentials credentials)
    {
        if (string.IsNullOrEmpty(credentials.UniqueID) || string.IsNullOrEmpty(credentials.UserName)) return;
        string provider = credentials.authenticationType.ToString();
        Loading?.SetText(string.Format("Creating account with {0}...", provider), true);
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", credentials.UserName);
        zq_DataBaseUtils.AddSecureField(form, "nick", credentials.NickName);
        zq_DataBaseUtils.AddSecureField(form, "password", "");
        zq_DataBaseUtils.AddSecureField(form, "appAuth", provider.ToLowerInvariant());
        zq_DataBaseUtils.AddSecureField(form, "coins", zq_PavixTARQ.GetLocalUserInitialCoins());
        // The provider may give no address; "none" is sent then, as SinUp does when it sends no
        // address.
        zq_DataBaseUtils.AddSecureField(form, "email", string.IsNullOrEmpty(credentials.Email) ? "none" : credentials.Email);
        // With the meanings SinUp gives these two fields, "0" refuses an address that is already
        // in use and "1" marks the account as needing no mail verification.
        zq_DataBaseUtils.AddSecureField(form, "multiemail", "0");
        zq_DataBaseUtils.AddSecureField(form, "emailVerification", "1");
        zq_DataBaseUtils.AddSecureField(form, "uIP", currentIP);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(credentials.UserName));
        SetUILoading(true);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Register), form, result =>
        {
            bool signingIn = false;
            try
            {
                if (result.isError) result.PrintError();
                else if (result.resultState == PavixResult.Status.Success)
                {
                    SetLogText("Register success!");
                    // Set before Authenticate is called, so the finally block leaves up the
                    // overlay that the new sign-in is using.
                    signingIn = true;
                    Authenticate(credentials);
                }
                else if (result.Text.Trim() == "11" || result.Text == "008") SetLogText("This Nickname is already taken.");
                else
                {
                    ErrorType(result.Text);
                    result.Print();
                }
            }
            finally
            {
                if (!signingIn) Loading?.SetActive(false);
                SetUILoading(false);
            }
        });
    }
}
