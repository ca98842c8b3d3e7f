/*
 * Builds the login windows and connects each one's controls to its form component. BuildAll runs
 * the builders in a fixed order; each calls Window, which appends a MenuWindow to ui.windows and
 * gives back a LoginKit for the rows, then adds controls, and ends with Navigate to hand over the
 * Tab order. A window's position in ui.windows is the index that Open passes to login.ChangePanel.
 * Two builders return their form for a later one to complete: sign-in for the summary, and the
 * reset request for the reset key. Backings are added last, when the column heights are known.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The login windows, in their fixed positions, each a column of controls with its own Tab order.</summary>
public sealed class LoginSceneWindows(zq_LoginWox login, zq_PavixUI ui, Transform panel)
{
    /// <summary>Space under a window's last control, inside its backing.</summary>
    const float BackingMargin = 24f;
    /// <summary>
    /// LoginLinesUnderWindow finds the backing by this name and reads its height, so it must stay a
    /// direct child of the window.
    /// </summary>
    public const string BackingName = "Backing";

    /// <summary>
    /// Pairs each window with its kit so BuildAll can size the backings after the builders have
    /// finished.
    /// </summary>
    readonly List<(GameObject Window, LoginKit Kit)> built = new();

    public void BuildAll()
    {
        // The order of these calls sets the window indexes, so it must agree with the LoginWindows
        // constants. A window inserted in the middle shifts the index of those after it, and
        // buttons would open the wrong one.
        var signIn = SignIn();
        Register();
        NotVerified();
        Summary(signIn);
        RegisterDone();
        ChangePassword();
        var reset = RequestResetKey();
        EnterResetKey(reset);
        NickInput();
        Locked();
        DeleteAccount();
        // Used is final only now. The locked window's column uses 242 units, so its backing is 242
        // + 24 = 266 high.
        foreach (var (window, kit) in built) AddBacking(window, kit.Used + BackingMargin);
    }

    /// <summary>Each window's backing ends under its own last control, so a short window shows no empty panel below it.</summary>
    static void AddBacking(GameObject window, float height)
    {
        var backing = UIObject.Create<Image>(BackingName, window.transform);
        backing.color = LoginKit.Panel;
        var rt = backing.rectTransform;
        // Both anchors lie on the window's top edge, so a sizeDelta width of 0 means full width,
        // and sizeDelta.Y is the true height. LoginLinesUnderWindow relies on the latter.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(0f, height);
        rt.anchoredPosition = Vector2.Zero;
        // Created after the controls, the backing would be drawn over them; as first sibling it
        // lies behind.
        backing.transform.SetAsFirstSibling();
    }

    (GameObject window, LoginKit kit) Window(string name, string title, Action? back = null, HeaderParts header = HeaderParts.Title | HeaderParts.GameTitle)
    {
        var window = UIObject.Create(name, panel);
        window.rectTransform.Stretch();
        var entry = new MenuWindow { Name = name, DisplayName = title, HeaderToShow = header, Window = window };
        // Windows without a back action (sign-in, summary, account created, locked) get no
        // listener.
        if (back != null) entry.onBack.AddListener(back);
        ui.windows.Add(entry);
        var kit = new LoginKit(window.transform);
        built.Add((window, kit));
        return (window, kit);
    }

    /// <summary>
    /// Called at the end of each builder, when kit.Order holds the window's controls. The submit
    /// button gets a marker component; with null the window has none.
    /// </summary>
    static void Navigate(GameObject window, LoginKit kit, Button? submit)
    {
        var nav = window.AddComponent<zq_AxisUINavigation>();
        nav.selectables = kit.Order;
        if (submit != null) submit.gameObject.AddComponent<zq_SubmitButton>();
    }

    /// <summary>
    /// Used inside lambdas, so the panel changes on the click and not during building.
    /// </summary>
    void Open(int index) => login.ChangePanel(index);

    zq_SignIn SignIn()
    {
        var (window, kit) = Window("sign-in", "Sign in");
        var form = window.AddComponent<zq_SignIn>();
        form.Login = login;
        kit.Space(10f);
        form.UserNameInput = kit.Input("UserName", "User name");
        form.PasswordInput = kit.Input("Password", "Password", password: true);
        // Added inside the field and not through the kit, so it takes no row and has no place in
        // the Tab order.
        ShowPasswordButton(form.PasswordInput);
        form.RememberToggle = kit.Toggle("Remember", "Keep me signed in", false);
        kit.Space(6f);
        var submit = kit.Button("SignInButton", "SIGN IN", form.DoSignIn);
        kit.Button("CreateAccount", "CREATE ACCOUNT", () => Open(LoginWindows.Register), primary: false);
        kit.Button("Forgot", "FORGOT PASSWORD", () => Open(LoginWindows.RequestResetKey), primary: false);
        // The kit needs a click action, but the real handler belongs to a component that can only
        // be added once the button exists. An empty action fills in until then.
        var provider = kit.Button("ExternalSignIn", "SIGN IN WITH GOOGLE", () => { }, primary: false);
        var auth = provider.gameObject.AddComponent<zq_AuthButton>();
        // Clears the empty action so that Auth is the one listener left.
        provider.onClick.RemoveAllListeners();
        provider.onClick.AddListener(auth.Auth);
        form.Btn_Google = provider.gameObject;
        Navigate(window, kit, submit);
        return form;
    }

    static void ShowPasswordButton(InputField field)
    {
        var eye = UIObject.Create<Image>("Show", field.transform);
        eye.color = Color.white;
        eye.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(64f, 30f), new Vector2(-38f, 0f));
        var button = eye.gameObject.AddComponent<Button>();
        button.colors = new ColorBlock
        {
            normalColor = new Color(0.26f, 0.28f, 0.34f, 1f), highlightedColor = new Color(0.34f, 0.36f, 0.42f, 1f),
            pressedColor = new Color(0.2f, 0.22f, 0.26f, 1f), selectedColor = new Color(0.45f, 0.3f, 0.1f, 1f),
            disabledColor = new Color(0.1f, 0.1f, 0.1f, 0.5f), colorMultiplier = 1f, fadeDuration = 0.08f,
        };
        var toggle = eye.gameObject.AddComponent<zq_PasswordField>();
        toggle.inputField = field;
        // The icon is a text label, and it starts with the component's own HideIcon text so that
        // it agrees with a password still hidden.
        toggle.iconImg = LoginKit.Label("Icon", eye.transform, toggle.HideIcon, 14, TextAnchor.MiddleCenter);
        toggle.iconImg.rectTransform.Stretch();
        button.onClick.AddListener(toggle.Switch);
    }

    /// <summary>
    /// The builder only stores the inputs on the form; SignUp reaches them through the form when
    /// the button is pressed.
    /// </summary>
    void Register()
    {
        var (window, kit) = Window("sign-up", "Create account", () => Open(LoginWindows.SignIn));
        var form = window.AddComponent<zq_SignUp>();
        form.Login = login;
        form.UserNameInput = kit.Input("UserName", "User name (letters, digits)");
        form.NickNameInput = kit.Input("NickName", "Nick name (shown to players)");
        form.EmailInput = kit.Input("Email", "E-mail address");
        form.PasswordInput = kit.Input("Password", "Password", password: true);
        form.RePasswordInput = kit.Input("RePassword", "Repeat the password", password: true);
        kit.Space(6f);
        var submit = kit.Button("RegisterButton", "CREATE ACCOUNT", form.SignUp);
        Navigate(window, kit, submit);
    }

    void NotVerified()
    {
        var (window, kit) = Window("not-verified", "Confirm your e-mail", () => Open(LoginWindows.SignIn));
        var form = window.AddComponent<zq_NoVerifiedAccountWindow>();
        kit.Line("Info", "Open the link in the mail we sent you,\nthen sign in again.", 18, Color.white, 56f);
        // The resend prompt and the wait notice are separate objects with a row each, so the form
        // can show either without moving the controls below.
        form.resentUI = kit.Line("CanResend", "No mail? Send it again:").gameObject;
        form.waitResentUI = kit.Line("Wait", "A mail is on its way. You can ask again in a minute.").gameObject;
        form.emailInput = kit.Input("Email", "E-mail address");
        // Hidden at first, yet it keeps its 50-unit row and its entry in Order.
        form.emailInput.gameObject.SetActive(false);
        form.reSendButton = kit.Button("Resend", "SEND THE MAIL AGAIN", form.ResendEmail);
        kit.Button("BackToSignIn", "SIGN IN", () => Open(LoginWindows.SignIn), primary: false);
        Navigate(window, kit, form.reSendButton);
    }

    void Summary(zq_SignIn signIn)
    {
        var (window, kit) = Window("summary", "Your account");
        var summary = window.AddComponent<zq_SuccedLoginWindow>();
        // Links the sign-in form to this window's component, which is why SignIn must be built
        // first.
        signIn.succedWindow = summary;
        // One row carries two texts: the row's own is the value, aligned right, and the caption is
        // a label stretched over it, aligned left. The name is the key stored with the value text
        // in summary.Texts. A row takes 26 + 10 = 36 units, so the four stats use 144.
        void Stat(string name, string caption, int size = 20)
        {
            var row = kit.Line(name + "Row", "", size, Color.white, 26f);
            var label = LoginKit.Label("Caption", row.transform, caption, 18, TextAnchor.MiddleLeft);
            label.color = LoginKit.Muted;
            label.rectTransform.Stretch();
            row.alignment = TextAnchor.MiddleRight;
            summary.Texts.Add(new TextParm { Name = name, Text = row });
        }
        // Added by hand and not through Stat because the user name stands centred, without a
        // caption.
        var name = kit.Line("UserName", "", 26, Color.white, 40f);
        name.fontStyle = FontStyle.Bold;
        summary.Texts.Add(new TextParm { Name = "username", Text = name });
        Stat("kills", "KILLS");
        Stat("deaths", "DEATHS");
        Stat("score", "SCORE");
        Stat("playtime", "PLAY TIME");
        kit.Space(8f);
        var next = kit.Button("Continue", "CONTINUE", login.Continue);
        var change = kit.Button("ChangePassword", "CHANGE PASSWORD", () => Open(LoginWindows.ChangePassword), primary: false);
        // The summary component receives the button's object, so it can control whether the button
        // is shown.
        summary.changePass = change.gameObject;
        kit.Button("SignOut", "SIGN OUT", login.SignOut, primary: false);
        kit.Button("Delete", "DELETE ACCOUNT", () => Open(LoginWindows.DeleteAccount), primary: false);
        // Last, so that players without moderation rights see no gap where it is hidden.
        summary.adminObjects.Add(kit.Button("AdminPanel", "ADMIN PANEL", login.LoadAdminPanel, primary: false).gameObject);
        Navigate(window, kit, next);
    }

    void RegisterDone()
    {
        var (window, kit) = Window("sign-up-done", "Account created");
        var done = window.AddComponent<zq_SucceedRegisterWindow>();
        // Both messages are handed over and the label below starts empty; its 96 units leave room
        // for the longer, three-line one.
        done.emailVerificationMessage = "Your account is ready.\nOpen the link in the mail we sent you\nto confirm it, then sign in.";
        done.allSetMessage = "Your account is ready.\nYou can sign in now.";
        done.indicationText = kit.Line("Indication", "", 20, Color.white, 96f);
        var next = kit.Button("ToSignIn", "SIGN IN", () => Open(LoginWindows.SignIn));
        Navigate(window, kit, next);
    }

    void ChangePassword()
    {
        // Back leads to the summary and not to sign-in, since this window is opened from there.
        var (window, kit) = Window("change-password", "Change password", () => Open(LoginWindows.Summary));
        var form = window.AddComponent<zq_ChangePassword>();
        form.Login = login;
        form.CurrentPassInput = kit.Input("Current", "Current password", password: true);
        form.NewPassInput = kit.Input("New", "New password", password: true);
        form.ReNewPassInput = kit.Input("Repeat", "Repeat the new password", password: true);
        kit.Space(6f);
        var submit = kit.Button("Change", "CHANGE PASSWORD", form.ResetPassword);
        Navigate(window, kit, submit);
    }

    zq_ResetPassword RequestResetKey()
    {
        var (window, kit) = Window("reset-request", "Forgot password", () => Open(LoginWindows.SignIn));
        // This one component serves both reset steps; it is returned so EnterResetKey can add the
        // second window's inputs to it.
        var form = window.AddComponent<zq_ResetPassword>();
        form.Login = login;
        kit.Line("Info", "We mail a reset key to the account's address.", 18, null, 30f);
        form.UsernameInput = kit.Input("UserName", "User name");
        form.EmailInput = kit.Input("Email", "E-mail address");
        kit.Space(6f);
        var submit = kit.Button("Send", "SEND RESET KEY", form.SendEmail);
        Navigate(window, kit, submit);
        return form;
    }

    /// <summary>
    /// Fills in the key and password inputs of the form that lives on the reset-request window, so
    /// the second step works with the same user name and e-mail fields. This window has no form
    /// component of its own.
    /// </summary>
    void EnterResetKey(zq_ResetPassword form)
    {
        var (window, kit) = Window("reset-key", "Reset password", () => Open(LoginWindows.RequestResetKey));
        kit.Line("Info", "Type the key from the mail and a new password.", 18, null, 30f);
        form.KeyInput = kit.Input("Key", "Reset key (LS-...)");
        form.NewPassInput = kit.Input("New", "New password", password: true);
        form.ReNewPassInput = kit.Input("Repeat", "Repeat the new password", password: true);
        kit.Space(6f);
        var submit = kit.Button("Reset", "RESET PASSWORD", form.ChangePassword);
        Navigate(window, kit, submit);
    }

    void NickInput()
    {
        var (window, kit) = Window("nick-input", "Choose a nick name", () => Open(LoginWindows.SignIn));
        // This local hides the constructor's panel inside the method: here panel is the nick name
        // component, not the windows' parent.
        var panel = window.AddComponent<zq_NickNamePanel>();
        panel.descriptionText = kit.Line("Description", "Other players will see you by this name.", 18, null, 30f);
        var field = kit.Input("Nick", "Nick name");
        // Read once, while the scene is built; with no database instance the limit is 16
        // characters.
        field.characterLimit = zq_LoginWoxDataBase.Instance?.maxNickNameLenght ?? 16;
        kit.Space(6f);
        // The field is captured and passed to Set on the click, so its text at that moment counts.
        var submit = kit.Button("Set", "CONTINUE", () => panel.Set(field));
        Navigate(window, kit, submit);
    }

    void Locked()
    {
        var (window, kit) = Window("locked", "Sign-in locked");
        var screen = window.AddComponent<zq_LoginBlockScreen>();
        kit.Line("Info", "Too many wrong passwords.\nYou can try again in:", 20, Color.white, 60f);
        // Starts empty; the block screen receives this label for the remaining time.
        screen.countText = kit.Line("Count", "", 44, LoginKit.Accent, 64f);
        screen.countText.fontStyle = FontStyle.Bold;
        kit.Space(6f);
        // Handed to the block screen as well as to Navigate, so the screen can control the same
        // button that submits.
        screen.continueButton = kit.Button("Continue", "TRY AGAIN", () => Open(LoginWindows.SignIn));
        Navigate(window, kit, screen.continueButton);
    }

    void DeleteAccount()
    {
        var (window, kit) = Window("delete-account", "Delete account", () => Open(LoginWindows.Summary));
        var form = window.AddComponent<zq_AccountDelectionWindow>();
        kit.Line("Info", "This deletes your account for good.\nType this word to confirm:", 18, Color.white, 52f);
        // The word to type is not fixed here: the label starts empty, and the form holds it
        // together with the input it is to be compared with.
        form.verificationText = kit.Line("Key", "", 24, LoginKit.Accent, 36f);
        form.verificationInput = kit.Input("Confirm", "Confirmation");
        kit.Space(6f);
        // The form keeps the button as well as handling its click, so it can control when deletion
        // may be pressed.
        form.deleteButton = kit.Button("Delete", "DELETE MY ACCOUNT", form.ConfirmDeletion);
        Navigate(window, kit, form.deleteButton);
    }
}
