using System.Globalization;
using System.Numerics;
using Engine;
using Multiplayer.Client;

namespace TARQ.Runtime.AI;

/// <summary>
/// The bot's brain. On the master it picks a target from what the bot manager hands it, decides from the
/// distance to it what to do (follow, contest from cover, confront, hold, search, patrol), walks the grid,
/// turns toward what it looks at, crouches and asks its weapon to fire. Other clients only apply the master's
/// target, crouch, respawn and death ("RPCShooterBot") and take the pose from the stream.
/// </summary>
public sealed partial class zq_AIShooterAgent : zq_AIShooter
{
    public zq_AIBehaviorSettings? behaviorSettings;
    public zq_AISoldierSettings? soldierSettings;
    /// <summary>Layers that block sight.</summary>
    public int ObstaclesLayer = LayerMask.GetMask("Default", "Environment", "Door", "Vehicle");
    public bool DebugStates;
    public Transform? aimTarget;
    public bool playerInFront;
    public bool ObstacleBetweenTarget;
    public zq_AIShooterAttackBase? AIWeapon;
    public zq_PlayerHealthManagerBase? AIHealth;
    public string DebugLine = "";
    public bool IsCrouch;
    public Animator? Anim;
    public Vector3 finalPosition;
    public float lastPathTime = -1000f;
    public zq_AICoverPoint? CoverPoint;
    public bool ForceCoverFire;
    /// <summary>When the current cover was taken; long ago for a bot that never took one.</summary>
    public float CoverTime = -1000f;
    public Vector3 LastHitDirection;
    public int SwitchCoverTimes;
    public float lookTime;
    public float lastHoldPositionTime;
    public bool randomOnStartTake;
    public bool AllOrNothing;
    public GameMode m_GameMode = GameMode.FFA;
    public float time, delta;
    public float nextEnemysCheck;
    public bool isGameStarted;
    public float lastDestinationTime = -1000f;
    public float velocityMagnitud;
    public bool forceUpdateRotation;
    /// <summary>Euler angles the bot turns toward.</summary>
    public Vector3 localRotation;
    public bool wasTargetInSight;
    /// <summary>Decisions run every this many frames.</summary>
    public int precisionRate = 4;
    // Kept references: a target list outlives the bodies in it, and a body may come back as another bot.
    public List<ObjectRef<Transform>> availableTargets = new();
    public Transform? headBoneReference;
    public bool isMaster;
    public zq_Footstep? footstep;
    public float lastCrouchTime = -1000f;

    static readonly int CrouchHash = Animator.StringToHash("Crouch");
    static readonly int UpperStateHash = Animator.StringToHash("UpperState");

    float cachedTargetDistance;
    Transform m_Transform = null!;
    NavAgent? agent;
    [NonCloned] TARQPlayer? botActor;
    [NonCloned] zq_VelorCallbacks? subscribed;
    // Made once per bot, so leaving the lists finds the same delegates without making new ones.
    [NonCloned] Action? onLocalSpawn, onLocalDeath, onMatchStart;
    [NonCloned] Action<MatchState>? onMatchStateChange;
    [NonCloned] Action<Player>? onPlayerEntered;
    int debugFrame = -1;

    public override float CachedTargetDistance { get => cachedTargetDistance; set => cachedTargetDistance = value; }

    public override NavAgent? Agent { get => agent; set => agent = value; }

    public override Transform? AimTarget
    {
        get => aimTarget ? aimTarget : transform;
        set => aimTarget = value;
    }

    zq_AIBehaviorSettings Behavior => behaviorSettings ??= DataAssets.Load<zq_AIBehaviorSettings>(zq_AIBehaviorSettings.AssetName);

    zq_AISoldierSettings Soldier => soldierSettings ??= DataAssets.Load<zq_AISoldierSettings>(zq_AISoldierSettings.AssetName);

    // The bot manager of this bot's network, as zq_AIMananger.For finds it, through the network already found.
    zq_AIMananger? Manager => Velor?.FindInScope<zq_AIMananger>() ?? zq_AIMananger.Instance;

