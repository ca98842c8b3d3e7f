using System.Numerics;
using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>
/// One team's flag: its base pose, its state, who carries it. It never changes on its own: the local player's
/// touch only asks (<see cref="zq_CaptureOfFlag"/> sends the request and every client applies the answer in
/// the order the relay hands out). A carried flag follows its carrier's back instead of being parented to it,
/// so a carrier whose object goes (a player who leaves) never takes the flag with it.
/// </summary>
public sealed class zq_FlagPoint : zq_Behaviour, ITriggerHandler
{
    public Team flagTeam = Team.Team1;
    public FlagState State = FlagState.InHome;
    public Texture? FlagIcon;
    public Transform? IconTarget;
    public Vector2 IconSize = new(7f, 7f);
    /// <summary>The base's marker on the ground; moved beside the flag at start so it stays at the base.</summary>
    public Transform? homeMark;
    /// <summary>Seconds a dropped flag lies before the master sends it home.</summary>
    public float ReturnTime = 10f;
    public Vector3 originalPos, originalRot, originalScale = Vector3.One;
    public zq_FlagPoint? oppositeFlag;
    // A kept reference: the carrier's body may be reused once the carrier is gone.
    ObjectRef<zq_PlayerSettings> carrier;
    public zq_PlayerSettings? carriyingPlayer { get => carrier.Value; set => carrier = value; }
    public Color IconColor = Color.white;
    public zq_CaptureOfFlag? mode;

    /// <summary>Actor number of the carrier's owner (0: nobody), kept when the carrier's object is gone.</summary>
    public int CarrierActor { get; private set; }
    /// <summary>The carrier's view id from a snapshot, until its object is known here.</summary>
    public int PendingCarrierView { get; set; }
    /// <summary>When this client saw the drop, so that a new master can finish the wait.</summary>
    public float DroppedAt { get; private set; }
    /// <summary>Where the flag lies once dropped, as far above the ground as it stands at its base.</summary>
    public float HeightAboveGround { get; private set; }

    [NonCloned] Action? onLocalDeath;
    bool started;

