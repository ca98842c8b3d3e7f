using Engine;
using Engine.UI;

/// <summary>
/// The two reset windows: ask for a key (user name and address), then set a new password with the mailed key.
/// The key is checked by the backend only; this form never sees the real one.
/// </summary>
public sealed class zq_ResetPassword : Behaviour
{
    public InputField? UsernameInput;
    public InputField? EmailInput;
    public InputField? KeyInput;
    public InputField? NewPassInput;
    public InputField? ReNewPassInput;
    public zq_LoginWox? Login;
    public string user = "";

    protected override void Awake() => Login ??= zq_LoginWox.Instance;

    public void SendEmail()
    {
        if (Login == null) return;
        user = UsernameInput?.text ?? "";
        string email = EmailInput?.text ?? "";
        if (email.Length == 0) Login.SetLogText("Email can't be empty.");
        else if (user.Length == 0) Login.SetLogText("Username can't be empty.");
        else Login.RequestNewPassword(user, email);
    }

    public void ChangePassword()
    {
        if (Login == null) return;
        string next = NewPassInput?.text ?? "", repeat = ReNewPassInput?.text ?? "", key = (KeyInput?.text ?? "").Trim();
        if (next.Length == 0) Login.SetLogText("New Password is empty");
        else if (repeat.Length == 0) Login.SetLogText("Confirm password is empty");
        else if (key.Length == 0) Login.SetLogText("Key can't be empty");
        else if (user.Length == 0)
        {
            Login.SetLogText("Has logged out, please try again");
            Login.ChangePanel(LoginWindows.RequestResetKey);
        }
        else if (next != repeat) Login.SetLogText("New Passwords do not match.");
        else
        {
            Login.SetLogText("");
            Login.ResetPassword(user, next, key);
        }
    }
}
