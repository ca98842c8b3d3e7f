using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Multiplayer;
using Multiplayer.Client;
using Multiplayer.Views;

namespace TARQ.Runtime.AI;

/// <summary>
/// A bot's gun. On the master, each time the agent asks it decides whether a shot may leave now, fires pooled
/// bullets (or throws a grenade), counts the magazine and reloads; other clients replay the shots with copies
/// that never damage. The master draws one of the weapon objects when the bot starts and tells everybody.
/// </summary>
public sealed partial class zq_AIShooterAttack : zq_AIShooterAttackBase
{
    public const float ForcedFireDistance = 10f;
    public const float BulletSpeed = 300f;

    public bool ForceFireWhenTargetClose = true;
    public int Grenades = 3;
    public float GrenadeSpeed = 50f;
    public float MinumumDistanceForGranades = 20f;
    public List<zq_AIWeapon> aiWeapons = new();
    public GameObject? Grenade;
    /// <summary>The grenade bots throw when their template names none (the weapons set it up for the match).</summary>
    public static GameObject? DefaultGrenade;
    public Transform? GrenadeFirePoint;
    public AudioSource? FireSource;
    public int bullets;
    public bool canFire = true;
    /// <summary>Game time before which no shot leaves.</summary>
    public float attackTime;
    public int FollowingShoots;
    public zq_AIWeapon? Weapon;
    public int WeaponID = -1;
    public zq_AIShooterAgent? AI;
    bool isFiring;
    bool warnedNoPool;
    [NonCloned] zq_VelorCallbacks? subscribed;
    // Made once per bot, so leaving the lists finds the same delegates without making new ones.
    [NonCloned] Action<Player>? onPlayerEntered;
    [NonCloned] Action? onLocalLeftRoom;
    // The two points of every bot's "RpcAIFire", boxed once and rewritten per shot (main thread): a call to the
    // others is encoded into its message before RPC returns, runs nowhere here, and nothing keeps its arguments.
    static readonly object?[] FireArgs = [Vector3.Zero, Vector3.Zero];

    static readonly WaitForSeconds ReloadStartDelay = new(0.25f);
    static readonly WaitForSeconds ReloadSoundDelay = new(0.5f);
    // The animator state of a shot ("Fire" + the gun type), named once per type rather than per shot.
    static readonly Dictionary<GunType, string> FireStates = new();

    static readonly int UpperStateHash = Animator.StringToHash("UpperState");
    static readonly int GunTypeHash = Animator.StringToHash("GunType");

    public override bool IsFiring { get => isFiring; set => isFiring = value; }

    Animator? Anim => AI ? AI!.Anim : null;

    bool IsMaster => Client is { IsMasterClient: true };

    protected override void Awake()
    {
        base.Awake();
        AI ??= GetComponent<zq_AIShooterAgent>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Velor is { } network && subscribed is null)
        {
            subscribed = network.Callbacks;
            subscribed.PlayerEnteredRoom.Add(onPlayerEntered ??= OnPlayerEnteredRoom);
            subscribed.LeftRoom.Add(onLocalLeftRoom ??= OnLocalLeftRoom);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        subscribed?.PlayerEnteredRoom.Remove(onPlayerEntered);
        subscribed?.LeftRoom.Remove(onLocalLeftRoom);
        subscribed = null;
    }

    protected override void Start()
    {
        attackTime = Time.time;
        if (!Grenade && DefaultGrenade) Grenade = DefaultGrenade;
        if (TARQ.Audio.zq_AudioController.Instance is { } audio && FireSource)
        {
            FireSource!.maxDistance = audio.maxWeaponDistance;
            FireSource.minDistance = 0.09f * audio.maxWeaponDistance;
            FireSource.spatialBlend = 1f;
            FireSource.rolloffMode = audio.audioRolloffMode;
        }
        if (IsMaster && aiWeapons.Count > 0 && VelorView is { View.IsRegistered: true } view)
        {
            var args = WeaponArgs.Take();
            args[0] = NetBoxes.Int(GameRandom.Range(0, aiWeapons.Count));
            try { view.RPC(nameof(SyncAIWeapon), RpcTarget.All, args); }
            finally { WeaponArgs.Give(args); }
        }
    }

    // Every bot life picks its gun with one of these.
    static readonly RpcArguments WeaponArgs = new(1);

    void OnPlayerEnteredRoom(Player player)
    {
        if (IsMaster && !player.IsLocal && WeaponID >= 0) VelorView?.RPC(nameof(SyncAIWeapon), player, WeaponID);
    }

