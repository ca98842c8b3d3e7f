using System.Numerics;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Views;
using Multiplayer.Wire;

namespace TARQ.Runtime;

/// <summary>
/// Replicates one player. The owner's copy streams the root's pose, the head look point, the body state,
/// grounded, the gun id (a byte, 255 for none), the weapon-hand state and the velocity; the other copies
/// move toward the received pose within one send interval and drive their body from it. Shots, grenades,
/// custom projectiles and the blocked-weapon state travel as remote calls.
/// </summary>
public sealed class zq_PlayerNetwork : zq_VelorHelper, IStreamObserver, IGunNetwork
{
    /// <summary>Beyond this distance a received position is taken at once (a respawn or a teleport).</summary>
    public const float SnapDistance = 5f;

    public string RemoteTeam = "";
    public bool isFriend;
    public PlayerFPState FPState { get; set; } = PlayerFPState.Idle;
    public Transform? HeadTarget;
    public List<zq_NetworkGunBase> NetworkGuns = new();
    public bool synchronizePosition = true;
    public bool synchronizeRotation = true;
    public Material? InvicibleMat;
    public TARQ.Runtime.UI.zq_NamePlateBase? DrawName;
    public bool isWeaponBlocked;
    public Vector3 networkHeadLookAt;
    public PlayerState NetworkBodyState;
    public bool networkIsGrounded = true;
    public int networkGunID = -1;
    public Vector3 networkVelocity;
    public bool hasReceivedUpdate;
    public int currentGunID = -1;
    public zq_NetworkGunBase? CurrenGun;
    public string RemotePlayerName = "";
    public zq_PlayerReferences? references;
    /// <summary>Where the third-person guns hang (hidden while the player is dead).</summary>
    public Transform? netGunsRoot;

    Vector3 networkPosition;
    Quaternion networkRotation = Quaternion.Identity;
    float positionSpeed, rotationSpeed;
    bool ignoredLocalCollider;
    [NonCloned] zq_VelorCallbacks? subscribed;

    zq_FirstPersonControllerBase? Controller => references ? references!.firstPersonController : null;
    zq_PlayerAnimationsBase? Body => references ? references!.playerAnimations : null;

    protected override void Awake()
    {
        base.Awake();
        references ??= GetComponent<zq_PlayerReferences>();
        networkPosition = transform.localPosition;
        networkRotation = transform.localRotation;
    }

