using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime;

/// <summary>
/// Capture the flag: take the enemy flag from its base and bring it within <see cref="captureAreaRange"/> of
/// your own while that one is at home. Captures are the team scores in the room; the first team at the goal
/// wins. Every flag change travels as event 117 and is checked on arrival against the sender the relay names
/// (see <c>zq_CaptureOfFlag.Messages.cs</c>); a newcomer gets a snapshot from the master.
/// </summary>
public sealed partial class zq_CaptureOfFlag : zq_VelorHelper, IGameMode
{
    public const string NoOne = "No One";
    public const int DefaultCapturesToWin = 3;

    public int scorePerCapture = 500;
    public int scorePerRecover = 100;
    public float captureAreaRange = 3f;
    public bool moveFlagWithCarrierMotion = true;
    public Action? onPickUp, onCapture, onRecover;
    /// <summary>The flags and the rest of what only a capture-the-flag match shows.</summary>
    public GameObject? Content;
    public zq_FlagPoint? Team1Flag, Team2Flag;
    public bool isActive;
    public int CapturesToWin = DefaultCapturesToWin;

    static zq_CaptureOfFlag? instance;

    [NonCloned] Action<Dictionary<string, object?>>? onMessage;
    [NonCloned] Action<Player>? onMasterSwitched;
    [NonCloned] zq_VelorCallbacks? subscribed;

    public static zq_CaptureOfFlag? Instance
    {
        get
        {
            if (!IsLive(instance)) instance = FindObjectOfType<zq_CaptureOfFlag>(true);
            return instance;
        }
    }

    zq_GameManager? Manager => Scoped<zq_GameManager>();

    internal Camera? RenderCamera => Manager?.CameraRendered;

    /// <summary>This client's own player (a process that runs several clients has several local players).</summary>
    internal bool IsOwnLocalPlayer(zq_PlayerSettings player) => Manager is { LocalPlayer: { } local } && local == player.gameObject;

    protected override void Awake()
    {
        base.Awake();
        foreach (var flag in Flags()) flag.mode = this;
        if (isConnected) Initialize();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!isActive) return;
        if (onMessage is not null) Velor?.RemoveCallback(onMessage);
        if (subscribed is not null && onMasterSwitched is not null) subscribed.MasterClientSwitched -= onMasterSwitched;
        subscribed = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Enabled again after a claim: listen again.
        if (isActive && onMessage is not null && subscribed is null) Listen();
    }

    public void Initialize()
    {
        var panel = Scoped<zq_CaptureOfFlagUI>();
        if (Manager is not { } manager || !manager.IsGameMode(GameMode.CTF, this))
        {
            Content?.SetActive(false);
            panel?.Hide();
            return;
        }
        Content?.SetActive(true);
        foreach (var flag in Flags()) flag.SetUp();
        onMessage ??= OnNetworkMessage;
        onMasterSwitched ??= OnMasterClientSwitched;
        Listen();
        manager.SetGameState(MatchState.Starting);
        panel?.ShowUp();
        CapturesToWin = GoalOf(Client?.CurrentRoom?.CustomProperties);
        isActive = true;
    }

    void Listen()
    {
        Velor?.AddCallback(PropertiesKeys.CaptureOfFlagMode, onMessage!);
        subscribed = Velor?.Callbacks;
        if (subscribed is not null) subscribed.MasterClientSwitched += onMasterSwitched!;
    }

    /// <summary>The room's goal; a goal below one capture would end the match at once, so it falls back to 3.</summary>
    public static int GoalOf(IReadOnlyDictionary<string, object?>? roomProperties)
    {
        if (roomProperties is null || !NetValue.TryInt(roomProperties, PropertiesKeys.RoomGoal, out int goal) || goal < 1) return DefaultCapturesToWin;
        return goal;
    }

    IEnumerable<zq_FlagPoint> Flags()
    {
        if (Team1Flag) yield return Team1Flag!;
        if (Team2Flag) yield return Team2Flag!;
    }

    /// <summary>Team1 gives Team1's flag, any other team Team2's.</summary>
    public zq_FlagPoint? GetFlag(Team team) => team == Team.Team1 ? Team1Flag : Team2Flag;

    public static Team GetOppositeTeam(Team team) => team == Team.Team1 ? Team.Team2 : Team.Team1;

    // ---- scores ----

    /// <summary>Every caller scores one point at a time.</summary>
    public void OnLocalPoint(int points, Team team) => Client?.CurrentRoom?.SetTeamScore(team, 1);

    public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed)
    {
        if (!TeamModeScores.TryReadChanged(changed, Client?.CurrentRoom, out int team1, out int team2)) return;
        Scoped<zq_CaptureOfFlagUI>()?.SetScores(team1, team2);
        CheckScores(team1, team2);
    }

    /// <summary>Once the room was read, a team at the goal finishes the round (offline too: captures are the player's own).</summary>
    public void CheckScores(int team1, int team2)
    {
        if (Scoped<zq_RoomSettings>() is not { RoomInfoFetched: true }) return;
        if (team1 >= CapturesToWin || team2 >= CapturesToWin)
            Scoped<zq_MatchTimeManagerBase>()?.FinishRound(RoundFinishCause.GameModeLogic);
    }

    public Team GetWinnerTeam() => TeamModeScores.Winner(Client?.CurrentRoom);

    public void OnFinishTime(bool gameOver)
    {
        var winner = GetWinnerTeam();
        Scoped<IRoundFinishScreen>()?.ShowWinner(winner == Team.None ? NoOne : winner.GetTeamName());
    }

    public bool isLocalPlayerWinner => Manager is { } manager && GetWinnerTeam() is var winner && winner != Team.None && winner == manager.LocalTeam;

    public void OnLocalPlayerKill() { }
    public void OnLocalPlayerDeath() { }

    // ---- the capture check ----

    public override void OnLateUpdate()
    {
        if (!isActive) return;
        CheckCapture(Team1Flag);
        CheckCapture(Team2Flag);
        ResolvePendingCarriers();
    }

    /// <summary>The local carrier of this flag next to its own flag at home asks for the capture, once.</summary>
    void CheckCapture(zq_FlagPoint? flag)
    {
        if (!flag || flag!.State != FlagState.PickUp || flag.carriyingPlayer is not { IsLocal: true } carrier || !carrier) return;
        if (flag.oppositeFlag is not { } own || !own || !own.IsAtBase) return;
        if (System.Numerics.Vector3.Distance(flag.transform.position, own.transform.position) > captureAreaRange) return;
        SendStateRequest(flag, FlagState.Captured);
        flag.State = FlagState.Captured;
    }
}
