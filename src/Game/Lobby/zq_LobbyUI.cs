using System.Globalization;
using Engine;
using Engine.UI;
using Multiplayer.Client;
using TARQ.Runtime.FriendList;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>One named lobby window.</summary>
public sealed class WindowUI
{
    public string Name = "";
    public GameObject? UIRoot;
    public Button? MenuButton;
    public bool isPersistent;
    public bool hidePersistents;
    public bool showTopMenu = true;
}

/// <summary>
/// The menu scene's window manager: one named window at a time, named pop-ups, the connection and message
/// dialogs, the loading screen and the black-screen fader; it routes the menu buttons to the lobby controller.
/// </summary>
public sealed class zq_LobbyUI : Behaviour
{
    public const string MusicVolumeSetting = "Music Volume";

    public string MainWindowName = "home";
    [NonCloned] public List<WindowUI> windows = new();
    [NonCloned] public Dictionary<string, GameObject> popUpWindows = new();
    public GameObject? VelorStaticticsUI;
    public Text? StatisticsText;
    public Text? PlayerNameText;
    public Text? LevelText;
    public GameObject? SeekingMatchUI;
    public InputField? PlayerNameField;
    public InputField? PrivateCodeField;
    public InputField? UserPasswordField;
    /// <summary>The room-password prompt over the room list: the room's name, the field and the refusal line.</summary>
    public GameObject? EnterPasswordUI;
    public Text? PasswordRoomText;
    public Text? PasswordLogText;
    public InputField? RoomPasswordField;
    /// <summary>Where the create-room window's back button leads: the room list or the private choice it came from.</summary>
    public string HostBackWindow = "joincreate";
    public Dropdown? ServersDropdown;
    public zq_ConfirmationWindow? confirmationWindow;
    public zq_ConfirmationWindow? messageWindow;
    public zq_ConfirmationWindow? connectionPopupMessage;
    public zq_CanvasGroupFader? blackScreenFader;
    public GameObject? LoadingRoot;
    public Text? LoadingText;
    public zq_LobbyRoomList? RoomList;
    public zq_LobbyRoomCreator? Creator;
    public zq_FriendListUI? FriendUI;
    public string privateCodeString = "";
    public string currentWindow = "";
    public int requestedRegionID = -1;

    /// <summary>Region index of each dropdown entry (only regions the name server lists are offered).</summary>
    [NonCloned] readonly List<int> dropdownRegions = new();
    [NonCloned] Action? applySettings;

    static zq_LobbyUI? instance;

    public static zq_LobbyUI? Instance => IsLive(instance) ? instance : instance = FindObjectOfType<zq_LobbyUI>();

    static zq_Lobby? Lobby => zq_Lobby.Instance;

    static zq_MatchmakingWox? Matchmaking => zq_MatchmakingWox.Instance;

    public WindowUI? Find(string name) => windows.FirstOrDefault(w => w.Name == name);

    public void InitialSetup()
    {
        applySettings ??= ApplyRuntimeSettings;
        zq_EventHandler.onGameSettingsChange.Remove(applySettings);
        zq_EventHandler.onGameSettingsChange.Add(applySettings);
        foreach (var window in windows) window.UIRoot?.SetActive(false);
        VelorStaticticsUI?.SetActive(Lobby?.ShowVelorStatistics ?? false);
        blackScreenFader?.SetAlpha(1f);
    }