    protected override void Start()
    {
        if (Velor is { } network)
        {
            subscribed = network.Callbacks;
            subscribed.PlayerEnteredRoom.Add(OnPlayerEnteredRoom);
        }
        foreach (var gun in NetworkGuns) if (gun) gun.gameObject.SetActive(false);
        InvokeRepeating(nameof(SlowLoop), 0f, 1f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        subscribed?.PlayerEnteredRoom.Remove(OnPlayerEnteredRoom);
        subscribed = null;
    }

    // ---- stream ----

    public void OnSerializeView(NetworkStream stream, StreamInfo info)
    {
        if (stream.IsWriting)
        {
            // Sent 20 times a second to every other player, so as compact as it reads well: the position to the
            // centimetre, the rotation and the look point and velocity (which only animate the body) compact, and
            // the body state, grounded flag, gun and hand state as the four bytes of one number.
            stream.WritePosition(transform.localPosition);
            stream.WriteRotation(transform.localRotation);
            stream.WriteHalf(GetHeadLookPosition());
            var bodyState = Controller ? Controller!.State : PlayerState.Idle;
            bool isGrounded = Controller ? Controller!.isGrounded : true;
            byte gunByte = GunIdWire.ToByte(references?.gunManager ? references!.gunManager!.GetCurrentGunID : -1);
            stream.Write((byte)bodyState | (isGrounded ? 1 : 0) << 8 | gunByte << 16 | (byte)FPState << 24);
            stream.WriteHalf(Controller ? Controller!.Velocity : Vector3.Zero);
            return;
        }
        var position = stream.ReadPosition();
        var rotation = stream.ReadRotation();
        var head = stream.ReadHalfVector3();
        int packed = stream.ReadInt();
        byte state = (byte)packed;
        bool grounded = (packed >> 8 & 0xFF) != 0;
        byte gun = (byte)(packed >> 16);
        byte hand = (byte)(packed >> 24);
        var velocity = stream.ReadHalfVector3();
        if (!float.IsFinite(position.LengthSquared()) || !float.IsFinite(head.LengthSquared()) || !float.IsFinite(velocity.LengthSquared())
            || !float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-6f)
        {
            Log.Warning($"Stream of {name} dropped: a value is not a finite number.");
            return;
        }
        // Move there within one send interval, whatever the distance.
        float interval = 1f / Math.Max(1, Client?.SendRate ?? 20);
        networkPosition = position;
        networkRotation = Quaternion.Normalize(rotation);
        positionSpeed = Vector3.Distance(transform.localPosition, position) / interval;
        rotationSpeed = Quaternion.Angle(transform.localRotation, networkRotation) / interval;
        networkHeadLookAt = head;
        NetworkBodyState = Enum.IsDefined((PlayerState)state) ? (PlayerState)state : PlayerState.Idle;
        networkIsGrounded = grounded;
        networkGunID = GunIdWire.FromByte(gun);
        FPState = Enum.IsDefined((PlayerFPState)hand) ? (PlayerFPState)hand : PlayerFPState.Idle;
        networkVelocity = velocity;
        hasReceivedUpdate = true;
    }

    // ---- each frame ----

    public override void OnUpdate()
    {
        if (!isRoomReady || VelorView is not { } view || !view.View.IsRegistered) return;
        if (view.IsMine) OwnerFrame();
        else RemoteFrame();
    }

    void OwnerFrame()
    {
        if (Body is not { } body || Controller is not { } controller) return;
        body.BodyState = controller.State;
        body.IsGrounded = controller.isGrounded;
        body.Velocity = controller.Velocity;
        body.FPState = FPState;
    }

    void RemoteFrame()
    {
        float dt = Engine.Time.deltaTime;
        if (!IsSeated && hasReceivedUpdate)
        {
            if (synchronizePosition)
                transform.localPosition = Vector3.Distance(transform.localPosition, networkPosition) > SnapDistance
                    ? networkPosition : Vector3.MoveTowards(transform.localPosition, networkPosition, positionSpeed * dt);
            if (synchronizeRotation)
                transform.localRotation = Quaternion.RotateTowards(transform.localRotation, networkRotation, rotationSpeed * dt);
        }
        if (HeadTarget) HeadTarget!.position = networkHeadLookAt;
        if (Body is { } body)
        {
            body.BodyState = NetworkBodyState;
            body.IsGrounded = networkIsGrounded;
            body.Velocity = networkVelocity;
            body.FPState = FPState;
        }
        if (!isOneTeamMode && isFriend) TeamMateFrame();
        else EnemyFrame();
        if (!isWeaponBlocked)
        {
            CurrentTPVGun(false, false);
            currentGunID = networkGunID;
        }
    }

    /// <summary>Parented to something other than its network (a vehicle seat): the seat owns the pose.</summary>
    public bool IsSeated => transform.parent is { } parent && (Velor is not { } network || parent != network.transform);

    void TeamMateFrame()
    {
        if (references?.playerHealthManager is { } health && health) health.damageEnable = RoomFriendlyFire;
        DrawName?.SetActive(true);
        if (references?.characterController is { } capsule && capsule) capsule.enabled = false;
        if (!ignoredLocalCollider && references?.playerRagdoll is zq_PlayerRagdoll ragdoll && ragdoll)
        {
            ignoredLocalCollider = true;
            ragdoll.localPlayerCollider = Velor?.FindInScope<zq_GameManager>()?.LocalPlayer?.GetComponent<CharacterController>();
            ragdoll.IgnorePlayerCollider();
        }
    }

    void EnemyFrame()
    {
        if (references?.playerHealthManager is { } health && health) health.damageEnable = true;
        // Enemies' names show only to spectators, which arrive with the room cameras.
        DrawName?.SetActive(false);
    }

    bool RoomFriendlyFire =>
        Client?.CurrentRoom is { } room && NetValue.TryBool(room.CustomProperties, PropertiesKeys.RoomFriendlyFire, out bool on) && on;

    void SlowLoop()
    {
        if (VelorView?.Owner is not { } owner) return;
        RemotePlayerName = owner.NickName;
        RemoteTeam = GetTeam(owner) ?? "";
        name = owner.NickName;
        DrawName?.SetName(owner.NickName);
        isFriend = RemoteTeam == (myTeam ?? "");
    }

    void OnPlayerEnteredRoom(Player player)
    {
        if (isMine) VelorView?.RPC(nameof(RPCSetWBlocked), RpcTarget.Others, isWeaponBlocked ? 1 : 0);
    }

    // ---- weapons ----

    public Vector3 GetHeadLookPosition()
    {
        if (references?.playerIK is { } ik && ik && ik.HeadLookTarget is { } target && target) return target.position;
        return HeadTarget ? HeadTarget!.position + HeadTarget.forward : transform.position + transform.forward;
    }

    // The arguments of every "FireSync", boxed once and rewritten per shot (main thread): a call to the others is
    // encoded into its message before RPC returns, runs nowhere here, and nothing keeps its arguments. The shot
    // goes to every other player, so its vectors travel compact (the hit point to the centimetre, the spread in
    // half precision) and arrive as the Vector3s FireSync takes; the copies they fire only show.
    static readonly object?[] FireArgs = [null, new WirePosition(), new WireHalfVector3()];

    public void ReplicateFire(GunType weaponType, Vector3 hitPosition, Vector3 inaccuracity)
    {
        FireArgs[0] = NetBoxes.Int((int)weaponType);
        System.Runtime.CompilerServices.Unsafe.Unbox<WirePosition>(FireArgs[1]!) = new WirePosition(hitPosition);
        System.Runtime.CompilerServices.Unsafe.Unbox<WireHalfVector3>(FireArgs[2]!) = new WireHalfVector3(inaccuracity);
        VelorView?.RPC(nameof(FireSync), RpcTarget.Others, FireArgs);
    }

    public void IsFireGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 direction) =>
        VelorView?.RPC(nameof(FireGrenadeRpc), RpcTarget.Others, spread, position, rotation, direction);

