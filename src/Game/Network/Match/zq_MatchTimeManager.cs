using System.Globalization;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Views;

namespace TARQ.Runtime;

/// <summary>
/// The match clock. The master writes the round start as server time under "RoomTime"; every client computes
/// the remaining time as that stamp minus the server time now plus the round length ("rTr"), so no clock
/// messages are needed. It also owns the round end: finish screen, final countdown, next round or summary.
/// </summary>
public sealed class zq_MatchTimeManager : zq_MatchTimeManagerBase
{
    public const string StartTimeKey = "RoomTime";
    public const int SECOND = 60;
    public const string StartingMatchText = "STARTING MATCH...";
    /// <summary>A stale or missing stamp seen this soon after the scene started restarts the round instead of ending it.</summary>
    const float StaleStampGrace = 7f;

    public RoomTimeState m_timeState = RoomTimeState.None;
    public int m_roundDuration;
    public float m_currentTime;
    public bool m_isInitialized;
    public bool IsPaused;
    public float m_serverTimeReference;
    public bool roomClose;
    public bool isThisActive = true;
    public ITextDisplay? TimeText;
    public bool m_timeIsUp;
    public int finalCountDown = 10;
    public Action<RoundFinishCause>? finishRoundCallback;

    /// <summary>Game time when this client's current round began (the scene load for the first one).</summary>
    float roundStartTime;
    int shownSeconds = -1;

    // The round's start stamp and the clock state as the master wrote them. The room's own copy holds any
    // member's write, so the clock keeps these and takes changes to them only from the master.
    bool masterValuesRead;
    bool hasMasterStamp;
    float masterStamp;
    bool hasMasterState;
    RoomTimeState masterState;
    /// <summary>The master's stamp of the round that ended: until a later one arrives, a new round has no stamp yet.</summary>
    float endedRoundStamp = float.NegativeInfinity;

    public override RoomTimeState TimeState { get => m_timeState; set => m_timeState = value; }
    public override float CurrentTime { get => m_currentTime; set => m_currentTime = value; }
    public override int RoundDuration { get => m_roundDuration; set => m_roundDuration = value; }
    public override bool IsInitialized { get => m_isInitialized; set => m_isInitialized = value; }

    zq_GameManager? Manager => Scoped<zq_GameManager>();
    zq_CountDownBase? CountDown => Scoped<zq_CountDownBase>();
    IMatchHudLink? Hud => Scoped<IMatchHudLink>();

