using System.Globalization;
using Engine;
using Engine.UI;
using TARQ.Runtime.UI;

/// <summary>
/// The profile window of the menu: the account's statistics, the nick and password changes, the ranking and
/// sign-out. It follows every account update while it is enabled.
/// </summary>
public sealed class zq_UserProfile : zq_LoginWoxBase
{
    static zq_UserProfile? instance;

    public string firstWindow = "list";
    public List<MenuWindow> windows = new();
    public int CurrentWindow = -1;
    public GameObject? accountUI;
    public Text? NameText, ProfileNameText, ScoreText, KillsText, DeathsText, PlayTimeText, ClanText, LogText;
    public GameObject? ProfileWindow, SettingsWindow, ChangeNameWindow, SuccessWindow;
    public Button? ChangeNameButton, ChangePassButton;
    public InputField? CurrentPassNick, NewNickInput, CurrentPassInput, NewPassInput, RePassInput;
    public bool isOpen;

    public static zq_UserProfile? Instance => instance is { IsAlive: true } ? instance : instance = FindObjectOfType<zq_UserProfile>();

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (DataBase is { isLogged: true }) OnLogin();
        else accountUI?.SetActive(false);
        ChangeNameButton?.gameObject.SetActive(PavixSettings is { PlayerCanChangeNick: true });
        OpenWindow(firstWindow);
    }

    protected override void OnEnable() => zq_DataBase.OnUpdateData += OnUpdate;

    protected override void OnDisable() => zq_DataBase.OnUpdateData -= OnUpdate;

    void OnUpdate(LoginUserInfo _) => OnLogin();

    public void OnLogin()
    {
        if (DataBase is not { } holder) return;
        var user = holder.LocalUser;
        if (NameText != null) NameText.text = user.NickName;
        if (ProfileNameText != null) ProfileNameText.text = user.NickName;
        accountUI?.SetActive(true);
        if (ScoreText != null) ScoreText.text = user.Score.ToString(CultureInfo.InvariantCulture);
        if (KillsText != null) KillsText.text = user.Kills.ToString(CultureInfo.InvariantCulture);
        if (DeathsText != null) DeathsText.text = user.Deaths.ToString(CultureInfo.InvariantCulture);
        ClanText?.transform.parent?.gameObject.SetActive(false);
        if (PlayTimeText != null) PlayTimeText.text = zq_DataBaseUtils.TimeFormat(user.PlayTime);
        ProfileWindow?.SetActive(true);
        ChangePassButton?.gameObject.SetActive(holder.isLogged && user.authenticationType == AuthenticationType.Pavix);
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
            SettingsWindow?.SetActive(false);
            ChangeNameWindow?.SetActive(false);
        }
    }

    public void OnBackSettingButton()
    {
        if (CurrentWindow >= 0 && CurrentWindow < windows.Count) windows[CurrentWindow].onBack.Invoke();
    }

    /// <summary>Why this nick change is refused, or null.</summary>
    public string? NickRefusal(string currentPassword, string nick)
    {
        if (currentPassword != (DataBase?.CacheAccessToken ?? "")) return "Password doesn't match!";
        if (string.IsNullOrEmpty(nick)) return "Empty nick name";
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
            if (!result.RawTextReadable.Contains("success", StringComparison.Ordinal)) return;
            holder.CacheAccessToken = next;
            // The backend ended every remembered sign-in of the account.
            PavixSettings?.DeleteRememberCredentials();
            SuccessWindow?.SetActive(true);
        });
    }

    public void SetLog(string text)
    {
        if (LogText != null) LogText.text = text;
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
        if (TARQ.Runtime.zq_VelorNetwork.Instance is not null) TARQ.Runtime.zq_VelorNetwork.NickName = "";
        SceneManager.LoadScene(0);
    }

    /// <summary>In the menu the ranking is the barracks' other tab; elsewhere the scene's ranking window.</summary>
    public void OpenRanking()
    {
        if (TARQ.Runtime.zq_BarracksWindow.Instance is { } barracks && barracks.windows.Any(w => w.Name == "ranking")) barracks.OpenWindow("ranking");
        else FindObjectOfType<zq_RankingWox>(includeInactive: true)?.Open();
    }
}