    public void Setup() => LoadSettings();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        zq_EventHandler.onGameSettingsChange.Remove(applySettings);
    }

    /// <summary>Puts the player's options into effect: the engine's, the frame rate and the lobby music's volume.</summary>
    public void ApplyRuntimeSettings()
    {
        if (zq_GameData.Instance?.RuntimeSettings is not { } profile) return;
        // Not fired again: this runs on the settings-changed event itself.
        profile.ApplySettings(ResolutionApplication.NoApply, false);
        zq_FrameRateManager.ApplyChosenRate();
        if (!profile.HasSettingDefinedFor(MusicVolumeSetting)) return;
        float music = Mathf.Clamp01(profile.GetSettingOf<float>(MusicVolumeSetting));
        zq_TARQ.MusicVolume = music;
        if (TARQ.Audio.zq_AudioController.Instance is { } audio)
        {
            audio.ForceStopAllFades();
            audio.BackgroundVolume = music;
            audio.MaxBackgroundVolume = music;
        }
    }

    void LoadSettings()
    {
        ApplyRuntimeSettings();
        if (SettingsStore.GetInt(PropertiesKeys.KickKey, 0) == 1) ShowPopUpWindow("kicked");
        if (zq_VelorNetwork.Instance is { hasPingKick: true } network)
        {
            ShowPopUpWindow("ping kick");
            network.hasPingKick = false;
        }
        SettingsStore.SetInt(PropertiesKeys.KickKey, 0);
        if (Lobby is { } lobby) lobby.rememberMe = !string.IsNullOrEmpty(SettingsStore.GetString(PropertiesKeys.GetUniqueKey(zq_Lobby.RememberNickKey)));
        if (zq_VelorNetwork.Instance is { hasAFKKick: true } idle)
        {
            ShowPopUpWindow("afk kick");
            idle.hasAFKKick = false;
        }
        var levels = zq_LevelManager.Instance;
        levels.Initialize();
        levels.Refresh();
        levels.GetInfo();
        SetRegionDropdown();
        FadeBlackOut(1f);
    }

    // ---- windows ----

    public void ChangeWindow(string name)
    {
        if (name == currentWindow || Find(name) is not { } target) return;
        HudLinks.CurrencyBar?.HideMe();
        foreach (var window in windows)
        {
            if (window.UIRoot is null) continue;
            bool show = window == target || (window.isPersistent && !target.hidePersistents);
            window.UIRoot.SetActive(show);
            if (window.MenuButton is { } button) button.interactable = window != target;
        }
        if (target.showTopMenu) Find("top menu")?.UIRoot?.SetActive(true);
        currentWindow = name;
        if (name is "home" or "shop" or "qovreward")
        {
            HudLinks.CurrencyBar?.ShowMe();
            if (Matchmaking is { } matchmaking) matchmaking.findingMatch = false;
        }
    }

    public void SetEnableWindow(string name, bool active)
    {
        if (Find(name) is not { } window) return;
        window.UIRoot?.SetActive(active);
        if (window.MenuButton is { } button) button.interactable = !active;
    }

    public void HideAll()
    {
        foreach (var window in windows) window.UIRoot?.SetActive(false);
        currentWindow = "";
    }

    public void Home() => Home(openWallet: true);

    /// <summary>The home window; the wallet window opens over it while no wallet is loaded, unless it was just closed.</summary>
    public void Home(bool openWallet)
    {
        if (openWallet && OstrelManager.Instance is { isWalletLoggedIn: false } wallet) wallet.ShowMe();
        ChangeWindow(MainWindowName);
        Lobby?.onShowMenu?.Invoke();
    }

    public void ShowPopUpWindow(string name)
    {
        if (popUpWindows.TryGetValue(name, out var popup)) popup.SetActive(true);
    }

    public void ShowMessage(string text) => messageWindow?.ShowMessage(text);

    public void ShowConfirmationWindow(string text, Action? onAccept, Action? onCancel) =>
        confirmationWindow?.AskConfirmation(text, onAccept, onCancel);

    /// <summary>The connection dialog: one button, which runs the action.</summary>
    public void ShowConnectionPopup(string buttonText, string text, Action onConfirm)
    {
        if (connectionPopupMessage is not { } popup) return;
        popup.SetConfirmationText(buttonText.ToUpperInvariant());
        popup.AskConfirmation(text, onConfirm, null);
    }

    public bool ConnectionPopupShown => connectionPopupMessage?.content is { activeSelf: true };

    public void SetNickField(string nick)
    {
        if (PlayerNameField is { } field) field.text = nick;
    }

    public void SetSeeking(bool active) => SeekingMatchUI?.SetActive(active);

    // ---- loading screen and fader ----

    public void Loading(bool active, string? text)
    {
        CancelInvoke(nameof(HideLoading));
        LoadingRoot?.SetActive(active);
        if (text is not null && LoadingText is { } label) label.text = text;
    }

    public void HideLoadingIn(float delay)
    {
        CancelInvoke(nameof(HideLoading));
        Invoke(nameof(HideLoading), delay);
    }

    void HideLoading() => LoadingRoot?.SetActive(false);

    public bool IsLoading => LoadingRoot is { activeSelf: true };

    public void FadeBlackIn(float duration) => blackScreenFader?.FadeIn(duration, null);

    public void FadeBlackOut(float duration) => blackScreenFader?.FadeOut(duration, null);

    // ---- regions ----

    /// <summary>With a name server: one entry per listed region, the preferred one chosen; without one the choice is hidden.</summary>
    public void SetRegionDropdown()
    {
        if (ServersDropdown is not { } dropdown) return;
        if (!zq_Lobby.UsesNameServer || Lobby is not { } lobby)
        {
            dropdown.gameObject.SetActive(false);
            return;
        }
        dropdown.gameObject.SetActive(true);
        dropdownRegions.Clear();
        dropdown.options.Clear();
        foreach (var region in lobby.Regions)
        {
            if (!zq_Lobby.TryParseCode(region.Code, out var code)) continue;
            dropdownRegions.Add(zq_Lobby.RegionIndexOf(code));
            dropdown.options.Add(new Dropdown.OptionData(region.Code.ToUpperInvariant()));
        }
        int current = dropdownRegions.IndexOf(lobby.ServerRegionID == -1 ? lobby.PreferredRegionIndex() : lobby.ServerRegionID);
        dropdown.SetValueWithoutNotify(Math.Max(0, current));
        dropdown.onValueChanged.RemoveAllListeners();
        dropdown.onValueChanged.AddListener(ChangeServerCloud);
    }

    /// <summary>The dropdown's entry chosen: ask, then reconnect to that region.</summary>
    public void ChangeServerCloud(int entry)
    {
        if (entry < 0 || entry >= dropdownRegions.Count) return;
        requestedRegionID = dropdownRegions[entry];
        ShowConfirmationWindow("Change server region?", () => Lobby?.ConnectToServerRegion(requestedRegionID, false), SetRegionDropdown);
    }

    // ---- buttons ----

    public void Select_SinglePlayer()
    {
        if (zq_GameData.Instance is { } data) data.isMultiplayer = false;
        Matchmaking?.CheckWalletLogin();
    }

    public void Select_MultiPlayer()
    {
        if (zq_GameData.Instance is { } data) data.isMultiplayer = true;
        ChangeWindow("publicprivate");
    }

    public void Select_Room_Public()
    {
        if (zq_GameData.Instance is { } data) data.IsPrivate = false;
        Matchmaking?.CheckWalletLogin();
    }

    public void Select_Room_Private()
    {
        if (zq_GameData.Instance is { } data) data.IsPrivate = true;
        ChangeWindow("joincreate");
    }

    public void Select_RoomWay_Join()
    {
        if (zq_GameData.Instance is not { } data) return;
        data.IsJoining = true;
        if (data.IsPrivate) ChangeWindow("entercode");
        else Matchmaking?.CheckWalletLogin();
    }

    public void Select_RoomWay_Create()
    {
        if (zq_GameData.Instance is { } data) data.IsJoining = false;
        Matchmaking?.CheckWalletLogin();
    }

    /// <summary>A staff name asks for its password first; a name with a bracket is refused.</summary>
    public void EnterName()
    {
        string nick = PlayerNameField?.text?.Trim() ?? "";
        if (nick.Length == 0) return;
        switch (zq_GameData.Instance?.CheckPlayerName(nick) ?? 0)
        {
            case 1:
                if (Lobby is { } lobby) lobby.CachePlayerName = nick;
                if (UserPasswordField is { } password) password.text = "";
                ChangeWindow("user password");
                break;
            case 2:
                if (PlayerNameField is { } field) field.text = "";
                break;
            default:
                Lobby?.SetPlayerName(nick);
                break;
        }
    }

    public void EnterPassword()
    {
        string password = UserPasswordField?.text ?? "";
        if (password.Length == 0 || Lobby is not { } lobby) return;
        if (!lobby.EnterPassword(password) && UserPasswordField is { } field) field.text = "";
    }

    public void EnterPrivateCode()
    {
        string code = PrivateCodeField?.text?.Trim() ?? "";
        if (code.Length == 0) return;
        privateCodeString = code;
        Lobby?.JoinPrivate();
    }

    public void CreateRoom() => Lobby?.CreateRoom();

    /// <summary>The create-room window, opened from <paramref name="back"/>, where its back button returns.</summary>
    public void OpenHost(string back)
    {
        HostBackWindow = back;
        Creator?.SetupSelectors();
        ChangeWindow("host");
    }

    /// <summary>The room list's own create: a public room everyone sees in the list, with a password when one is typed.</summary>
    public void CreateListedRoom()
    {
        if (zq_GameData.Instance is not { } data) return;
        data.isMultiplayer = true;
        data.IsPrivate = false;
        data.IsJoining = false;
        OpenHost("room list");
    }

    public const string WrongRoomPasswordText = "Wrong room password";

    /// <summary>A locked room chosen from the list: the prompt opens for it.</summary>
    public void CheckRoomPassword(RoomInfo room) => Lobby?.CheckRoomPassword(room.Name);

    public void ShowRoomPassword(string roomName)
    {
        if (RoomPasswordField is { } field) field.text = "";
        if (PasswordLogText is { } log) log.text = "";
        PasswordRoomText?.SetPlainText(roomName);
        EnterPasswordUI?.SetActive(true);
    }

    public void HideRoomPassword() => EnterPasswordUI?.SetActive(false);

    public void OnEnterPassworld() => OnEnterPassworld(RoomPasswordField?.text ?? "");

    /// <summary>Asks the relay to let us in with the typed password; a refusal comes back as a line under the field.</summary>
    public void OnEnterPassworld(string text)
    {
        if (text.Length == 0 || Lobby is not { } lobby) return;
        if (lobby.SetRoomPassworld(text) is { } refusal) RoomPasswordRefused(refusal);
    }

    public void RoomPasswordRefused(string text)
    {
        if (PasswordLogText is { } log) log.text = text;
        if (RoomPasswordField is { } field) field.text = "";
    }

    /// <summary>"ClassCustomizer" opens the class customization scene behind the black screen; anything else does nothing.</summary>
    public void LoadLocalLevel(string level)
    {
        if (level != "ClassCustomizer") return;
        FadeBlackIn(0.75f);
        this.InvokeAfter(0.75f, TARQ.Addon.ClassCustomization.zq_ClassCustomize.OpenScene);
    }

    /// <summary>A rewarded advert that pays coins.</summary>
    /// <summary>The wallet window, over the lobby without the currency bar.</summary>
    public void Open_Blockchain()
    {
        CurrencyPanel.Instance?.HideMe();
        OstrelManager.Instance?.ShowMe();
    }

    public void WatchADToGetCoins() => ADManager.Instance?.PlayRewarded(ADTYPE.AWARDCOINS);

    public void AutoMatch() => Lobby?.AutoMatch();

    public void SignOut() => Lobby?.SignOut();

    public void Open_Scene_Recharge()
    {
        HudLinks.CurrencyBar?.HideMe();
        RechargeManager.Instance?.ShowMe();
    }

    public void ShowBuyCoins() => zq_CoinsWindow.Instance?.Show();

    public void Open_Scene_Ranking()
    {
        HudLinks.CurrencyBar?.HideMe();
        string ranking = BundleManager.Singleton?.gameData.standardSceneString.RANKING ?? new GameData().standardSceneString.RANKING;
        if (BundleManager.Singleton is { } shell) shell.SwitchToStandardScene(ranking);
        else SceneManager.LoadScene(ranking);
    }

    public void Quit() =>
        ShowConfirmationWindow("<b>Quit game?</b>\n\nAre you sure you want to quit the game?", () => Application.Quit(), null);

    // ---- each frame: the nick and the service's counts ----

    protected override void Update()
    {
        if (zq_VelorNetwork.Instance?.Client is not { IsConnected: true } client) return;
        if (PlayerNameText is { } name) name.text = client.NickName;
        if (StatisticsText is { } counts && VelorStaticticsUI is { activeSelf: true })
        {
            var s = client.LobbyStatistics;
            // The service counts for lobby members only: in a room (the waiting room) the last counts are stale.
            counts.text = client.InRoom
                ? string.Format(CultureInfo.InvariantCulture, "PING {0} ms", client.Ping)
                : string.Format(CultureInfo.InvariantCulture,
                    "<b>ROOMS CREATED:</b> {0}   <b>PLAYERS ONLINE:</b> {1}   <b>PLAYERS PLAYING:</b> {2}   <b>PLAYERS IN LOBBY:</b> {3}   PING {4} ms",
                    s.RoomCount, s.PlayersOnline, s.PlayersInRooms, s.PlayersInLobby, client.Ping);
        }
    }
}