    protected override void Awake()
    {
        roundStartTime = Engine.Time.time;
        var offlineRoom = Scoped<zq_OfflineRoom>();
        if (!isConnected && zq_GameData.Instance is not { offlineMode: true } && offlineRoom is not { forceOffline: true })
        {
            Log.Warning("The match scene started without a connection; back to the menu.");
            MatchLinks.LoadMenuScene();
            return;
        }
        base.Awake();
        TimeText ??= Hud?.TimeText;
        IsPaused = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Velor is not { } network) return;
        network.Callbacks.MasterClientSwitched += OnMasterClientSwitched;
        network.Callbacks.RoomPropertiesUpdate += OnRoomPropertiesUpdate;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Velor is not { } network) return;
        network.Callbacks.MasterClientSwitched -= OnMasterClientSwitched;
        network.Callbacks.RoomPropertiesUpdate -= OnRoomPropertiesUpdate;
    }

    protected override void Start()
    {
        if (!isConnected) return;
        if (Client!.IsMasterClient) Init();
        else RemoteInit();
    }

    // ---- starting the clock ----

    public override void Init()
    {
        if (Manager is { GameMatchState: MatchState.Waiting } manager && !isThisActive)
        {
            manager.ShowWaitingForPlayers();
            return;
        }
        if (zq_GameData.Instance is { useCountDownOnStart: true } && CountDown is { } countDown)
        {
            countDown.StartCountDown(false);
            return;
        }
        SetTimeState(RoomTimeState.Started, true);
        GetTime(true);
    }

    /// <summary>Other clients: the clock as the master's room properties describe it.</summary>
    public void RemoteInit()
    {
        if (m_timeState == RoomTimeState.StartedAfterCountdown)
        {
            SetTimeState(RoomTimeState.Started, false);
            GetTime(false);
            return;
        }
        var state = m_timeState;
        ReadMasterValues();
        if (hasMasterState)
        {
            state = masterState;
            if (state == RoomTimeState.Started) GetTime(false);
        }
        SetTimeState(state, false);
    }

    /// <summary>Once, the stamp and state the room held when this clock first looked (the relay keeps them the master's).</summary>
    void ReadMasterValues()
    {
        if (masterValuesRead || Room is not { } room) return;
        masterValuesRead = true;
        if (room.CustomProperties.TryGetValue(StartTimeKey, out var stamp)) hasMasterStamp = TryParseStamp(stamp, out masterStamp);
        if (room.CustomProperties.TryGetValue(PropertiesKeys.TimeState, out var state)) hasMasterState = TryParseState(state, out masterState);
    }

    void GetTime(bool resetReference)
    {
        var room = Room;
        if (room is not null && NetValue.TryInt(room.CustomProperties, PropertiesKeys.TimeRoomKey, out int duration)) m_roundDuration = duration;
        if (Client is { IsMasterClient: true })
        {
            if (resetReference) WriteStamp();
        }
        else if (TryReadStamp(out float stamp))
        {
            m_serverTimeReference = stamp;
        }
        else if (resetReference && Client is { } client)
        {
            // A new round whose stamp has not come yet: the whole round shows until the master's arrives.
            m_serverTimeReference = (float)client.Time;
        }
        if (!m_isInitialized)
        {
            Manager?.SetGameState(MatchState.Playing);
            m_isInitialized = true;
        }
    }

    void WriteStamp()
    {
        m_serverTimeReference = (float)(Client?.Time ?? 0);
        Room?.SetCustomProperties(new Dictionary<string, object?> { [StartTimeKey] = m_serverTimeReference });
    }

    /// <summary>The master's stamp of the current round; false when there is none, or only the ended round's.</summary>
    bool TryReadStamp(out float stamp)
    {
        ReadMasterValues();
        stamp = masterStamp;
        return hasMasterStamp && masterStamp > endedRoundStamp;
    }

    static bool TryParseStamp(object? value, out float stamp)
    {
        stamp = 0;
        switch (value)
        {
            case float f when float.IsFinite(f): stamp = f; return true;
            case double d when double.IsFinite(d): stamp = (float)d; return true;
        }
        if (NetValue.TryInt(value, out int whole)) { stamp = whole; return true; }
        Log.Warning($"Room \"{StartTimeKey}\" is not a number; ignored.");
        return false;
    }

    static bool TryParseState(object? value, out RoomTimeState state)
    {
        if (NetValue.TryEnum(value, out state)) return true;
        Log.Warning($"Room clock state {value} is no clock state; ignored.");
        return false;
    }

    public override void SetTimeState(RoomTimeState state, bool sync)
    {
        if (sync && Client is { IsMasterClient: true }) Room?.SetCustomProperties(new Dictionary<string, object?> { [PropertiesKeys.TimeState] = (int)state });
        m_timeState = state;
        if (state == RoomTimeState.Started) zq_EventHandler.CallOnMatchStart();
    }

    /// <summary>The master, when the waiting gate opens: a fresh stamp and, for everyone, the start in 3 s.</summary>
    public override void InitAfterWaiting()
    {
        GetTime(true);
        VelorView?.RPC(nameof(RpcStartTime), RpcTarget.AllBuffered, 3);
    }

    [NetworkRpc]
    void RpcStartTime(int seconds, RpcInfo info)
    {
        if (Manager is not { } manager || !manager.FromMaster(info, nameof(RpcStartTime))) return;
        if (manager.LocalTeam == Team.None) return;
        SetTimeState(RoomTimeState.Started, Client?.IsMasterClient ?? false);
        Hud?.ShowWaitingText(StartingMatchText);
        Invoke(nameof(StartTime), Math.Max(0, seconds));
    }

    void StartTime()
    {
        if (zq_GameData.Instance is { useCountDownOnStart: true } && CountDown is { } countDown) countDown.StartCountDown(false);
        else GetTime(false);
        IsPaused = false;
        Hud?.HideWaitingText();
        if (Manager is { } manager) manager.SpawnPlayer(manager.LocalTeam);
    }

    /// <summary>Every client when the countdown reaches 0.</summary>
    public override void InitAfterCountdown()
    {
        if (Room is { } room && NetValue.TryInt(room.CustomProperties, PropertiesKeys.TimeRoomKey, out int duration)) m_roundDuration = duration;
        m_serverTimeReference = (float)(Client?.Time ?? 0);
        roundStartTime = Engine.Time.time;
        if (Client is { IsMasterClient: true })
        {
            Room?.SetCustomProperties(new Dictionary<string, object?> { [StartTimeKey] = m_serverTimeReference });
            SetTimeState(RoomTimeState.Started, true);
        }
        else
        {
            SetTimeState(RoomTimeState.StartedAfterCountdown, false);
            // Takes the master's stamp once it has arrived.
            GetTime(false);
        }
        if (!m_isInitialized)
        {
            Manager?.SetGameState(MatchState.Playing);
            m_isInitialized = true;
        }
        IsPaused = false;
        Manager?.CheckForAloneness();
    }

    // ---- every frame ----

    public override void OnUpdate()
    {
        UpdateTime();
        DisplayTime();
    }

    void UpdateTime()
    {
        if (!m_isInitialized || IsPaused || m_timeIsUp || !isThisActive || Client is not { } client) return;
        float remaining = (float)(m_serverTimeReference - client.Time + m_roundDuration);
        if (remaining > 0.0001f)
        {
            m_currentTime = remaining;
            if (remaining <= 30f && !roomClose && client.IsMasterClient) roomClose = true;
            return;
        }
        if (Engine.Time.time - roundStartTime > StaleStampGrace)
        {
            m_currentTime = 0;
            FinishRound(RoundFinishCause.TimeUp);
        }
        else Refresh();
    }

    /// <summary>A stamp from before this scene: the master starts the round anew, others read the stamp again.</summary>
    void Refresh()
    {
        if (Client is { IsMasterClient: true }) WriteStamp();
        else if (TryReadStamp(out float stamp)) m_serverTimeReference = stamp;
    }

    void DisplayTime()
    {
        if (!isThisActive || TimeText is null) return;
        float shown = IsRoundRunning ? m_currentTime : WholeRound();
        if (shown == 0) return;
        int whole = (int)shown;
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        TimeText.SetText(zq_StringUtility.GetTimeFormat(MathF.Floor(shown / SECOND), MathF.Floor(shown % SECOND)));
    }

    /// <summary>The round's time is running: started, and not counting down to a (new) round.</summary>
    bool IsRoundRunning => m_isInitialized && m_timeState != RoomTimeState.Countdown;

    /// <summary>Until the round runs, the clock shows the whole round ("rTr"), not a time left over from nothing.</summary>
    float WholeRound()
    {
        if (m_roundDuration <= 0 && Room is { } room && NetValue.TryInt(room.CustomProperties, PropertiesKeys.TimeRoomKey, out int duration))
            m_roundDuration = duration;
        return Math.Max(0, m_roundDuration);
    }

    public override void RestartTime()
    {
        if (Room is { } room && NetValue.TryInt(room.CustomProperties, PropertiesKeys.TimeRoomKey, out int duration)) m_roundDuration = duration;
        m_serverTimeReference = (float)(Client?.Time ?? 0);
        if (Client is { IsMasterClient: true }) Room?.SetCustomProperties(new Dictionary<string, object?> { [StartTimeKey] = m_serverTimeReference });
    }

    public override void Pause(bool paused) => IsPaused = paused;

    public override void SetActive(bool active) => isThisActive = active;

    public override void SetTimeTextRender(ITextDisplay? text, bool hideCurrent)
    {
        if (hideCurrent) (TimeText ?? Hud?.TimeText)?.SetVisible(false);
        TimeText = text;
        shownSeconds = -1;
    }

    public override bool IsTimeUp() => m_timeIsUp;

    public override void SetFinishRoundHandler(Action<RoundFinishCause>? callback) => finishRoundCallback = callback;

    // ---- the round end ----

    public override void FinishRound(RoundFinishCause cause)
    {
        if (m_timeState == RoomTimeState.Countdown) return;
        if (cause != RoundFinishCause.GameFinish && finishRoundCallback is { } handler)
        {
            handler(cause);
            return;
        }
        if (!isConnected || !isThisActive) return;
        zq_EventHandler.DispatchRoundEndEvent();
        var style = RoomRoundStyle;
        Log.Info("Round Finish (" + cause + "), mode: " + style);
        if (m_timeIsUp) return;
        m_timeIsUp = true;
        if (TryReadStamp(out float ended)) endedRoundStamp = ended;
        Manager?.OnGameTimeFinish(cause == RoundFinishCause.GameFinish || style == RoundStyle.OneMacht);
        Scoped<IMatchSummaryLink>()?.CollectData();
        finalCountDown = AfterMatchCountdown;
        Scoped<IRoundFinishScreen>()?.ShowCountdown(finalCountDown);
        InvokeRepeating(nameof(FinalCountdown), 1f, 1f);
        Hud?.SetCrosshair(false);
    }

    /// <summary>Each second after the round: the finish screen counts down; at 0 the summary or the next round.</summary>
    void FinalCountdown()
    {
        finalCountDown--;
        if (finalCountDown > 0)
        {
            Scoped<IRoundFinishScreen>()?.ShowCountdown(finalCountDown);
            return;
        }
        CancelInvoke(nameof(FinalCountdown));
        finalCountDown = AfterMatchCountdown;
        FinishGame();
    }

    void FinishGame()
    {
        zq_UtilityHelper.CaptureCursor(false);
        if (RoomRoundStyle == RoundStyle.Rounds) StartNewRound(new NewRoundOptions(KeepData: false, RespawnPlayer: false));
        else Scoped<IMatchSummaryLink>()?.Show();
    }

    public override void StartNewRound(NewRoundOptions options)
    {
        roundStartTime = Engine.Time.time;
        if (zq_GameData.Instance is { useCountDownOnStart: true } && CountDown is { } countDown) countDown.StartCountDown(false);
        else GetTime(true);
        IsPaused = false;
        var manager = Manager;
        if (!options.KeepData)
        {
            Scoped<zq_RoomSettings>()?.ResetRoom();
            manager?.DestroyPlayer(true);
        }
        m_timeIsUp = false;
        if (manager is not null)
        {
            manager.GameFinish = false;
            manager.IsLocalPlaying = false;
        }
        zq_UtilityHelper.CaptureCursor(false);
        Scoped<IRoomCameraLink>()?.HideKillCam();
        finalCountDown = AfterMatchCountdown;
        if (Client is { IsMasterClient: true, CurrentRoom: { } room })
        {
            room.IsOpen = true;
            room.IsVisible = true;
        }
        Scoped<IBotManagerLink>()?.RespawnAllBots(true);
        if (options.RespawnPlayer && manager is not null) manager.SpawnPlayer(manager.LocalTeam);
        if (!options.KeepData)
        {
            Hud?.ResetForRound();
            if (Scoped<zq_RoomSettings>() is { AutoTeamSelection: true } settings) settings.CheckAutoSpawn();
        }
    }

    // ---- callbacks ----

    void OnMasterClientSwitched(Player newMaster)
    {
        if (newMaster.IsLocal && m_timeState == RoomTimeState.Countdown) CountDown?.StartCountDown(false);
    }

    void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        bool stampChanged = changed.TryGetValue(StartTimeKey, out var stamp);
        bool stateChanged = changed.TryGetValue(PropertiesKeys.TimeState, out var state);
        if (!stampChanged && !stateChanged) return;
        if (Velor?.Callbacks is { RoomPropertiesFromMaster: false } callbacks)
        {
            Log.Warning($"Round clock keys from player {callbacks.RoomPropertiesWriter}, who is not the master client, ignored.");
            return;
        }
        ReadMasterValues();
        // A null value is the key's removal.
        if (stampChanged) hasMasterStamp = stamp is not null && TryParseStamp(stamp, out masterStamp);
        if (stateChanged) hasMasterState = state is not null && TryParseState(state, out masterState);
        if (stampChanged && Client is { IsMasterClient: false }) RemoteInit();
    }

    Room? Room => Client?.CurrentRoom;

    RoundStyle RoomRoundStyle =>
        Room is { } room && room.CustomProperties.TryGetValue(PropertiesKeys.RoomRoundKey, out var value) && NetValue.TryEnum(value, out RoundStyle style)
            ? style : RoundStyle.OneMacht;

    static int AfterMatchCountdown => zq_GameData.Instance?.afterMatchCountdown ?? 10;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1}, {2:0.0} s)", name, m_timeState, m_currentTime);
}
