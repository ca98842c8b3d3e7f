/*
 * Fills the profile window from the record held by DataBase and sends the player's nick and
 * password changes to the backend. Start and each OnUpdateData event choose between OnLogin and
 * OnGuest, which share ShowNumbers and SetAccountButtons and differ in which buttons they leave
 * visible. Both forms work alike: a refusal check runs locally, then a signed-in holder is
 * required, then a form is posted, and the local state changes only in the reply's callback.
 * CacheAccessToken is shared by the two checks and is replaced after a password change.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

/// <summary>
/// The profile window of the menu: the account's statistics, the nick and password changes, the ranking and
/// sign-out. It follows every account update while it is enabled. A guest sees the numbers kept on this computer
/// and the way to an account instead of the account's forms.
/// </summary>
public sealed class zq_UserProfile : zq_LoginWoxBase
{
    static zq_UserProfile? instance;

    public string firstWindow = "list";
    public List<MenuWindow> windows = new();
    /// <summary>
    /// Index into windows, with -1 until one has been opened; WindowTabs.Open receives it by
    /// reference.
    /// </summary>
    public int CurrentWindow = -1;
    public GameObject? accountUI;
    public Text? NameText, ProfileNameText, ScoreText, KillsText, DeathsText, PlayTimeText, ClanText, LogText;
    public GameObject? ProfileWindow, SettingsWindow, ChangeNameWindow, SuccessWindow;
    public Button? ChangeNameButton, ChangePassButton, SignOutButton, CreateAccountButton;
    /// <summary>Shown to a guest only: what playing without an account means.</summary>
    public GameObject? GuestNote;
    public InputField? CurrentPassNick, NewNickInput, CurrentPassInput, NewPassInput, RePassInput;
    public bool isOpen;

    /// <summary>
    /// The static field outlives the scene's objects, so a destroyed window is detected by IsAlive
    /// and looked up again.
    /// </summary>
    public static zq_UserProfile? Instance => instance is { IsAlive: true } ? instance : instance = FindObjectOfType<zq_UserProfile>();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Three cases: a signed-in account, a guest with a holder whose record can be shown, and
        // neither, where there are no numbers and the account panel is hidden.
        if (DataBase is { isLogged: true }) OnLogin();
        else if (zq_DataBase.IsGuest && DataBase is not null) OnGuest();
        else accountUI?.SetActive(false);
        OpenWindow(firstWindow);
    }

    protected override void OnEnable() => zq_DataBase.OnUpdateData += OnUpdate;

    /// <summary>
    /// The event is static, so without this a disabled or destroyed window would stay subscribed
    /// and keep being called.
    /// </summary>
    protected override void OnDisable() => zq_DataBase.OnUpdateData -= OnUpdate;

    void OnUpdate(LoginUserInfo _)
    {
        if (DataBase is { isLogged: false } && zq_DataBase.IsGuest) OnGuest();
        else OnLogin();
    }

    public void OnLogin()
    {
        if (DataBase is not { } holder) return;
        ShowNumbers(holder.LocalUser, holder.LocalUser.NickName);
        SetAccountButtons(guest: false);
        ProfileWindow?.SetActive(true);
        // Set after SetAccountButtons, which leaves this button alone for accounts: only a Pavix
        // sign-in gets the password form, and other authentication types have it hidden.
        ChangePassButton?.gameObject.SetActive(holder.isLogged && holder.LocalUser.authenticationType == AuthenticationType.Pavix);
    }

    /// <summary>A guest: the name chosen in the lobby and the numbers of the record kept on this computer; no account forms.</summary>
    public void OnGuest()
    {
        if (DataBase is not { } holder) return;
        var user = holder.LocalUser;
        // The record's own nick comes first, then the network nick, then GuestName, so the label
        // is not left blank.
        string nick = user.NickName.Length > 0 ? user.NickName : TARQ.Runtime.zq_VelorNetwork.NickName;
        ShowNumbers(user, nick.Length > 0 ? nick : GuestName);
        SetAccountButtons(guest: true);
        // The forms need an account; a guest never stays on one.
        OpenWindow(firstWindow);
    }

    public const string GuestName = "GUEST";

    void ShowNumbers(LoginUserInfo user, string nick)
    {
        if (NameText != null) NameText.text = nick;
        if (ProfileNameText != null) ProfileNameText.text = nick;
        accountUI?.SetActive(true);
        if (ScoreText != null) ScoreText.text = user.Score.ToString(CultureInfo.InvariantCulture);
        if (KillsText != null) KillsText.text = user.Kills.ToString(CultureInfo.InvariantCulture);
        if (DeathsText != null) DeathsText.text = user.Deaths.ToString(CultureInfo.InvariantCulture);
        ClanText?.transform.parent?.gameObject.SetActive(false);
        if (PlayTimeText != null) PlayTimeText.text = zq_DataBaseUtils.TimeFormat(user.PlayTime);
    }

    void SetAccountButtons(bool guest)
    {
        ChangeNameButton?.gameObject.SetActive(!guest && PavixSettings is { PlayerCanChangeNick: true });
        // Only hidden here, not shown: for an account the choice depends on the authentication
        // type, which OnLogin checks afterwards.
        if (guest) ChangePassButton?.gameObject.SetActive(false);
        SignOutButton?.gameObject.SetActive(!guest);
        CreateAccountButton?.gameObject.SetActive(guest);
        GuestNote?.SetActive(guest);
    }

    /// <summary>
    /// A guest's way to an account: the record on this computer is kept, the lobby is left (the next connection
    /// carries the account's session) and the sign-in scene opens.
    /// </summary>
    public void CreateAccount()
    {
        // The record is saved before the lobby or the scene is left. With a lobby, leaving is
        // handed to its SignOut; the login scene is opened directly only when there is none.
        DataBase?.SaveGameDataToLocal();
        if (TARQ.Runtime.zq_Lobby.Instance is { } lobby) lobby.SignOut();
        else zq_PavixUtility.OpenLoginScene();
    }

    public void OpenWindow(string name) => OpenWindow(WindowTabs.IndexOf(windows, name, "Window"));

    public void OpenWindow(int index) => WindowTabs.Open(windows, ref CurrentWindow, index);

    public void OnSettings() => SettingsWindow?.SetActive(!SettingsWindow.activeSelf);

    public void OnProfile()
    {
        if (ProfileWindow == null) return;
        bool open = !ProfileWindow.activeSelf;
        ProfileWindow.SetActive(open);
        isOpen = open;
        if (open) OnLogin();
        else
        {
            // Closing the profile takes these two windows with it, so neither stays open without
            // it.
            SettingsWindow?.SetActive(false);
            ChangeNameWindow?.SetActive(false);
        }
    }

    public void OnBackSettingButton()
    {
        // The range check covers the initial -1 and an empty list, where there is no window whose
        // onBack could be invoked.
        if (CurrentWindow >= 0 && CurrentWindow < windows.Count) windows[CurrentWindow].onBack.Invoke();
    }

    /// <summary>Why this nick change is refused, or null.</summary>
    public string? NickRefusal(string currentPassword, string nick)
    {
        // The typed password is compared with the copy in CacheAccessToken, so a mismatch is
        // refused before any request is sent.
        if (currentPassword != (DataBase?.CacheAccessToken ?? "")) return "Password doesn't match!";
        if (string.IsNullOrEmpty(nick)) return "Empty nick name";
        // Two characters, as in "Al", are refused; three, as in "Ali", pass.
        if (nick.Length <= 2) return "Nick name should have 3 or more characters";
        return null;
    }

    public void ChangeName()
    {
        string nick = NewNickInput?.text ?? "";
        if (NickRefusal(CurrentPassNick?.text ?? "", nick) is { } refusal)
        {
            SetLog(refusal);
            return;
        }
        if (DataBase is not { isLogged: true } holder) return;
        var form = CreateForm(FormHashParm.None, true);
        string login = holder.LocalUser.LoginName;
        // This request names the account by its login name, and the hash below is made from the
        // same value; ChangePass sends the record's ID instead.
        zq_DataBaseUtils.AddSecureField(form, "id", login);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(login));
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_CHANGE_NICKNAME);
        zq_DataBaseUtils.AddSecureField(form, "data", nick);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Account), form, result =>
        {
            if (result.resultState != PavixResult.Status.Success)
            {
                result.Print(true);
                return;
            }
            // The record and both labels change only after the backend reports success, so a
            // failed request leaves the old nick on screen.
            holder.LocalUser.NickName = nick;
            if (NameText != null) NameText.text = nick;
            if (ProfileNameText != null) ProfileNameText.text = nick;
            SuccessWindow?.SetActive(true);
        });
    }

    /// <summary>Why this password change is refused, or null.</summary>
    public string? PasswordRefusal(string current, string next, string repeated)
    {
        if (current != (DataBase?.CacheAccessToken ?? "")) return "Password doesn't match!";
        if (next != repeated) return "New password doesn't match!";
        // The minimum comes from the settings, or is 5 without them: then "abcd" is refused and
        // "abcde" passes. Only the new password is measured, once both entries match.
        int min = PavixSettings?.MinPasswordLenght ?? 5;
        if (next.Length < min) return string.Format(CultureInfo.InvariantCulture, "Password should have {0} or more character", min);
        return null;
    }

    public void ChangePass()
    {
        string current = CurrentPassInput?.text ?? "", next = NewPassInput?.text ?? "";
        if (PasswordRefusal(current, next, RePassInput?.text ?? "") is { } refusal)
        {
            SetLog(refusal);
            return;
        }
        if (DataBase is not { isLogged: true } holder) return;
        var form = CreateForm(FormHashParm.ID, true);
        zq_DataBaseUtils.AddSecureField(form, "id", holder.LocalUser.ID);
        zq_DataBaseUtils.AddSecureField(form, "type", DBCommands.ACCOUNT_CHANGE_PASSWORD);
        zq_DataBaseUtils.AddSecureField(form, "password", current);
        zq_DataBaseUtils.AddSecureField(form, "data", next);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Account), form, result =>
        {
            if (result.isError)
            {
                SetLog(result.ErrorText);
                return;
            }
            // A reply without an error is not enough: it must contain "success" in lower case, or
            // the cached password and the remembered sign-in stay as they were.
            if (!result.RawTextReadable.Contains("success", StringComparison.Ordinal)) return;
            // NickRefusal and PasswordRefusal compare against this copy, so it has to follow the
            // change or the new password would be refused in both forms.
            holder.CacheAccessToken = next;
            // The backend ended every remembered sign-in of the account.
            PavixSettings?.DeleteRememberCredentials();
            SuccessWindow?.SetActive(true);
        });
    }

    public void SetLog(string text)
    {
        if (LogText != null) LogText.text = text;
        // Restarts the five-second clock: with messages at 0 and 4 seconds, the second is cleared
        // at 9, not cut off at 5 by the first one's timer.
        CancelInvoke(nameof(CleanLog));
        Invoke(nameof(CleanLog), 5f);
    }

    public void CleanLog()
    {
        if (LogText != null) LogText.text = "";
    }

    public void SignOut()
    {
        DataBase?.SignOut();
        TARQ.Runtime.zq_Lobby.Instance?.SignOut();
        // OnGuest falls back to this network nick, so leaving it set could show the former
        // account's name to a guest.
        if (TARQ.Runtime.zq_VelorNetwork.Instance is not null) TARQ.Runtime.zq_VelorNetwork.NickName = "";
        SceneManager.LoadScene(0);
    }

    /// <summary>In the menu the ranking is the barracks' other tab; elsewhere the scene's ranking window.</summary>
    public void OpenRanking()
    {
        // The tab is looked for first, so a barracks window without a "ranking" entry still falls
        // through to the scene's ranking window, which is found even while inactive.
        if (TARQ.Runtime.zq_BarracksWindow.Instance is { } barracks && barracks.windows.Any(w => w.Name == "ranking")) barracks.OpenWindow("ranking");
        else FindObjectOfType<zq_RankingWox>(includeInactive: true)?.Open();
    }
}