    public void SyncCustomProjectile(Dictionary<string, object?> table) =>
        VelorView?.RPC(nameof(RPCFireCustom), RpcTarget.Others, table);

    public void SetWeaponBlocked(int blockState)
    {
        isWeaponBlocked = blockState == 1;
        if (Client is { OfflineMode: true }) ApplyWeaponBlocked(blockState);
        else VelorView?.RPC(nameof(RPCSetWBlocked), RpcTarget.Others, blockState);
    }

    public void SetNetworkWeapon(GunType type, zq_NetworkGunBase gun) => Body?.SetNetworkGun(type, gun);

    /// <summary>Shows the third-person gun of the wanted id (the local one's, or the streamed one) and hides the others.</summary>
    public void CurrentTPVGun(bool local, bool force)
    {
        if (references?.gunManager is not { } manager || !manager) return;
        if (networkGunID == currentGunID && !force) return;
        int wanted = local ? manager.GetCurrentGunID : networkGunID;
        foreach (var gun in NetworkGuns)
        {
            if (!gun) continue;
            bool show = gun.GunID == wanted;
            gun.gameObject.SetActive(show);
            if (show && !local)
            {
                CurrenGun = gun;
                gun.SetUp(this);
            }
        }
    }

    /// <summary>The parent of the third-person guns, first showing the local weapon when weapons stay with the body.</summary>
    public Transform? NetGunsRoot
    {
        get
        {
            if (zq_GameData.Instance is { DropGunOnDeath: false }) CurrentTPVGun(true, false);
            foreach (var gun in NetworkGuns) if (gun) return gun.transform.parent;
            return netGunsRoot;
        }
    }

    [NetworkRpc]
    void FireSync(int weaponType, Vector3 hitPosition, Vector3 inaccuracity)
    {
        TARQ.Runtime.UI.zq_MiniMapItem.ShowWhileFiring(this);
        if (!CurrenGun) return;
        switch ((GunType)weaponType)
        {
            case GunType.Shotgun or GunType.Sniper or GunType.Burst:
                CurrenGun!.Fire(hitPosition, inaccuracity);
                break;
            case GunType.Machinegun or GunType.Pistol:
                CurrenGun!.Fire(hitPosition, inaccuracity);
                Body?.PlayFireAnimation((GunType)weaponType);
                break;
            case GunType.Knife:
                CurrenGun!.KnifeFire();
                Body?.PlayFireAnimation(GunType.Knife);
                break;
            default:
                Log.Warning("Not defined weapon type to sync bullets.");
                break;
        }
    }

    [NetworkRpc]
    void FireGrenadeRpc(float spread, Vector3 position, Quaternion rotation, Vector3 direction)
    {
        if (CurrenGun) CurrenGun!.GrenadeFire(spread, position, rotation, direction);
    }

    [NetworkRpc]
    void RPCFireCustom(Dictionary<string, object?> table)
    {
        if (!CurrenGun) return;
        CurrenGun!.FireCustomLogic(table);
        Body?.PlayFireAnimation(CurrenGun.Type);
    }

    [NetworkRpc]
    void SyncOffAmmoGrenade(bool active)
    {
        if (!CurrenGun)
        {
            Log.Info("Grenade is not active on TPS Player");
            return;
        }
        CurrenGun!.DesactiveGrenade(active, InvicibleMat);
    }

    [NetworkRpc]
    void RPCSetWBlocked(int blockState, RpcInfo info)
    {
        if (info.SenderActorNumber != (VelorView?.OwnerActorNr ?? -1))
        {
            Log.Warning($"RPCSetWBlocked on {name} from player {info.SenderActorNumber}, who does not own it, ignored.");
            return;
        }
        ApplyWeaponBlocked(blockState);
    }

    void ApplyWeaponBlocked(int blockState)
    {
        isWeaponBlocked = blockState == 1;
        if (isWeaponBlocked)
            foreach (var gun in NetworkGuns) { if (gun) gun.gameObject.SetActive(false); }
        else CurrentTPVGun(false, true);
        Body?.BlockWeapons(blockState);
        currentGunID = -1;
    }
}
