/*
 * Holds the three password requests: changing it while signed in, asking for a reset key by mail,
 * and setting a new one with that key. Each one checks isRequesting, calls BeginRequest, fills a
 * form whose "type" selects the command, and sends it through PostAccount. BeginRequest and
 * PostAccount belong together, since the first takes the flag and the second's reply releases it.
 * A reply containing "success" moves to the next panel; other answers become a message.
 */
using Engine;

public sealed partial class zq_LoginWox
{
    /// <summary>Changes the signed-in account's password (the current one proves it is the owner).</summary>
    public void ChangePassword(string pass, string newpass)
    {
        if (isRequesting || PavixSettings is null) return;
        // Both the login scene's own flag and the account holder must say signed in, because the
        // form needs the holder's user ID. The holder is captured here, so the reply updates the
        // same one.
        if (!isLogin || DataBase is not { isLogged: true } holder)
        {
            SetLogText("Need login to request a password change.");
            return;
        }
        BeginRequest();
        var user = holder.LocalUser;
        // Built with FormHashParm.ID, unlike the two reset requests, which run without a signed-in
        // user and add a "hash" made from the user name instead.
        var form = CreateForm(FormHashParm.ID, true);
        zq_DataBaseUtils.AddSecureField(form, "id", user.ID);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_CHANGE_PASSWORD);
        zq_DataBaseUtils.AddSecureField(form, "password", pass);
        zq_DataBaseUtils.AddSecureField(form, "data", newpass);
        PostAccount(form, result =>
        {
            if (result.RawTextReadable.Contains("success", StringComparison.Ordinal))
            {
                // Replaced only after the backend accepted the change. TakeSignIn keeps the
                // sign-in password in this field, so leaving the old value would make it disagree
                // with the account.
                holder.CacheAccessToken = newpass;
                // The backend forgot every remembered token of the account; this device keeps none either.
                PavixSettings?.DeleteRememberCredentials();
                SetLogText("your password has been changed successfully.");
                ChangePanel(LoginWindows.Summary);
            }
            else ErrorType(result.Text);
        });
    }

    /// <summary>Asks the backend to mail a reset key to the account's address; the key is the backend's own.</summary>
    public void RequestNewPassword(string user, string email)
    {
        if (isRequesting || PavixSettings is null) return;
        BeginRequest();
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "id", user);
        zq_DataBaseUtils.AddSecureField(form, "email", email);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_CHANGE_PASSWORD_VERIFICATION);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(user));
        PostAccount(form, result =>
        {
            if (result.RawTextReadable.Contains("success", StringComparison.Ordinal))
            {
                SetLogText("An email with your reset key has been sent to your email-address");
                ChangePanel(LoginWindows.EnterResetKey);
            }
            else ErrorType(result.Text);
        });
    }

    /// <summary>Sets a new password with the key from the mail; the backend alone judges the key.</summary>
    public void ResetPassword(string user, string pass, string key)
    {
        if (isRequesting || PavixSettings is null) return;
        BeginRequest();
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "id", user);
        zq_DataBaseUtils.AddSecureField(form, "password", pass);
        // In this command "data" carries the reset key and "password" the new password; in
        // ChangePassword "data" carries the new password and "password" the current one.
        zq_DataBaseUtils.AddSecureField(form, "data", key);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_CHANGE_PASSWORD_WITHOUT_V);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(user));
        PostAccount(form, result =>
        {
            if (result.RawTextReadable.Contains("success", StringComparison.Ordinal))
            {
                SetLogText("your password has been reset successfully, you can sign in now.");
                ChangePanel(LoginWindows.SignIn);
            }
            else if (result.HTTPCode == 403) SetLogText("Wrong Reset Key.");
            else ErrorType(result.Text);
        });
    }

    /// <summary>
    /// Call it only after the isRequesting guard and follow it with PostAccount, or the flag stays
    /// set and later requests return at their guard. It also clears the previous message.
    /// </summary>
    void BeginRequest()
    {
        isRequesting = true;
        SetUILoading(true);
        SetLogText("");
    }

    /// <summary>Posts to the Account script; network errors are logged, every other answer goes to the handler.</summary>
    void PostAccount(WebForm form, Action<PavixResult> onAnswer)
    {
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Account), form, result =>
        {
            try
            {
                // Only a failed connection stops here. HTTP error statuses reach the handler,
                // which is how ResetPassword can tell a 403 for a wrong key from other failures.
                if (result.WWW.result == WebRequestResult.ConnectionError) Log.Error("Error: " + result.ErrorText);
                else onAnswer(result);
            }
            finally
            {
                // In a finally block so that an exception in the handler cannot leave the form
                // locked.
                SetUILoading(false);
                isRequesting = false;
            }
        });
    }
}
