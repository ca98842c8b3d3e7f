using System.Numerics;
using Engine;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

/// <summary>
/// The bot's network side: it names the bot from its instantiation data [name, team], registers the bot as an
/// actor, keeps the name plate, and streams the pose. Readers snap to the first 5 packets (a late joiner sees
/// bots where they are at once) and then smooth toward the received pose.
/// </summary>
public sealed class zq_AIShooterNetwork : zq_VelorHelper, IStreamObserver
{
    public const int SnapPackets = 5;

    public NavAgent? Agent;
    public Vector3 Velocity;
    public Transform? AimTarget;
    public Transform? m_Transform;
    public int receivePackages;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    public Vector3 networkLookAtPosition;
    public TARQBotProperties? BotStat;
    public zq_AIShooterReferences? _References;

    bool started;
    [NonCloned] zq_AIMananger? subscribedManager;
    [NonCloned] zq_AIShooter? bot;
    // Made once per bot, so leaving the lists finds the same delegates without making new ones.
    [NonCloned] Action<List<TARQBotProperties>>? onMasterStats;
    [NonCloned] Action<TARQBotProperties>? onBotStatUpdate;

    zq_AIShooter? Bot => IsLive(bot) ? bot : bot = GetComponent<zq_AIShooter>();

    public string AIName
    {
        get => Bot?.AIName ?? "";
        set { if (Bot is { } b) b.AIName = value; }
    }

    public Team AITeam
    {
        get => Bot?.AITeam ?? Team.None;
        set { if (Bot is { } b) b.AITeam = value; }
    }

    protected override void Awake()
    {
        base.Awake();
        m_Transform = transform;
        _References ??= GetComponent<zq_AIShooterReferences>();
        Agent ??= _References?.Agent;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (started) RegisterPlayerSpawn();
    }

    protected override void Start() => EnsureStarted();

    /// <summary>The set-up needs the view's id and data, which the service gives after the object woke.</summary>
    void EnsureStarted()
    {
        if (started || VelorView is not { View.IsRegistered: true } view) return;
        started = true;
        if (zq_AIMananger.For(this) is { } manager)
        {
            subscribedManager = manager;
            manager.OnMaterStatsReceived.Add(onMasterStats ??= OnMaterStatsReceived);
            manager.OnBotStatUpdate.Add(onBotStatUpdate ??= OnBotStatUpdate);
        }
        ReadInstantiationData(view);
        RefreshNamePlate();
        if (Client is { IsMasterClient: false }) zq_AIMananger.UpdateBotView(Bot!, view.ViewID);
        if (!view.IsMine) Bot?.Init();
        RegisterPlayerSpawn();
    }

    void ReadInstantiationData(zq_VelorView view)
    {
        var data = view.InstantiationData;
        if (data is { Length: >= 2 } && data[0] is string text && BotNamePool.Clean(text) is { Length: > 0 } botName
            && NetValue.TryEnum(data[1], out Team team))
        {
            AIName = botName;
            AITeam = team;
            WearTeamColours(team);
            return;
        }
        Log.Warning($"Bot view {view.ViewID} has no valid name and team in its instantiation data.");
    }

