/*
 * Runs the player page of the admin tool. Search fetches a record by name and ShowUserInfo makes
 * it the current user, which the ban, restore, role and reset operations then act on. Each of
 * those captures the record, asks for confirmation, posts a form to the Admin script, and changes
 * the record and redraws the page only after the backend reports success. SetBusy brackets each
 * request, keeping isRequesting and the loading view in step.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using TARQ.Runtime;

/// <summary>
/// The admin panel's player page: look a player up, see their record, ban and restore, change the role and
/// reset the statistics. The panel checks roles to explain a refusal; the backend checks them again.
/// </summary>
public sealed class zq_AdminUserPanel : zq_LoginWoxBase
{
    static zq_AdminUserPanel? instance;

    public GameObject? infoPanel;
    public InputField? SearchInput;
    public Text? UserNameText, KillsText, ScoreText, DeathsText, PlayTimeText, IPText, StatusText, coinsText, dateText, LogText;
    public zq_AdminRoleListUI? roleList;
    /// <summary>[0] the ban control, [1] the restore control.</summary>
    public GameObject?[] BanUI = new GameObject?[2];
    public List<GameObject> opButtons = new();
    public List<GameObject> panels = new();
    public LoginUserInfo m_currentUser = new();
    /// <summary>
    /// True from the sending of a request until its reply; Search, Ban, UnBan and ChangeStatus do
    /// nothing while it is set.
    /// </summary>
    public bool isRequesting;

    /// <summary>
    /// Reuses the cached panel while it is alive; otherwise it searches the scene again and caches
    /// the result, so a destroyed panel is not handed out.
    /// </summary>
    public static zq_AdminUserPanel? Instance => instance is { IsAlive: true } ? instance : instance = FindObjectOfType<zq_AdminUserPanel>();

    public LoginUserInfo CurrentUser => m_currentUser;

    /// <summary>
    /// The login name alone decides whether a player is loaded, so a record without one is refused
    /// by the operations that ask this.
    /// </summary>
    public bool HasUserFetched => !string.IsNullOrEmpty(m_currentUser.LoginName);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // No player is loaded at first, so the ban, restore and operator controls stay hidden
        // until ShowUserInfo decides which of them apply.
        foreach (var control in BanUI) control?.SetActive(false);
        foreach (var button in opButtons) button.SetActive(false);
        roleList?.Init();
        SetActivePanel(0);
        zq_AdminWindowManager.SetLoading(false);
    }

    protected override void OnEnable() => infoPanel?.SetActive(HasUserFetched);

    public void SetActivePanel(int index)
    {
        // Hiding all panels first leaves one visible at most; an index outside the list leaves
        // none.
        foreach (var panel in panels) panel.SetActive(false);
        if (index >= 0 && index < panels.Count) panels[index].SetActive(true);
    }

    /// <summary>
    /// A call with true needs a matching false in the reply callback, or the guards on isRequesting
    /// would go on refusing.
    /// </summary>
    public void SetBusy(bool busy)
    {
        isRequesting = busy;
        zq_AdminWindowManager.SetLoading(busy);
    }

    void Note(string text)
    {
        if (LogText != null) LogText.text = text;
        zq_AdminWindowManager.Log(text);
    }

    public void Search()
    {
        string name = SearchInput?.text ?? "";
        if (name.Length == 0 || isRequesting) return;
        SetBusy(true);
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", name);
        // The hash is made from the same text that is sent as the name, so the two fields have to
        // change together.
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(name));
        zq_DataBaseUtils.AddSecureField(form, "type", 4);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Admin), form, result =>
        {
            SetBusy(false);
            if (result.isError)
            {
                if (result.HTTPCode == 404) Note("No user found with that name.");
                result.PrintError();
                return;
            }
            // The reply's own shape decides here: whatever ReadLookUp cannot read is shown raw in
            // the log line.
            if (ReadLookUp(result.RawTextReadable) is { } user)
            {
                ShowUserInfo(user);
                Note("information obtained.");
            }
            else Note(result.RawText);
        });
    }

    /// <summary>The look-up reply as a record; null when it is not one (fewer than ten parts cannot be read).</summary>
    public static LoginUserInfo? ReadLookUp(string body)
    {
        // For example "success|bob|12|7|300|ip|0|3600|Bobby|42" splits into exactly ten parts:
        // login name bob, 12 kills, 7 deaths, score 300, role 0, play time 3600, nickname Bobby
        // and ID 42.
        var parts = body.Split('|');
        if (parts.Length < 10 || !parts[0].Contains("success", StringComparison.Ordinal)) return null;
        var user = new LoginUserInfo
        {
            LoginName = parts[1],
            Kills = zq_DataBaseUtils.ToInt(parts[2]),
            Deaths = zq_DataBaseUtils.ToInt(parts[3]),
            Score = zq_DataBaseUtils.ToInt(parts[4]),
            IP = parts[5],
            Role = new PavixAccountRoleRef(zq_DataBaseUtils.ToInt(parts[6])),
            PlayTime = zq_DataBaseUtils.ToInt(parts[7]),
            NickName = parts[8],
            ID = zq_DataBaseUtils.ToInt(parts[9]),
        };
        // Coins and the register date are optional tails; a reply of ten parts leaves both at the
        // record's defaults, and one of eleven brings coins only.
        if (parts.Length > 10) user.Coins = LoginUserInfo.ParseCoins(parts[10]);
        if (parts.Length > 11) user.SetUserDate(parts[11]);
        return user;
    }

    public void ShowUserInfo() => ShowUserInfo(m_currentUser);

    public void ShowUserInfo(LoginUserInfo user)
    {
        // Stored before anything is drawn, because the operations read the current user and the
        // parameterless overload redraws from it.
        m_currentUser = user;
        Set(UserNameText, "<b>Name:</b> {0}", user.NickName);
        Set(KillsText, "<b>Kills:</b> {0}", user.Kills);
        Set(DeathsText, "<b>Deaths:</b> {0}", user.Deaths);
        Set(ScoreText, "<b>Score:</b> {0}", user.Score);
        Set(IPText, "<b>IP:</b> {0}", user.IP);
        Set(StatusText, "<b>Role:</b> {0}", user.Role.Role?.RoleName ?? "-");
        Set(PlayTimeText, "<b>Play Time:</b> {0}", zq_DataBaseUtils.TimeFormat(user.PlayTime));
        if (coinsText != null)
        {
            // An amount belongs to the coin at the same index. A coin without data is labelled by
            // its index, so 3 of unknown coin 1 reads "- [1: 3]" with the number in bold.
            var text = new StringBuilder("<b>Coins:</b> ");
            for (int i = 0; i < user.Coins.Count; i++)
                text.AppendFormat(CultureInfo.InvariantCulture, "- [{0}: <b>{1}</b>] ", zq_TARQ.Coins.GetCoinData(i)?.CoinName ?? i.ToString(CultureInfo.InvariantCulture), user.Coins[i]);
            coinsText.text = text.ToString();
        }
        if (dateText != null) dateText.text = "<b>Register Date:</b> " + user.UserDate;

        // Exactly one of the two controls is switched on: restore for a banned player, ban for
        // anyone else.
        bool banned = AdminRoles.Is(user, AdminRoles.Banned);
        BanUI[0]?.SetActive(!banned);
        BanUI[1]?.SetActive(banned);
        // The role list and operator buttons need an admin viewer and a player who is not banned,
        // so a banned account has to be restored before its role can be changed here.
        bool roleEditor = AdminRoles.ViewerIsAdmin && !banned;
        roleList?.SetActive(roleEditor);
        if (roleEditor) roleList?.SetInteractable(user.Role.RoleId);
        foreach (var button in opButtons) button.SetActive(roleEditor);
        // Start shows panel 0 while nobody is loaded; panel 1 takes over once there is a record.
        SetActivePanel(1);
        infoPanel?.SetActive(true);
    }

    static void Set(Text? text, string format, object value)
    {
        if (text != null) text.text = string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>
    /// The typed reason goes straight to Ban, which checks it and then asks a second time before
    /// sending.
    /// </summary>
    public void IntentBan() => zq_AdminWindowManager.ShowConfirmationInputWindow("BAN REASON", Ban);

    /// <summary>Why this viewer may not ban this player, or null.</summary>
    public string? BanRefusal(string reason)
    {
        // The first test that matches supplies the message, so a missing player is reported before
        // a protected role, and a blank reason last. A moderator viewing another moderator is
        // refused by the third test, while an admin passes it and still needs a reason.
        if (!HasUserFetched) return "Don't have any user to ban";
        if (AdminRoles.Is(m_currentUser, AdminRoles.Admin)) return "Admins can't be banned.";
        if (AdminRoles.Is(m_currentUser, AdminRoles.Moderator) && !AdminRoles.ViewerIsAdmin) return "You have to be logged as Admin to ban a Moderator.";
        if (string.IsNullOrWhiteSpace(reason)) return "Write an reason to ban this user.";
        return null;
    }

    public void Ban(string reason)
    {
        if (BanRefusal(reason) is { } refusal)
        {
            Note(refusal);
            return;
        }
        if (isRequesting) return;
        // Captured now, so the confirmation and the reply keep acting on this player even if
        // another one is looked up in between.
        var user = m_currentUser;
        zq_AdminWindowManager.ShowConfirmationWindow("Ban " + user.NickName + "?", () =>
        {
            var form = NamedForm(1, user.LoginName);
            zq_DataBaseUtils.AddSecureField(form, "userId", user.ID);
            zq_DataBaseUtils.AddSecureField(form, "data", zq_DataBaseUtils.SanitazeString(reason));
            zq_DataBaseUtils.AddSecureField(form, "ip", user.IP);
            // The ban is signed with the viewer's nickname, or with "Admin" when nobody is signed
            // in or the nickname is empty.
            string author = zq_DataBase.IsUserLogged ? zq_DataBase.LocalLoggedUser.NickName : "";
            zq_DataBaseUtils.AddSecureField(form, "author", author.Length > 0 ? author : "Admin");
            Send(form, () =>
            {
                // The role changes only after the backend accepted the ban; redrawing then swaps
                // the ban control for the restore control and hides the role editor.
                user.Role = AdminRoles.Ref(AdminRoles.Banned);
                ShowUserInfo(user);
                Note("Player banned");
            });
        });
    }

    public void UnBan()
    {
        // Leaves without a message unless the current player holds the banned role and no request
        // is running.
        if (!AdminRoles.Is(m_currentUser, AdminRoles.Banned) || isRequesting) return;
        var user = m_currentUser;
        zq_AdminWindowManager.ShowConfirmationWindow("Restore " + user.NickName + " account?", () => Send(NamedForm(2, user.LoginName), () =>
        {
            // A restored player gets the default role, not the one held before the ban.
            user.Role = AdminRoles.Ref(AdminRoles.Default);
            ShowUserInfo(user);
            Note("Player account restored");
        }));
    }

    /// <summary>Why this viewer may not change this player's role, or null.</summary>
    public string? RoleChangeRefusal()
    {
        // An empty text is still a refusal, since it is not null: ChangeStatus stops, but its
        // length check keeps the log line as it was.
        if (!HasUserFetched) return "";
        bool staff = AdminRoles.Is(m_currentUser, AdminRoles.Admin) || AdminRoles.Is(m_currentUser, AdminRoles.Moderator);
        if (staff && !AdminRoles.ViewerIsAdmin) return "Only Admins can rise other Admins or Moderators.";
        return null;
    }

    /// <summary>
    /// The position is sent as the new role and later stored as the role id, so the order of the
    /// choices has to follow the role ids.
    /// </summary>
    public void ChangeStatus(int position)
    {
        if (RoleChangeRefusal() is { } refusal)
        {
            if (refusal.Length > 0) Note(refusal);
            return;
        }
        if (isRequesting) return;
        var user = m_currentUser;
        zq_AdminWindowManager.ShowConfirmationWindow("Change account role?", () =>
        {
            var form = NamedForm(3, user.LoginName);
            zq_DataBaseUtils.AddSecureField(form, "data", position);
            Send(form, () =>
            {
                user.Role = new PavixAccountRoleRef(position);
                ShowUserInfo(user);
                // ShowUserInfo passes the role on only while the role editor is shown; this call
                // updates the list in the other cases too.
                roleList?.SetInteractable(position);
                Note("Player role changed.");
            });
        });
    }

    public void ResetStatsOfCurrentUser()
    {
        if (!HasUserFetched)
        {
            Log.Warning("There's not user selected.");
            return;
        }
        var user = m_currentUser;
        zq_AdminWindowManager.ShowConfirmationWindow("Reset user statistics?", () =>
        {
            // The reset sends the numeric ID in the name field, where ban, restore and role change
            // send the login name; the hash then covers that ID.
            var form = NamedForm(5, user.ID.ToString(CultureInfo.InvariantCulture));
            // These four names match the four fields set to zero after success; a change to one
            // side needs the same change on the other.
            zq_DataBaseUtils.AddSecureField(form, "key", "kills|deaths|score|playtime");
            SetBusy(true);
            WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Admin), form, result =>
            {
                SetBusy(false);
                if (result.isError)
                {
                    result.PrintError();
                    return;
                }
                // Success is recognised by "done" in the reply text rather than by the result
                // state, which is why this request does not go through Send.
                if (!result.Text.Contains("done", StringComparison.Ordinal))
                {
                    result.Print(true);
                    return;
                }
                user.Kills = user.Deaths = user.Score = user.PlayTime = 0;
                ShowUserInfo(user);
                Note("Player stats updated.");
            });
        });
    }

    /// <summary>Accounts are deleted only by their owners.</summary>
    public void DeleteAccount() { }

    public void LoadLevel() => MatchLinks.LoadMenuScene();

    /// <summary>
    /// Builds the fields shared by the named operations: type 1 bans, 2 restores, 3 changes the
    /// role and 5 resets statistics. Callers add their own fields before posting.
    /// </summary>
    static WebForm NamedForm(int type, string name)
    {
        var form = CreateForm(FormHashParm.None, true);
        zq_DataBaseUtils.AddSecureField(form, "name", name);
        zq_DataBaseUtils.AddSecureField(form, "hash", zq_DataBaseUtils.CreateSecretHash(name));
        zq_DataBaseUtils.AddSecureField(form, "type", type);
        return form;
    }

    /// <summary>
    /// Runs onSuccess only for a reply that is no error and has the Success state. The busy flag is
    /// cleared first, so the callback may start another request. A 403 also puts the backend's text
    /// in the log line; other failures are only printed.
    /// </summary>
    void Send(WebForm form, Action onSuccess)
    {
        SetBusy(true);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.Admin), form, result =>
        {
            SetBusy(false);
            if (result.isError)
            {
                if (result.HTTPCode == 403) Note(result.RawText);
                result.PrintError();
            }
            else if (result.resultState != PavixResult.Status.Success) result.Print(true);
            else onSuccess();
        });
    }
}
