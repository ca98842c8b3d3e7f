/*
 * Keeps the HUD in step with the match: events subscribed in OnEnable bring spawns, health
 * pick-ups, the round's end and leaving the room, and the explicit interface members at the bottom
 * pass requests to the public methods. Team choice turns on inTeam, which JoinTeam and AutoTeam
 * set and ResetRound clears; CanSelectTeamToJoin reads it to decide whether the scoreboard offers
 * join buttons. ShowMenu opens or closes the pause menu and refreshes the change-team and suicide
 * buttons with it. FinalFade runs one coroutine at a time, held in finalFade, which can end by
 * loading the menu scene.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The match HUD's root: the room header, the team, suicide and spectator buttons, the black fade, the leave
/// confirmation and the layer mask that decides which HUD parts show. The match flow drives it through
/// <see cref="IMatchHudLink"/>; every other widget is reached through its contract's <c>Instance</c>.
/// </summary>
public sealed class zq_UIReferences : zq_VelorHelper, IMatchHudLink
{
    public const RoomUILayers AllLayers = RoomUILayers.TopScoreBoard | RoomUILayers.WeaponData | RoomUILayers.PlayerStats
        | RoomUILayers.KillFeed | RoomUILayers.Time | RoomUILayers.Loadout | RoomUILayers.Scoreboards | RoomUILayers.Misc;
    public const string SpawnProtectionFormat = "SPAWN PROTECTION DISABLE IN: <b>{0}</b>";

    public RoomUILayers UIMask = AllLayers;
    public ITARQResumeScreen? ResumeScreen;
    public zq_PlayerScoreboardBase? playerScoreboards;
    public GameObject? SuicideButton;
    public GameObject? AutoTeamUI;
    public GameObject? SpectatorButton;
    public GameObject? ChangeTeamButton;
    public Text? SpawnProtectionText;
    public Text? RoomNameText;
    public Text? GameModeText;
    public Text? MaxPlayerText;
    public Text? MaxKillsText;
    public Text? WaitingPlayersText;
    public zq_CanvasGroupFader? blackScreen;
    public zq_ConfirmationWindow? leaveRoomConfirmation;
    public zq_GameFinish? _GameFinish;
    public object[] addonReferences = [];
    public bool inTeam;
    public int ChangeTeamTimes;
    zq_PlayerUIBank? _PlayerBank;

    static zq_UIReferences? instance;

    [NonCloned] Action? onSpawn, onDeath, onRoundEnd, onLeftRoom;
    [NonCloned] ItemsPickUpEvent? onHealth;
    /// <summary>
    /// The hub that OnEnable subscribed to, kept so that OnDisable unsubscribes from that same one
    /// even if Velor returns another by then.
    /// </summary>
    [NonCloned] zq_VelorNetwork? leftHub;
    [NonCloned] HudTextDisplay? timeDisplay;
    Coroutine? finalFade;

    public static zq_UIReferences? Instance => HudInstance.Find(ref instance);

    /// <summary>
    /// Looks among the children, hidden ones included, whenever the cached bank is missing or
    /// destroyed.
    /// </summary>
    public zq_PlayerUIBank? PlayerUI => IsLive(_PlayerBank) ? _PlayerBank : _PlayerBank = GetComponentInChildren<zq_PlayerUIBank>(true);

    // ---- life cycle ----

    [NonCloned] HudGunBridge? guns;

    protected override void Awake()
    {
        base.Awake();
        // Paired with Uninstall in OnDestroy, so the bridge outlasts mere disabling of the HUD.
        guns = HudGunBridge.Install();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        guns?.Uninstall();
    }

    protected override void Start()
    {
        // Outside a joined room the headers keep their texts and the black screen is not faded
        // out.
        if (Client is not { IsConnected: true, InRoom: true } client) return;
        blackScreen?.FadeOut(1f, null);
        var room = client.CurrentRoom!;
        RoomNameText?.SetPlainText(HudText.Upper(room.Name));
        GameModeText?.SetPlainText(HudText.Upper(GetGameMode().GetName()));
        MaxPlayerText?.SetPlainText(MaxPlayersHeader(room.MaxPlayers, isOneTeamMode));
    }

    /// <summary>"1 VS 9" in a one-team mode of ten; "5 VS 5" in a team mode of ten, "4 VS 4" of nine.</summary>
    public static string MaxPlayersHeader(int maxPlayers, bool oneTeam) =>
        oneTeam ? HudText.Format("1 VS {0}", Math.Max(0, maxPlayers - 1)) : HudText.Format("{0} VS {0}", Math.Max(0, maxPlayers) / 2);

    protected override void OnEnable()
    {
        base.OnEnable();
        SetUpUI();
        // The handlers are created once and kept in fields, because OnDisable must remove the very
        // delegates that were added; a newly written lambda would not match.
        onSpawn ??= () => { if (zq_Input.isGamePad) TARQ.InputManager.zq_GamePadPointer.Instance?.SetActive(false); };
        onDeath ??= () => { };
        onHealth ??= amount => _ = new TARQLocalNotification(HudText.Format("+{0} Health", amount));
        onRoundEnd ??= OnRoundEnd;
        onLeftRoom ??= () => ShowMenu(false);
        zq_EventHandler.onLocalPlayerSpawn += onSpawn;
        zq_EventHandler.onPickUpHealth += onHealth;
        zq_EventHandler.onLocalPlayerDeath += onDeath;
        zq_EventHandler.onRoundEnd += onRoundEnd;
        leftHub = Velor;
        if (leftHub is not null) leftHub.Callbacks.LeftRoom += onLeftRoom;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // This also ends a running FinalFade, so a HUD disabled during the fade no longer loads
        // the menu scene.
        StopAllCoroutines();
        finalFade = null;
        zq_EventHandler.onLocalPlayerSpawn -= onSpawn;
        zq_EventHandler.onPickUpHealth -= onHealth;
        zq_EventHandler.onLocalPlayerDeath -= onDeath;
        zq_EventHandler.onRoundEnd -= onRoundEnd;
        if (leftHub is not null) leftHub.Callbacks.LeftRoom -= onLeftRoom;
        leftHub = null;
    }

    /// <summary>
    /// Cancels a pending or running final fade and clears the black at once, so the end of the
    /// round is not hidden behind it.
    /// </summary>
    void OnRoundEnd()
    {
        playerScoreboards?.SetActiveJoinButtons(false);
        StopAllCoroutines();
        finalFade = null;
        blackScreen?.SetAlpha(0f);
    }

    /// <summary>
    /// Without automatic teams the menu opens for the team choice, unless the player already has a team (the
    /// waiting room's, kept for the match): that player spawns at once, and the menu would cover the match.
    /// </summary>
    public void SetUpUI()
    {
        // The menu opens for the team choice: not for a spectator flying over the map first (leaving that mode
        // opens it), nor for a team chosen in the waiting room (the player spawns with it).
        if (!RoomInfo.autoTeamSelection && Client is { InRoom: true } && zq_SpectatorModeBase.Instance is not { isActive: true } && !HasWaitingRoomTeam)
            ShowMenu(true);
        playerScoreboards?.gameObject.SetActive(true);
        ChangeTeamButton?.SetActive(false);
        PlayerUI?.SpeakerIcon?.SetActive(false);
    }

    /// <summary>
    /// Without a room this is the default value, so code that needs a real room checks InRoom
    /// itself, as SetUpUI does.
    /// </summary>
    TARQRoomInfo RoomInfo => Client?.CurrentRoom?.GetRoomInfo() ?? default;

    /// <summary>
    /// Only an online match entered through the waiting room counts; offline, or with another join
    /// method, a team already set does not keep the menu closed.
    /// </summary>
    bool HasWaitingRoomTeam => zq_GameData.Instance is { lobbyJoinMethod: LobbyJoinMethod.WaitingRoom }
        && Client is { OfflineMode: false } client && client.LocalPlayer.GetPlayerTeam() != Team.None;

    // ---- the mask ----

    public void SetUIMask(RoomUILayers mask)
    {
        UIMask = mask;
        UpdateDisplayUI();
    }

    public void UpdateDisplayUI()
    {
        // The bank dispatches the mask change itself, so it is dispatched here only when there is
        // no bank; doing both would notify listeners twice.
        if (PlayerUI is { } bank) bank.UpdateUIDisplay(UIMask);
        else zq_EventHandler.DispatchUIMaskChange(UIMask);
        if (playerScoreboards is not { } board) return;
        // With the Scoreboards layer off the board is blocked and its join buttons are left as
        // they were.
        if (!UIMask.HasFlag(RoomUILayers.Scoreboards))
        {
            board.BlockScoreboards = true;
            return;
        }
        board.blockScoreboards = false;
        board.SetActiveJoinButtons(CanSelectTeamToJoin());
    }

    // ---- teams ----

    public bool CanSelectTeamToJoin()
    {
        // A player who has joined gets no further choice until ResetRound clears the flag.
        if (inTeam) return false;
        if (!RoomInfo.autoTeamSelection) return true;
        // With automatic teams the join method decides: WaitingRoom, or missing game data, gives
        // false.
        return zq_GameData.Instance is { } data && data.lobbyJoinMethod != LobbyJoinMethod.WaitingRoom;
    }

    /// <summary>
    /// With force the buttons appear even when CanSelectTeamToJoin says no; ShowTeamMenu relies on
    /// that.
    /// </summary>
    public void SetUpJoinButtons(bool force)
    {
        if (playerScoreboards is not { } board) return;
        if (CanSelectTeamToJoin() || force) board.SetActiveByTeamMode(true);
        else board.SetActiveJoinButtons(false);
    }

    public void SetActiveChangeTeamButton(bool active) => ChangeTeamButton?.SetActive(active);

    bool ChangeTeamAllowed => zq_GameData.Instance is { CanChangeTeam: true } data && !isOneTeamMode
        && ChangeTeamTimes <= data.MaxChangeTeamTimes && zq_MatchTimeManagerBase.HaveTimeStarted;

    public void ShowMenu(bool active)
    {
        if (Scoped<IPauseMenuLink>() is { } menu)
        {
            // The empty name stands for no particular window; HudScoreboardWindow, for one,
            // accepts it and opens or closes its scoreboard.
            if (active) menu.OpenWindow("");
            else menu.CloseWindow("");
        }
        ChangeTeamButton?.SetActive(ChangeTeamAllowed && !RoomInfo.autoTeamSelection);
        SuicideButton?.SetActive(Scoped<zq_RoomSettings>() is { canSuicide: true } && zq_TARQ.LocalPlayer.IsAlive);
        // Menus are driven by the on-screen pointer with a gamepad: it shows with the menu.
        if (!zq_Input.isGamePad) return;
        // The pointer is looked up again after this check, since it may exist only from then on.
        if (active && TARQ.InputManager.zq_GamePadPointer.Instance is null) zq_Input.CheckGamePadRequired();
        TARQ.InputManager.zq_GamePadPointer.Instance?.SetActive(active);
    }

    public void Resume()
    {
        // Before the first spawn there is no play to return to, so the menu stays open and the
        // cursor is left alone.
        if (Scoped<zq_GameManager>() is not { FirstSpawnDone: true }) return;
        LockCursor(true);
        ShowMenu(false);
    }

    public void Suicide()
    {
        // If the suicide is refused, the pause is ended by event instead; the cursor is locked and
        // the menu closed either way.
        if (!zq_TARQ.LocalPlayer.Suicide(true)) zq_EventHandler.DispatchGamePauseEvent(false);
        LockCursor(true);
        ShowMenu(false);
    }

    public void JoinTeam(Team team)
    {
        Scoped<zq_RoomMenu>()?.JoinTeam(team);
        // Runs before the lines below because ShowMenu sets the change-team button too, and the
        // last write must be the one made after counting.
        ShowMenu(false);
        inTeam = true;
        AutoTeamUI?.SetActive(false);
        SpectatorButton?.SetActive(false);
        // Counted before ChangeTeamAllowed is read: with a maximum of 1, a change that raises the
        // count from 1 to 2 hides the button straight away.
        if (zq_GameManager.Joined) ChangeTeamTimes++;
        ChangeTeamButton?.SetActive(ChangeTeamAllowed);
    }

    public void ActiveChangeTeam()
    {
        zq_PlayerSelector.Instance?.MarkChangeOfTeam();
        playerScoreboards?.SetActive(false, true);
        playerScoreboards?.SetActive(true, true);
        // Stays hidden until ShowMenu or JoinTeam works out ChangeTeamAllowed again, or
        // SetActiveChangeTeamButton shows it.
        ChangeTeamButton?.SetActive(false);
    }

    /// <summary>
    /// True shows the notice that a team is being assigned; false means the assignment is over, so
    /// the menu closes and the player counts as being in a team.
    /// </summary>
    public void AutoTeam(bool active)
    {
        AutoTeamUI?.SetActive(active);
        if (active)
        {
            if (Client is { OfflineMode: true } && AutoTeamUI?.GetComponentInChildren<Text>(true) is { } text)
                text.SetPlainText(zq_GameTexts.StartingOfflineRoom);
            return;
        }
        ShowMenu(false);
        SpectatorButton?.SetActive(false);
        inTeam = true;
    }

    public void LeftRoom(bool quick)
    {
        if (quick)
        {
            Scoped<zq_RoomMenu>()?.LeaveRoom(true);
            return;
        }
        // The cursor is freed so the question can be answered; confirming calls this method again
        // with quick set, and without a confirmation window the player stays in the room.
        LockCursor(false);
        leaveRoomConfirmation?.AskConfirmation(zq_GameTexts.LeaveMatchWarning, () => LeftRoom(true), null);
    }

    public void ShowScoreboard(bool active) => playerScoreboards?.SetActive(active, false);

    public void OnSpawnCount(int seconds)
    {
        if (!SpawnProtectionText) return;
        SpawnProtectionText!.text = HudText.Format(SpawnProtectionFormat, seconds);
        // The countdown's last call, with 0 seconds, hides the label.
        SpawnProtectionText.gameObject.SetActive(seconds > 0);
    }

    /// <summary>
    /// Switches the label's parent when it has one, so whatever else sits under that parent shows
    /// and hides with the text.
    /// </summary>
    public void SetWaitingPlayersText(string text, bool show)
    {
        if (!WaitingPlayersText) return;
        WaitingPlayersText!.text = text;
        (WaitingPlayersText.transform.parent?.gameObject ?? WaitingPlayersText.gameObject).SetActive(show);
    }

    public void ResetRound()
    {
        zq_RoundFinishScreenBase.Instance?.Hide();
        // Must be cleared before SetUpJoinButtons below, which would otherwise still see a joined
        // player and hide the buttons.
        inTeam = false;
        blackScreen?.FadeOut(1f, null);
        SetUpUI();
        // Opens the menu even where SetUpUI chose not to, for instance with automatic teams.
        ShowMenu(true);
        if (RoomInfo.autoTeamSelection) return;
        playerScoreboards?.ResetJoinButtons();
        SetUpJoinButtons(false);
    }

    public void SetActiveTimeUI(bool active) => PlayerUI?.TimeUIRoot?.SetActive(active);

    public void SetActiveMaxKillsUI(bool active) => PlayerUI?.MaxKillsUI?.SetActive(active);

    // ---- the black fade ----

    public void FinalFade(bool fadeIn, bool goToLobby, float delay)
    {
        if (finalFade != null) StopCoroutine(finalFade);
        // An inactive object cannot run coroutines, so the request is dropped then, including the
        // move to the lobby.
        finalFade = gameObject.activeInHierarchy ? StartCoroutine(FinalFadeRoutine(fadeIn, goToLobby, delay)) : null;
    }

    IEnumerator FinalFadeRoutine(bool fadeIn, bool goToLobby, float delay)
    {
        // Once the game is finished, only a fade that leads to the lobby may darken the screen;
        // any other clears it at once. This is checked before the delay, not after it.
        if (!goToLobby && Scoped<zq_GameManager>() is { GameFinish: true })
        {
            blackScreen?.SetAlpha(0f);
            yield break;
        }
        if (delay > 0f) yield return new WaitForSeconds(delay);
        // A fade-out ends here, so goToLobby takes effect only together with fadeIn.
        if (!fadeIn)
        {
            blackScreen?.FadeOut(1f, null);
            yield break;
        }
        // Starts as true without a black screen; no callback would ever come, and the wait below
        // would never end.
        bool faded = blackScreen is null;
        blackScreen?.FadeIn(1f, () => faded = true);
        while (!faded) yield return null;
        // Leaving now would drop the answer of a request still on its way (statistics, coins).
        while (HudLinks.Account is { IsRunningTask: true }) yield return null;
        if (goToLobby) MatchLinks.LoadMenuScene();
    }

    static void LockCursor(bool locked) => zq_UtilityHelper.CaptureCursor(locked);

    // ---- what the match flow asks ----

    void IMatchHudLink.ShowWaitingText(string text) => SetWaitingPlayersText(text, true);

    void IMatchHudLink.HideWaitingText() => SetWaitingPlayersText("", false);

    void IMatchHudLink.SetCrosshair(bool visible) => zq_CrosshairBase.Instance?.Show(visible);

    void IMatchHudLink.SetPlayerHud(bool active) => PlayerUI?.gameObject.SetActive(active);

    void IMatchHudLink.SetAutoTeamState(bool active) => AutoTeam(active);

    void IMatchHudLink.ShowTeamMenu() => SetUpJoinButtons(true);

    void IMatchHudLink.SetMenuVisible(bool visible) => ShowMenu(visible);

    void IMatchHudLink.ResetForRound() => ResetRound();

    ITextDisplay? IMatchHudLink.TimeText
    {
        get
        {
            if (PlayerUI?.TimeText is not { } text) return null;
            // The wrapper is reused until the bank's label is a different one, so repeated reads
            // allocate nothing and never write to an outdated label.
            if (timeDisplay is null || timeDisplay.Text != text) timeDisplay = new HudTextDisplay(text);
            return timeDisplay;
        }
    }

    bool IMatchHudLink.ShowsTopScoreBoard => UIMask.HasFlag(RoomUILayers.TopScoreBoard);
}