    zq_MatchTimeManagerBase? Clock => Scoped<zq_MatchTimeManagerBase>();

    zq_AICovertPointManager? Covers => zq_AICovertPointManager.Instance;

    static float Now => Time.time;

    /// <summary>The round is over (time up, or the match ended): bots stand and hold their fire until the next one.</summary>
    public bool IsRoundOver => Clock is { } clock && clock.IsTimeUp() || Scoped<zq_GameManager>() is { GameFinish: true };

    int Health => AIHealth ? AIHealth!.GetHealth() : 100;

    /// <summary>The game manager's record of this bot, looked up by name on first use.</summary>
    public TARQPlayer? BotActor
    {
        get
        {
            if (botActor is null || botActor.Name != AIName) botActor = Scoped<zq_GameManager>()?.GetTARQPlayer(AIName);
            return botActor;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        m_Transform = transform;
        var references = References;
        agent ??= references?.Agent ?? GetComponent<NavAgent>();
        AIHealth ??= references?.shooterHealth;
        AIWeapon ??= references?.shooterWeapon;
        Anim ??= references?.PlayerAnimator;
        headBoneReference ??= references?.aiAnimation?.GetHumanBone(HumanBodyBones.Head);
        ObstacleBetweenTarget = false;
        m_GameMode = GetGameMode();
        _ = Behavior;
        _ = Soldier;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onLocalPlayerSpawn.Add(onLocalSpawn ??= OnLocalSpawn);
        zq_EventHandler.onLocalPlayerDeath.Add(onLocalDeath ??= OnLocalDeath);
        zq_EventHandler.onMatchStart.Add(onMatchStart ??= OnMatchStart);
        zq_EventHandler.onMatchStateChanged.Add(onMatchStateChange ??= OnMatchStateChange);
        if (Velor is { } network && subscribed is null)
        {
            subscribed = network.Callbacks;
            subscribed.PlayerEnteredRoom.Add(onPlayerEntered ??= OnPlayerEnteredRoom);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn.Remove(onLocalSpawn);
        zq_EventHandler.onLocalPlayerDeath.Remove(onLocalDeath);
        zq_EventHandler.onMatchStart.Remove(onMatchStart);
        zq_EventHandler.onMatchStateChanged.Remove(onMatchStateChange);
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEntered);
        subscribed = null;
    }

    /// <summary>After a spawn, a master switch, or (other clients) the bot's arrival: who drives the bot.</summary>
    public override void Init()
    {
        isMaster = Client is { IsMasterClient: true };
        isGameStarted = Clock?.TimeState == RoomTimeState.Started;
        if (agent) agent!.enabled = isMaster && !isDeath;
        zq_AIMananger.SetBotGameState(this, BotGameState.Playing);
        References?.shooterNetwork?.RefreshNamePlate();
    }

    void OnPlayerEnteredRoom(Player player)
    {
        if (Client is { IsMasterClient: true } && !player.IsLocal && AIHealth)
            VelorView?.RPC("RpcSyncHealth", player, AIHealth!.GetHealth());
    }

    void OnLocalSpawn()
    {
        if (!isOneTeamMode && isTeamMate) References?.shooterNetwork?.RefreshNamePlate();
    }

    // A team-mate's plate shows only while the local player is alive.
    void OnLocalDeath() => References?.shooterNetwork?.SetNamePlateVisible(false);

    void OnMatchStateChange(MatchState state)
    {
        isGameStarted = state is not (MatchState.Starting or MatchState.Waiting) && Clock?.TimeState == RoomTimeState.Started;
    }

    void OnMatchStart()
    {
        isGameStarted = Scoped<zq_GameManager>() is { GameMatchState: MatchState.Waiting } ? false : Clock?.TimeState == RoomTimeState.Started;
        UpdateTargetList();
    }

    public override void OnDeath()
    {
        // Every pending step of this bot (CorrectLookAt, ...) dies with it.
        CancelInvoke();
    }

    // ---- frame and slow tick ----

    public override void OnUpdate()
    {
        time = Time.time;
        delta = Time.deltaTime;
        if (!isMaster || isDeath) return;
        if (isGameStarted && HasTarget && !IsRoundOver)
        {
            switch (AgentState)
            {
                case AIAgentState.Covering:
                    if (Time.frameCount % Math.Max(1, precisionRate) == 0) OnCovering();
                    break;
                case AIAgentState.HoldingPosition:
                    OnHoldingPosition();
                    break;
                default:
                    TargetControll();
                    break;
            }
        }
        LookAtControl();
    }

    public override void OnSlowUpdate()
    {
        if (isDeath || !isGameStarted || IsRoundOver) return;
        // The master's agent moves the bot; elsewhere the agent rests and the streamed speed tells the pace.
        velocityMagnitud = agent && agent!.enabled ? agent.velocity.Length() : References?.shooterNetwork?.Velocity.Length() ?? 0f;
        if (velocityMagnitud > 0.2f && footstep) footstep!.UpdateStep(agent ? agent!.speed : velocityMagnitud);
        if (!isMaster) return;
        if (Target is { } t && !t) Target = null;
        if (HasTarget)
        {
            CheckEnemysDistances();
            CheckVision();
        }
        else
        {
            SearchPlayers();
            RandomPatrol(!isOneTeamMode);
        }
    }

    /// <summary>Appends a decision step to <see cref="DebugLine"/> when debugging is on.</summary>
    void Trace(int step)
    {
        if (!DebugStates) return;
        if (debugFrame != Time.frameCount)
        {
            debugFrame = Time.frameCount;
            DebugLine = step.ToString(CultureInfo.InvariantCulture);
        }
        else DebugLine += "&" + step.ToString(CultureInfo.InvariantCulture);
    }

    // ---- movement helpers ----

    /// <summary>Heads for the point; a rate-limited request within 2 s of the last change is ignored.</summary>
    public bool SetDestination(Vector3 position, float stoppingDistance, bool rateLimited)
    {
        if (agent is not { } nav || !nav || !nav.isActiveAndEnabled) return false;
        if (rateLimited && Now - lastDestinationTime < 2f) return false;
        nav.stoppingDistance = stoppingDistance;
        // The same point again: keep the path instead of searching it anew every decision.
        if (!(nav.hasPath && Vector3.DistanceSquared(nav.destination, position) < 0.25f)) nav.SetDestination(position);
        lastDestinationTime = Now;
        return true;
    }

    /// <summary>The navigation speed; 2 while crouched.</summary>
    public void SetSpeed(float speed)
    {
        if (agent is not { } nav || !nav) return;
        nav.speed = Anim && Anim!.GetBool(CrouchHash) ? 2f : speed;
    }

    void SpeedByRange() => SetSpeed(CachedTargetDistance > Soldier.mediumRange ? Soldier.runSpeed : Soldier.walkSpeed);

    void SetUpperState(int value)
    {
        if (Anim) Anim!.SetInteger(UpperStateHash, value);
    }

    /// <summary>Crouch or stand; ignored when unchanged or within 0.5 s of the last change, and never while following or looking.</summary>
    public void SetCrouch(bool crouch)
    {
        if (crouch == IsCrouch || Now - lastCrouchTime < 0.5f) return;
        if (crouch && AgentState is AIAgentState.Following or AIAgentState.Looking) crouch = false;
        if (crouch == IsCrouch) return;
        if (Anim) Anim!.SetBool(CrouchHash, crouch);
        SetSpeed(crouch ? Soldier.crounchSpeed : Soldier.walkSpeed);
        IsCrouch = crouch;
        lastCrouchTime = Now;
        SendShooterBot(AIRemoteCallType.CrouchState, Multiplayer.RpcTarget.Others, "state", NetBoxes.Bool(crouch));
    }

    void TriggerFire(FireReason reason)
    {
        if (LookingAt == AILookAt.Path) SetLookAtState(AILookAt.Target);
        AIWeapon?.Fire(reason);
    }
}
