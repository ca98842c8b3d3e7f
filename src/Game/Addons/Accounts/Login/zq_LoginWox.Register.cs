/*
 * Posts a new account to the Register script and turns the reply into a panel change or a message.
 * SinUp holds isRequesting from its guard until the reply has been handled, the same flag the
 * password requests and own sign-in check, so these do not overlap. Success does not sign the
 * player in.
 */
using Engine;

public sealed partial class zq_LoginWox
{
    /// <summary>Registration, unless a request runs or the settings are missing.</summary>
    public void SinUp(string user, string nick, string pass, string email)
    {
        if (isRequesting || PavixSettings is not { } settings) return;
        isRequesting = true;
        SetLogText("");
        SetUILoading(true);
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", user);
        zq_DataBaseUtils.AddSecureField(form, "nick", nick);
        zq_DataBaseUtils.AddSecureField(form, "password", pass);
        zq_DataBaseUtils.AddSecureField(form, "coins", zq_PavixTARQ.GetLocalUserInitialCoins());
        // A typed address is sent only when verification is required; otherwise it is dropped and
        // "none" goes out.
        zq_DataBaseUtils.AddSecureField(form, "email", settings.RequiredEmailVerification && !string.IsNullOrEmpty(email) ? email : "none");
        zq_DataBaseUtils.AddSecureField(form, "multiemail", settings.CanRegisterSameEmail ? 1 : 0);
        // Inverted: 0 when the address still has to be verified, 1 when it does not.
        zq_DataBaseUtils.AddSecureField(form, "emailVerification", settings.RequiredEmailVerification ? 0 : 1);
        zq_DataBaseUtils.AddSecureField(form, "uIP", currentIP);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(user + pass));
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Register), form, result =>
        {
            try
            {
                // Only logged when no HTTP status arrived at all; an error with a status goes on,
                // so its text can be shown below.
                if (zq_DataBaseUtils.IsNetworkError(result.WWW) && result.HTTPCode == 0) Log.Error("Error:" + result.ErrorText);
                else if (result.RawTextReadable.Contains("success", StringComparison.Ordinal))
                {
                    ChangePanel(LoginWindows.RegisterDone);
                    SetLogText("Register success!");
                }
                else if (result.HTTPCode >= 400) SetLogText("The server refused the registration: " + result.Text);
                else ErrorType(result.Text);
            }
            finally
            {
                SetUILoading(false);
                isRequesting = false;
            }
        });
    }
}
