using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The in-match controller of pause, the scoreboard key, the cursor lock, joining a team and leaving the room.
/// On the desktop a click in the game window locks the cursor and Escape frees it.
/// </summary>
public sealed class zq_RoomMenu : zq_VelorHelper, IRoomMenuLink
{
    public const string ScoreboardWindow = "scoreboard";

    public float DelayLeave = 1.5f;
    public Action<Team>? onWaitUntilRoundFinish;
    public bool isCursorLocked;
    public ControlFocus CurrentControlFocus = ControlFocus.None;
    public bool isApplicationQuitting;
    /// <summary>The pause menu is open.</summary>
    public bool isPaused;
    bool scoreboardOpen;

    [NonCloned] Action? onSpawn, onDeath, onLeft;
    [NonCloned] zq_GameManager? manager;

    static zq_RoomMenu? instance;

    public static zq_RoomMenu? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_RoomMenu>();
            return instance;
        }
    }

    // Asked every frame, so kept rather than searched for.
    zq_GameManager? Manager => IsLive(manager) ? manager : manager = Scoped<zq_GameManager>();
    IMatchHudLink? Hud => Scoped<IMatchHudLink>();

    protected override void Awake()
    {
        base.Awake();
        KitLinks.RoomMenu = this;
        Application.quitRequested += OnQuit;
        if (!isConnected) return;
        if (MatchLinks.Account is { IsSignedIn: true } account) account.RecordMatchStart();
        Hud?.SetPlayerHud(false);
        zq_Input.CheckGamePadRequired();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        onSpawn ??= OnLocalSpawn;
        onDeath ??= OnLocalDeath;
        onLeft ??= OnLeftRoom;
        zq_EventHandler.onLocalPlayerSpawn += onSpawn;
        zq_EventHandler.onLocalPlayerDeath += onDeath;
        if (Velor is { } network) network.Callbacks.LeftRoom += onLeft;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn -= onSpawn;
        zq_EventHandler.onLocalPlayerDeath -= onDeath;
        if (Velor is { } network) network.Callbacks.LeftRoom -= onLeft;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Application.quitRequested -= OnQuit;
        if (ReferenceEquals(KitLinks.RoomMenu, this)) KitLinks.RoomMenu = null;
    }

    void OnLocalSpawn()
    {
        Hud?.SetPlayerHud(true);
        if (Manager is { } manager) manager.IsLocalPlaying = true;
    }

    void OnLocalDeath()
    {
        Hud?.SetPlayerHud(false);
        // No aim to take while the kill cam shows the killer; the next spawn shows it again.
        Hud?.SetCrosshair(false);
        if (Manager is { } manager) manager.IsLocalPlaying = false;
    }

    public override void OnUpdate()
    {
        isCursorLocked = Cursor.lockState == CursorLockMode.Locked;
        if (!zq_UtilityHelper.isMobile)
        {
            if (!isCursorLocked && !isPaused && CurrentControlFocus == ControlFocus.None && Input.GetMouseButtonDown(0) && ClickCapturesMouse()) LockCursor(true);
            else if (isCursorLocked && Input.GetKeyDown(KeyCode.Escape)) LockCursor(false);
        }
        // Escape while spectating leaves spectator mode, which opens the menu itself.
        if (CurrentControlFocus != ControlFocus.InputBinding && zq_GameInput.Pause(GameInputType.Down) && zq_SpectatorModeBase.Instance is not { OwnsPauseKey: true })
            TogglePause();

        var current = Manager;
        if (current is null || current.GameFinish || isPaused) return;
        bool held = zq_GameInput.Scoreboard(GameInputType.Hold);
        if (held == scoreboardOpen) return;
        scoreboardOpen = held;
        if (Scoped<IPauseMenuLink>() is { } pause)
        {
            if (held) pause.OpenWindow(ScoreboardWindow);
            else pause.CloseWindow(ScoreboardWindow);
        }
    }

    /// <summary>
    /// A click into the match captures the mouse; a click on a button (the summary's, the kill cam's) is the
    /// button's, and once the match is over there is nothing to look around in.
    /// </summary>
    bool ClickCapturesMouse()
    {
        if (Manager is { GameFinish: true }) return false;
        return Engine.UI.EventSystem.current is not { } events || !events.IsPointerOverGameObject();
    }

    /// <summary>Nothing before the first spawn or after the match; else opens or closes the in-match menu.</summary>
    public void TogglePause()
    {
        if (Manager is not { FirstSpawnDone: true, GameFinish: false }) return;
        isPaused = !isPaused;
        Hud?.SetMenuVisible(isPaused);
        LockCursor(!isPaused);
        Hud?.SetCrosshair(!isPaused);
        zq_EventHandler.DispatchGamePauseEvent(isPaused);
    }

    /// <summary>The HUD's team buttons.</summary>
    public void JoinTeam(Team team)
    {
        var settings = Scoped<zq_RoomSettings>();
        settings?.AnnounceJoin(team);
        if (Scoped<IOperatorSelectorLink>() is not { InMatchMode: true }) LockCursor(true);
        if (settings is not null) settings.JoinOrWait(team);
        else Manager?.SpawnPlayer(team);
    }

    public void OnAutoTeam()
    {
        LockCursor(true);
        if (Manager is { } manager) manager.IsLocalPlaying = true;
    }

    void IRoomMenuLink.LeaveRoom() => LeaveRoom(true);

    /// <summary>Saves the match (to the account when asked), cleans this player's buffered messages and leaves.</summary>
    public void LeaveRoom(bool save)
    {
        var client = Client;
        var local = client?.LocalPlayer;
        MatchLinks.Account?.SaveMatch(save, local?.GetKills() ?? 0, local?.GetDeaths() ?? 0, local?.GetPlayerScore() ?? 0);
        if (client is { IsConnected: true, InRoom: true })
        {
            Velor?.CleanBuffer();
            client.LeaveRoom();
        }
        else MatchLinks.LoadMenuScene();
    }

    void OnLeftRoom()
    {
        Log.Info("Local client left the room");
        Scoped<IRoomCameraLink>()?.SetActive(true);
        if (Client is { } client) client.IsMessageQueueRunning = false;
        Scoped<zq_MatchTimeManagerBase>()?.SetActive(false);
        if (Hud is { } hud) hud.FinalFade(true, true, 0f);
        else MatchLinks.LoadMenuScene();
    }

    void OnQuit() => isApplicationQuitting = true;

    static void LockCursor(bool locked) => zq_UtilityHelper.CaptureCursor(locked);
}
