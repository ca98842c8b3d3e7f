/*
 * Cleans and checks the registration fields before anything is sent. Update strips forbidden
 * characters from the login name while it is typed, and SignUp runs the static Problem check and
 * either shows its message or passes the values to the controller. Problem uses only its
 * arguments, so the rules can be evaluated without a form.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

/// <summary>The registration form: checks every field in order and hands the first problem to the log line.</summary>
public sealed class zq_SignUp : Behaviour
{
    public InputField? UserNameInput;
    public InputField? NickNameInput;
    public InputField? EmailInput;
    public InputField? PasswordInput;
    public InputField? RePasswordInput;
    public Text? registerText;
    public string RegexSymbols = "";
    public zq_LoginWox? Login;

    /// <summary>
    /// Spaces are kept and underscores are not: "a_b c" becomes "ab c".
    /// </summary>
    static readonly Regex NotAllowedInName = new("[^a-zA-Z0-9 ]", RegexOptions.CultureInvariant);
    /// <summary>
    /// The part before the @ cannot begin with a dot or hold two in a row. The domain needs at
    /// least one dot, and each of its labels starts with a letter.
    /// </summary>
    static readonly Regex EmailPattern = new(
        "^[-!#$%&'*+/0-9=?A-Z^_a-z{|}~](\\.?[-!#$%&'*+/0-9=?A-Z^_a-z{|}~])*@[a-zA-Z](-?[a-zA-Z0-9])*(\\.[a-zA-Z](-?[a-zA-Z0-9])*)+$",
        RegexOptions.CultureInvariant);

    protected override void Awake()
    {
        Login ??= zq_LoginWox.Instance;
        // 16 applies only when the settings are missing.
        int limit = zq_LoginWoxDataBase.Instance?.maxNickNameLenght ?? 16;
        if (UserNameInput != null) UserNameInput.characterLimit = limit;
        if (NickNameInput != null) NickNameInput.characterLimit = limit;
    }

    protected override void Update()
    {
        // Testing first means the text is assigned only when something has to go, not on every
        // frame. The nick name is not cleaned here; Problem refuses it instead.
        if (UserNameInput != null && NotAllowedInName.IsMatch(UserNameInput.text))
            UserNameInput.text = NotAllowedInName.Replace(UserNameInput.text, "");
    }

    public void SignUp()
    {
        if (Login == null || zq_LoginWoxDataBase.Instance is not { } settings) return;
        string user = UserNameInput?.text ?? "", nick = NickNameInput?.text ?? "", email = EmailInput?.text ?? "";
        string pass = PasswordInput?.text ?? "", repeat = RePasswordInput?.text ?? "";
        // A null result means every rule passed, and only then does the pattern fail to match and
        // the code reach SinUp.
        if (Problem(settings, user, nick, email, pass, repeat) is { } problem)
        {
            Login.SetLogText(problem);
            Log.Info(problem);
            return;
        }
        Login.SinUp(user, nick, pass, email);
    }

    /// <summary>The first rule the fields break, in the order the player fixes them; null when none.</summary>
    public static string? Problem(zq_LoginWoxDataBase settings, string user, string nick, string email, string pass, string repeat)
    {
        if (user.Length == 0) return "Login name is empty";
        if (nick.Length == 0) return "Nick name is empty";
        if (pass.Length == 0) return "Password is empty";
        if (repeat.Length == 0) return "Re-password is empty";
        // Without required verification the address is not checked at all, so an empty or
        // malformed one is passed on.
        if (settings.RequiredEmailVerification)
        {
            if (email.Length == 0) return "Email is empty";
            if (!EmailPattern.IsMatch(email)) return "The given email is not a email format.";
        }
        if (pass.Length < settings.MinPasswordLenght) return $"your password must be at least <b>{settings.MinPasswordLenght}</b> characters";
        if (pass != repeat) return "Passwords doesn't match.";
        // Two characters are refused and three pass.
        if (user.Length <= 2) return "Login name need have at least 3 or more characters length.";
        if (!zq_DataBaseUtils.IsUsername(user)) return "Login Name contain not allowed characters.";
        if (!zq_DataBaseUtils.IsUsername(nick)) return "Nick Name contain not allowed characters.";
        if (settings.FilterUserNames && settings.FilterName(nick)) return "Your nick name is or contain an word that is not allowed.";
        // The comparison is case-sensitive, so "Sam" and "sam" are accepted as different names.
        if (nick == user) return "Nick name can't be same as Login Name.";
        return null;
    }
}
