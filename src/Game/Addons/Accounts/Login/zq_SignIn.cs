/*
 * Collects the user name and password, rejects empty ones and hands the rest to the login
 * controller. Awake fills the form from the remembered record, and SignIn writes that record when
 * the settings remember user names. DoSignIn is the guarded route for the button, while SignIn can
 * be called directly.
 */
using Engine;
using Engine.UI;

/// <summary>The sign-in form: user name, password and the remember toggle, feeding the login controller.</summary>
public sealed class zq_SignIn : Behaviour
{
    public InputField? UserNameInput;
    public InputField? PasswordInput;
    public Toggle? RememberToggle;
    public zq_SuccedLoginWindow? succedWindow;
    public zq_LoginWox? Login;
    public GameObject? Btn_Google;

    protected override void Awake()
    {
        Login ??= zq_LoginWox.Instance;
        var settings = zq_LoginWoxDataBase.Instance;
        string record = settings?.RememberCredentials ?? "";
        // The record is put in the name field only in RememberUserName mode; in another mode it
        // need not be a name. The toggle below is on for a record of either kind.
        if (record.Length > 0 && settings!.rememberMeBehave == RememberMeBehave.RememberUserName && UserNameInput != null)
            UserNameInput.text = record;
        if (RememberToggle != null) RememberToggle.isOn = record.Length > 0;
        Btn_Google?.SetActive(zq_GoogleAccountOauth.IsConfigured);
    }

    protected override void OnDisable()
    {
        // The password does not stay in the field once the form is hidden; the user name does.
        if (PasswordInput != null) PasswordInput.text = "";
    }

    /// <summary>
    /// True means that the credentials were handed to the controller, not that the sign-in
    /// succeeded.
    /// </summary>
    public bool SignIn()
    {
        if (Login == null) return false;
        string user = UserNameInput?.text ?? "", pass = PasswordInput?.text ?? "";
        if (user.Length == 0)
        {
            Say("User name can't be empty, please write your user name");
            return false;
        }
        if (pass.Length == 0)
        {
            Say("Password can't be empty, please write your password");
            return false;
        }
        Login.Login(user, pass);
        // Stores the name without looking at the outcome of Login. Other remember modes are not
        // handled here.
        if (zq_LoginWoxDataBase.Instance is { rememberMeBehave: RememberMeBehave.RememberUserName } settings && RememberMe())
            settings.RememberCredentials = user;
        return true;
    }

    /// <summary>The button: nothing while the overlay is up.</summary>
    public void DoSignIn()
    {
        if (zq_PavixLoadingWindow.Instance is { isShowing: true }) return;
        SignIn();
    }

    /// <summary>
    /// A form without a toggle counts as not remembering.
    /// </summary>
    public bool RememberMe() => RememberToggle != null && RememberToggle.isOn;

    public void ResetFields()
    {
        if (UserNameInput != null) UserNameInput.text = "";
        if (PasswordInput != null) PasswordInput.text = "";
    }

    public void SetCredentials(string user, string pass)
    {
        if (UserNameInput != null) UserNameInput.text = user;
        if (PasswordInput != null) PasswordInput.text = pass;
    }

    public void OnLogin(LoginUserInfo info) => succedWindow?.ShowUserInfo(info);

    void Say(string text)
    {
        Login?.SetLogText(text);
        Log.Info(text);
    }
}