    protected override void Awake()
    {
        base.Awake();
        onLocalDeath ??= OnLocalPlayerDeath;
        zq_EventHandler.onLocalPlayerDeath.Add(onLocalDeath);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onLocalDeath is not null) zq_EventHandler.onLocalPlayerDeath.Remove(onLocalDeath);
    }

    protected override void Start() => SetUp();

    /// <summary>Takes the base pose, the opposite flag and the team colour once (the mode may ask before Start).</summary>
    public void SetUp()
    {
        if (started) return;
        started = true;
        var t = transform;
        originalPos = t.position;
        originalRot = t.eulerAngles;
        originalScale = t.localScale;
        IconTarget ??= t;
        oppositeFlag ??= mode?.GetFlag(zq_CaptureOfFlag.GetOppositeTeam(flagTeam));
        var c = flagTeam.GetTeamColor();
        IconColor = new Color(c.X, c.Y, c.Z, c.W);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.material.color = IconColor;
        float? ground = GroundBelow(originalPos);
        HeightAboveGround = ground is { } g ? originalPos.Y - g : 0f;
        if (homeMark)
        {
            homeMark!.SetParent(t.parent, true);
            // On the ground the base stands on, not at the marker's foot (a yard may be raised).
            if (ground is { } at) homeMark.position = new Vector3(originalPos.X, at + 0.03f, originalPos.Z);
        }
    }

    static float? GroundBelow(Vector3 from)
    {
        int mask = LayerMask.GetMask("Default", "Environment");
        return Physics.Raycast(from + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 200f, mask) ? hit.point.Y : null;
    }

    /// <summary>Still at its base pose (not merely in state InHome).</summary>
    public bool IsAtBase => Vector3.DistanceSquared(transform.position, originalPos) < 1e-10f;

    public bool IsCarried => CarrierActor != 0;

    /// <summary>At its base only the other team may take it; away from it anybody, while nobody carries it.</summary>
    public bool CanBePickedUpBy(zq_PlayerSettings player)
    {
        if (player.PlayerTeam is not (Team.Team1 or Team.Team2)) return false;
        if (IsAtBase) return player.PlayerTeam != flagTeam && !IsCarried;
        return !IsCarried;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.isLocalPlayerCollider() || mode is not { isActive: true }) return;
        if (other.GetComponentInParent<zq_PlayerSettings>() is not { IsLocal: true } player || !mode.IsOwnLocalPlayer(player)) return;
        // A dying body still carries the local tag for a moment.
        if (!IsLiving(player)) return;
        if (CanBePickedUpBy(player)) ChangeFlagState(FlagState.PickUp);
    }

    /// <summary>Asks every client to put the flag in that state; nothing when it already is.</summary>
    public void ChangeFlagState(FlagState newState)
    {
        if (newState == State) return;
        mode?.SendStateRequest(this, newState);
    }

    public void SetFlagToCarrier(zq_PlayerSettings carrier, int actorNumber)
    {
        carriyingPlayer = carrier;
        CarrierActor = actorNumber;
        PendingCarrierView = 0;
        CancelInvoke(nameof(ReturnInvoke));
        FollowCarrier();
    }

    /// <summary>The point the flag rides on: the animated carrier point, else the carrier's flag position.</summary>
    Transform? CarrierPoint()
    {
        if (carriyingPlayer is not { } carrier || !carrier) return null;
        if (mode is { moveFlagWithCarrierMotion: true } && carrier.carrierPoint) return carrier.carrierPoint;
        return carrier.FlagPosition ? carrier.FlagPosition : carrier.transform;
    }

    void FollowCarrier()
    {
        if (CarrierPoint() is not { } point) return;
        transform.SetPositionAndRotation(point.position, point.rotation);
        transform.localScale = Vector3.One;
    }

    /// <summary>Back at the base pose, nobody carrying it (captures, recovers and returns all end here).</summary>
    public void ReturnHome()
    {
        ClearCarrier();
        CancelInvoke(nameof(ReturnInvoke));
        transform.SetPositionAndRotation(originalPos, Quaternion.Euler(originalRot));
        transform.localScale = originalScale;
        State = FlagState.InHome;
    }

    /// <summary>Lies at the point, upright as at its base; the master starts the wait for its return.</summary>
    public void Drop(Vector3 position, bool master)
    {
        ClearCarrier();
        State = FlagState.Dropped;
        transform.SetPositionAndRotation(position, Quaternion.Euler(originalRot));
        transform.localScale = originalScale;
        DroppedAt = Time.time;
        CancelInvoke(nameof(ReturnInvoke));
        if (master) Invoke(nameof(ReturnInvoke), MathF.Max(ReturnTime, 0f));
    }

    /// <summary>A new master finishes the wait the old one started.</summary>
    public void ResumeReturnTimer()
    {
        if (State != FlagState.Dropped || IsInvoking(nameof(ReturnInvoke))) return;
        Invoke(nameof(ReturnInvoke), MathF.Max(ReturnTime - (Time.time - DroppedAt), 0f));
    }

    void ClearCarrier()
    {
        carriyingPlayer = null;
        CarrierActor = 0;
        PendingCarrierView = 0;
    }

    /// <summary>The master's timer: asks every client to send the flag home.</summary>
    void ReturnInvoke() => mode?.SendReturn(this);

    /// <summary>Where the flag would lie if its carrier fell now: under the carrier, at its base's height above ground.</summary>
    public Vector3 DropPoint()
    {
        var p = transform.position;
        return GroundBelow(p) is { } ground ? new Vector3(p.X, ground + HeightAboveGround, p.Z) : p;
    }

    void OnLocalPlayerDeath()
    {
        // Every client of a test process hears every local death: only the carrier's own, dead, drops.
        if (mode is not { isActive: true } || carriyingPlayer is not { IsLocal: true } carrier || !carrier) return;
        if (IsLiving(carrier)) return;
        mode.SendDrop(this, DropPoint());
    }

    // The death event comes before the body is marked dead; the health is already 0.
    static bool IsLiving(zq_PlayerSettings player) =>
        player.references?.playerHealthManager is not { } health || !health || health.GetHealth() > 0;

    public override void OnLateUpdate()
    {
        if (IsCarried) FollowCarrier();
        DrawMarker();
    }

    /// <summary>The flag's picture over it on screen, except while the local player carries it.</summary>
    void DrawMarker()
    {
        if (FlagIcon is null || !IconTarget || mode is not { isActive: true }) return;
        if (carriyingPlayer is { IsLocal: true }) return;
        var camera = mode.RenderCamera;
        if (camera is null || !camera) return;
        var p = camera.WorldToScreenPoint(IconTarget!.position);
        if (p.Z <= 0f) return;
        Draw2D.Texture(new Rect(p.X - 5f, Screen.height - p.Y - 7f, IconSize.X + 13f, IconSize.Y + 13f), FlagIcon, IconColor);
    }
}