    /// <summary>Every copy dresses the bot for the match: its team's colours, or the enemy's in free-for-all.</summary>
    void WearTeamColours(Team team)
    {
        if (GetComponentInChildren<Mannequin>(true) is { } body)
            body.ApplyLook(zq_BotTemplates.LookFor(ActorLooks.WornTeam(team, isOneTeamMode, isLocalPlayer: false)));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        subscribedManager?.OnMaterStatsReceived.Remove(onMasterStats);
        subscribedManager?.OnBotStatUpdate.Remove(onBotStatUpdate);
        subscribedManager = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!started || AIName.Length == 0) return;
        var record = new TARQPlayer { Name = AIName, isRealPlayer = false, isAlive = false, Team = AITeam };
        zq_EventHandler.DispatchRemoteActorChange(new zq_EventHandler.PlayerChangeData(AIName, record, false, null));
    }

    /// <summary>Registers (again) the bot as an actor with the game manager.</summary>
    public void RegisterPlayerSpawn()
    {
        if (VelorView is not { View.IsRegistered: true } view || Bot is not { } b) return;
        if (AIName.Length == 0 && view.InstantiationData is { Length: > 0 } data && data[0] is string first) AIName = BotNamePool.Clean(first);
        // The master registered this very life as it spawned the bot: that record is registered again, not a copy.
        var actor = RecordOfThisLife(view.View) ?? new TARQPlayer(view.View, false, true);
        actor.Name = AIName;
        actor.Team = AITeam;
        actor.Actor = transform;
        actor.AimPosition = b.AimTarget is { } aim && aim ? aim : transform;
        zq_EventHandler.DispatchRemoteActorChange(new zq_EventHandler.PlayerChangeData(AIName, actor, true, view.View));
    }

    /// <summary>The game manager's live record of this bot for the view's current life, if there is one.</summary>
    TARQPlayer? RecordOfThisLife(NetworkView view) =>
        Scoped<zq_GameManager>()?.GetTARQPlayer(AIName) is { isRealPlayer: false, isAlive: true } record
        && ReferenceEquals(record.ActorView, view) && record.Actor == transform ? record : null;

    void OnMaterStatsReceived(List<TARQBotProperties> list)
    {
        if (VelorView is not { } view) return;
        var record = list.Find(r => r.ViewID == view.ViewID);
        if (record is null) return;
        AIName = record.Name;
        AITeam = record.Team;
        BotStat = record;
        RegisterPlayerSpawn();
        RefreshNamePlate();
    }

    void OnBotStatUpdate(TARQBotProperties record)
    {
        if (VelorView is not { } view || record.ViewID != view.ViewID) return;
        AIName = record.Name;
        AITeam = record.Team;
        RegisterPlayerSpawn();
    }

    // ---- name plate ----

    public void RefreshNamePlate()
    {
        if (_References?.namePlateDrawer is not { } plate || !plate) return;
        plate.SetName(AIName);
        var manager = Scoped<zq_GameManager>();
        bool visible = !isOneTeamMode && manager is { LocalPlayer: { } local } && local && !LocalPlayerDead(manager)
                       && Bot is { isDeath: false } b && b.isTeamMate;
        plate.SetActive(visible);
    }

    static bool LocalPlayerDead(zq_GameManager manager) =>
        manager.LocalPlayer is { } local && local && local.GetComponent<zq_PlayerHealthManagerBase>() is { } health && health.IsDeath();

    public void SetNamePlateVisible(bool visible)
    {
        if (_References?.namePlateDrawer is { } plate && plate) plate.SetActive(visible);
    }

    // ---- each frame ----

    public override void OnUpdate()
    {
        EnsureStarted();
        if (VelorView is not { View.IsRegistered: true } view) return;
        if (view.IsMine)
        {
            Velocity = Agent && Agent!.enabled ? Agent.velocity : Vector3.Zero;
            if (Scoped<zq_MatchTimeManagerBase>()?.IsTimeUp() == true && Agent && Agent!.isActiveAndEnabled) Agent.isStopped = true;
            return;
        }
        if (receivePackages == 0 || Bot is { isDeath: true }) return;
        float dt = Time.deltaTime;
        var t = m_Transform!;
        t.localPosition = Vector3.Lerp(t.localPosition, correctPlayerPos, MathF.Min(1f, 7f * dt));
        t.localRotation = Quaternion.Slerp(t.localRotation, correctPlayerRot, MathF.Min(1f, 7f * dt));
        if (Bot is { } b) b.LookAtPosition = Vector3.Lerp(b.LookAtPosition, networkLookAtPosition, MathF.Min(1f, 5f * dt));
    }

    // ---- stream: local position, local rotation, navigation velocity, look-at position ----

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        var t = m_Transform ?? transform;
        if (stream.IsWriting)
        {
            // The rotation, velocity and look point only animate the body: compact; the position in full.
            stream.Write(t.localPosition);
            stream.WriteRotation(t.localRotation);
            stream.WriteHalf(Velocity);
            stream.WriteHalf(Bot?.LookAtPosition ?? Vector3.Zero);
            return;
        }
        var position = stream.ReadVector3();
        var rotation = stream.ReadRotation();
        var velocity = stream.ReadHalfVector3();
        var look = stream.ReadHalfVector3();
        if (!float.IsFinite(position.LengthSquared()) || !float.IsFinite(velocity.LengthSquared()) || !float.IsFinite(look.LengthSquared())
            || !float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-6f)
        {
            Log.Warning($"Stream of bot {name} dropped: a value is not a finite number.");
            return;
        }
        correctPlayerPos = position;
        correctPlayerRot = Quaternion.Normalize(rotation);
        Velocity = velocity;
        networkLookAtPosition = look;
        if (receivePackages < SnapPackets && Bot is not { isDeath: true })
        {
            t.localPosition = correctPlayerPos;
            t.localRotation = correctPlayerRot;
            receivePackages++;
        }
    }
}