    void OnLocalLeftRoom()
    {
        if (this) Destroy(gameObject);
    }

    bool FromMaster(RpcInfo info, string call)
    {
        if (Client?.CurrentRoom is { } room && info.SenderActorNumber == room.MasterClientId) return true;
        Log.Warning($"{call} on {name} from player {info.SenderActorNumber}, who is not the master client, ignored.");
        return false;
    }

    [NetworkRpc]
    void SyncAIWeapon(int index, RpcInfo info)
    {
        if (!FromMaster(info, nameof(SyncAIWeapon))) return;
        if (index < 0 || index >= aiWeapons.Count || !aiWeapons[index])
        {
            Log.Warning($"SyncAIWeapon on {name} with weapon {index} of {aiWeapons.Count} ignored.");
            return;
        }
        SelectWeapon(index);
    }

    public void SelectWeapon(int index)
    {
        WeaponID = index;
        Weapon = aiWeapons[index];
        foreach (var weapon in aiWeapons)
            if (weapon) weapon.gameObject.SetActive(false);
        bullets = Weapon.Bullets;
        Weapon.gameObject.SetActive(true);
        if (Anim) Anim!.SetInteger(GunTypeHash, (int)Weapon.Info.Type);
    }

    public override Vector3 GetFirePosition() =>
        Weapon is { FirePoint: { } point } && point ? point.position : transform.position;

    /// <summary>The master's shot decision: sight, distance, the weapon, the target, the fire rate, then a grenade or bullets.</summary>
    public override void Fire(FireReason reason)
    {
        if (!canFire || AI is not { } ai || ai.ObstacleBetweenTarget || ai.IsRoundOver) return;
        if (ForceFireWhenTargetClose && ai.CachedTargetDistance < ForcedFireDistance) reason = FireReason.Forced;
        else if (reason == FireReason.Normal && !ai.playerInFront) return;
        if (Weapon is not { } weapon || !weapon) return;
        if (ai.Target is { } target && target && target.name.Contains("(die)"))
        {
            ai.KillTheTarget();
            return;
        }
        if (!ai.HasTarget) return;
        float now = Time.time;
        if (now < attackTime) return;

        var targetPosition = ai.TargetPosition;
        if (Grenades > 0 && Grenade && Vector3.Distance(targetPosition, transform.position) >= MinumumDistanceForGranades
            && FollowingShoots > 5 && GameRandom.Range(0, 200) > 165)
        {
            StartCoroutine(ThrowGrenade(targetPosition));
            attackTime = now + 3.3f;
            return;
        }

        var gun = weapon.Info;
        PlayFireAnimation(gun);
        attackTime = reason == FireReason.OnMove ? now + GameRandom.Range(2f * gun.FireRate, 5f * gun.FireRate) : now + gun.FireRate;
        var origin = GetFirePosition();
        for (int i = ShotCount(weapon); i > 0; i--) Launch(weapon, origin, targetPosition, network: false);
        FireEffects(weapon);
        bullets--;
        FollowingShoots++;
        VelorView?.RPC(nameof(RpcAIFire), RpcTarget.Others, ShotArgs(origin, targetPosition));

        if (bullets <= 0)
        {
            canFire = false;
            StartCoroutine(Reload());
        }
        else if (FollowingShoots > weapon.maxFollowingShots && GameRandom.Range(0, 15) > 12)
        {
            attackTime += GameRandom.Range(0.01f, 5f);
            FollowingShoots = 0;
        }
        IsFiring = true;
    }

    static int ShotCount(zq_AIWeapon weapon) => weapon.Info.Type == GunType.Shotgun ? Math.Max(1, weapon.bulletsPerShot) : 1;

    static object?[] ShotArgs(Vector3 origin, Vector3 target)
    {
        Unsafe.Unbox<Vector3>(FireArgs[0]!) = origin;
        Unsafe.Unbox<Vector3>(FireArgs[1]!) = target;
        return FireArgs;
    }

    void PlayFireAnimation(zq_GunInfo gun)
    {
        if (Anim) Anim!.Play(FireState(gun.Type), 1, 0f);
    }

    static string FireState(GunType type)
    {
        if (!FireStates.TryGetValue(type, out var state)) FireStates[type] = state = "Fire" + type;
        return state;
    }

