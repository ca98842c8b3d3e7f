/*
 * Checks the three password fields locally and passes the current and new password to
 * zq_LoginWox.ChangePassword only when no rule is broken, so the backend is not asked about an
 * incomplete form.
 */
using Engine;
using Engine.UI;

/// <summary>The change-password form of the login scene (current, new, repeated).</summary>
public sealed class zq_ChangePassword : Behaviour
{
    public InputField? CurrentPassInput;
    public InputField? NewPassInput;
    public InputField? ReNewPassInput;
    public zq_LoginWox? Login;

    protected override void Awake() => Login ??= zq_LoginWox.Instance;

    /// <summary>The confirm button.</summary>
    public void ResetPassword()
    {
        if (Login == null) return;
        string current = CurrentPassInput?.text ?? "", next = NewPassInput?.text ?? "", repeat = ReNewPassInput?.text ?? "";
        // The first broken rule wins, so the order matters: "a", "b", "c" reports the mismatch,
        // while "a", "a", "a" passes that test and is stopped by the last one. Comparison is
        // case-sensitive.
        string? problem = current.Length == 0 ? "Password is empty"
            : next.Length == 0 ? "New Password is empty"
            : repeat.Length == 0 ? "Confirm password is empty"
            : next != repeat ? "New Passwords do not match."
            : next == current ? "New password can't be the same as the current."
            : null;
        if (problem != null)
        {
            Login.SetLogText(problem);
            Log.Info(problem);
            return;
        }
        Login.ChangePassword(current, next);
    }

    public void Open() => Login?.ChangePanel(LoginWindows.ChangePassword);
}