    [NetworkRpc]
    void RpcAIFire(Vector3 firePosition, Vector3 targetPosition, RpcInfo info)
    {
        if (!FromMaster(info, nameof(RpcAIFire)) || Weapon is not { } weapon || !weapon) return;
        if (!float.IsFinite(firePosition.LengthSquared()) || !float.IsFinite(targetPosition.LengthSquared())) return;
        PlayFireAnimation(weapon.Info);
        for (int i = ShotCount(weapon); i > 0; i--) Launch(weapon, firePosition, targetPosition, network: true);
        FireEffects(weapon);
    }

    /// <summary>One pooled projectile from the origin toward the point, with the bot as its sender.</summary>
    void Launch(zq_AIWeapon weapon, Vector3 origin, Vector3 point, bool network)
    {
        var copy = zq_ObjectPoolingBase.Instance?.Instantiate(weapon.BulletName, origin, transform.rotation);
        if (copy is null)
        {
            if (!warnedNoPool) Log.Warning($"Bot {name} cannot fire: no pooled projectile \"{weapon.BulletName}\" in this scene.");
            warnedNoPool = true;
            return;
        }
        var direction = point - origin;
        if (direction.LengthSquared() > 1e-8f) copy.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(direction));
        var gun = weapon.Info;
        var projectile = copy.GetComponent<zq_ProjectileBase>();
        // A record per shot: a flying bullet keeps reading its own, so a later shot must not rewrite it. A pooled
        // bullet lends the record it keeps for that (only its own next flight rewrites it); anything else gets a new one.
        var data = projectile is zq_Bullet bullet ? bullet.FreshLaunchRecord() : new BulletData();
        data.Damage = gun.Damage;
        data.isNetwork = network;
        data.Position = transform.position;
        data.WeaponID = weapon.GunID;
        data.Speed = BulletSpeed;
        data.Range = gun.Range;
        data.WeaponName = gun.Name;
        data.ActorViewID = VelorView?.ViewID ?? 0;
        data.TARQActor = AI?.BotActor;
        var (spreadBase, maxSpread) = Spread(AI?.behaviorSettings?.weaponAccuracy ?? AIWeaponAccuracy.Casual);
        data.SetInaccuracity(spreadBase, maxSpread);
        projectile?.InitProjectile(data);
    }

    /// <summary>(spread base, maximum spread) by accuracy.</summary>
    public static (float SpreadBase, float MaxSpread) Spread(AIWeaponAccuracy accuracy) => accuracy switch
    {
        AIWeaponAccuracy.Vod => (2f, 3f),
        AIWeaponAccuracy.Novice => (5f, 10f),
        _ => (3f, 6f),
    };

    void FireEffects(zq_AIWeapon weapon)
    {
        TARQ.Runtime.UI.zq_MiniMapItem.ShowWhileFiring(this);
        if (FireSource && FireSource!.enabled)
        {
            FireSource.pitch = GameRandom.Range(0.85f, 1.1f);
            FireSource.PlayOneShot(weapon.fireSound);
        }
        if (weapon.MuzzleFlash is { } flash && flash)
        {
            flash.SetActive(true);
            CancelInvoke(nameof(HideMuzzleFlash));
            Invoke(nameof(HideMuzzleFlash), 0.05f);
        }
    }

    void HideMuzzleFlash()
    {
        foreach (var weapon in aiWeapons)
            if (weapon && weapon.MuzzleFlash is { } flash && flash) flash.SetActive(false);
    }

    IEnumerator Reload()
    {
        VelorView?.RPC(nameof(RpcReload), RpcTarget.Others);
        yield return ReloadStartDelay;
        if (Anim) Anim!.SetInteger(UpperStateHash, 2);
        yield return ReloadSounds();
        if (Anim) Anim!.SetInteger(UpperStateHash, 0);
        canFire = true;
        bullets = Weapon ? Weapon!.Bullets : 0;
    }

    IEnumerator ReloadSounds()
    {
        if (Weapon is not { } weapon) yield break;
        foreach (var clip in weapon.reloadSounds)
        {
            if (FireSource && FireSource!.enabled) FireSource.PlayOneShot(clip);
            yield return ReloadSoundDelay;
        }
    }

    [NetworkRpc]
    void RpcReload(RpcInfo info)
    {
        if (!FromMaster(info, nameof(RpcReload))) return;
        StartCoroutine(ReplayReload());
    }

    IEnumerator ReplayReload()
    {
        if (Anim) Anim!.SetInteger(UpperStateHash, 2);
        yield return ReloadSounds();
        if (Anim) Anim!.SetInteger(UpperStateHash, 0);
    }

    public override void OnDeath()
    {
        StopAllCoroutines();
        CancelInvoke();
    }
}
