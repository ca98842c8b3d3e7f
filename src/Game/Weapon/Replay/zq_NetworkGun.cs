using System.Numerics;
using Engine;
using TARQ.Audio;

namespace TARQ.Runtime;

/// <summary>
/// The weapon another client's player holds, as this client shows it. The player network hands it the
/// shooter's shots, grenades and custom fire; it plays the flash and a positional shot sound and launches
/// network copies (bullets from the pool, grenades as copies) that fly like the real ones but never damage.
/// Paired with the first-person weapon of the same template (<see cref="LocalGun"/>) for id, bullet and sounds.
/// </summary>
public sealed class zq_NetworkGun : zq_NetworkGunBase
{
    /// <summary>A remote knife is heard this far; other weapons as far as the audio controller says.</summary>
    public const float KnifeHearingDistance = 5f;

    public zq_Gun? LocalGun;
    public bool useCustomPlayerAnimations;
    /// <summary>Used for the upper body only when above 20.</summary>
    public int customUpperAnimationID = 20;
    public string customFireAnimationName = "Fire";
    /// <summary>The grenade or projectile copy a replayed throw launches.</summary>
    public GameObject? Bullet;
    public ParticleEmitter? MuzzleFlash;
    /// <summary>The grenade model in the hand, hidden when out of ammunition.</summary>
    public GameObject? DesactiveOnOffAmmo;
    public Transform? LeftHandPosition;
    public bool AutoSetup;
    public AudioSource? Source;
    public BulletData m_BulletData = new();
    public Vector3 bulletPosition;
    public Quaternion bulletRotation = Quaternion.Identity;
    public Transform? Root;

    int weaponId = -1;
    zq_GunInfo? info;
    [NonCloned] zq_PlayerNetwork? playerNetwork;

    /// <summary>The catalogue id, taken from the first-person twin on first read.</summary>
    public int WeaponID
    {
        get
        {
            if (weaponId < 0 && LocalGun) weaponId = LocalGun!.GunID;
            return weaponId;
        }
        set => weaponId = value;
    }

    public int GetWeaponID => WeaponID;

    /// <summary>The catalogue record; without a twin the error is logged and the first entry answered.</summary>
    public zq_GunInfo Info
    {
        get
        {
            if (info != null) return info;
            var data = zq_GameData.Instance ?? throw new InvalidOperationException("GameData is still loading.");
            if (!LocalGun)
            {
                Log.Error("This tpv weapon: " + name + " has not been defined!");
                return data.GetWeapon(0);
            }
            return info = data.GetWeapon(WeaponID);
        }
    }

    public override int UpperBodyState => GetUpperStateID();
    public override string CustomFireAnimation => useCustomPlayerAnimations ? customFireAnimationName : "";
    public override float ReloadTime => LocalGun ? Info.ReloadTime : base.ReloadTime;

    zq_PlayerNetwork? PlayerNetwork =>
        playerNetwork is { IsAlive: true } ? playerNetwork : playerNetwork = GetComponentInParent<zq_PlayerNetwork>(true);

    protected override void Awake()
    {
        base.Awake();
        if (GunID < 0) GunID = WeaponID;
        Root ??= PlayerNetwork is { } network ? network.transform : transform.root;
        Source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        Source.playOnAwake = false;
        Source.spatialBlend = 1f;
        var audio = zq_AudioController.Instance;
        bool knife = LocalGun && Info.Type == GunType.Knife;
        Source.maxDistance = knife ? KnifeHearingDistance : audio?.maxWeaponDistance ?? 75f;
        // A share of the source's own reach, so the near zone never lies beyond the far one.
        Source.minDistance = Source.maxDistance * 0.09f;
        Source.rolloffMode = audio?.audioRolloffMode ?? AudioRolloffMode.Logarithmic;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (AutoSetup && PlayerNetwork is { } network) SetUp(network);
    }

    /// <summary>Becomes the remote player's shown weapon: tells the body its type and readies the twin's custom weapon.</summary>
    public override void SetUp(zq_PlayerNetwork owner)
    {
        if (!LocalGun) return;
        owner.SetNetworkWeapon(Info.Type, this);
        LocalGun!.customWeapon?.Initialitate(LocalGun);
    }

    public void SetUpType()
    {
        if (PlayerNetwork is { } network) SetUp(network);
    }

    public int GetUpperStateID() => useCustomPlayerAnimations && customUpperAnimationID > 20 ? customUpperAnimationID : (int)Info.Type;

    /// <summary>One replayed bullet from this weapon's flash toward the point the shooter aimed at.</summary>
    public override void Fire(Vector3 hitPosition, Vector3 inaccuracity)
    {
        if (!LocalGun) return;
        var gun = LocalGun!;
        PlayMuzzleflash();
        var origin = MuzzleFlash ? MuzzleFlash!.transform.position : transform.position;
        bulletPosition = origin;
        var toward = hitPosition - origin;
        bulletRotation = toward.LengthSquared() > 1e-10f ? Quaternion.LookRotation(toward) : transform.rotation;

        var bullet = zq_ObjectPoolingBase.Instance?.Instantiate(gun.BulletName, origin, bulletRotation);
        var data = m_BulletData;
        data.Damage = 0f;
        data.ImpactForce = 0f;
        data.Inaccuracity = inaccuracity;
        data.Speed = gun.bulletSpeed;
        data.DropFactor = gun.bulletDropFactor;
        data.Position = Root ? Root!.position : transform.position;
        data.isNetwork = true;
        bullet?.GetComponent<zq_ProjectileBase>()?.InitProjectile(data);
        PlayLocalFireAudio();
    }

    /// <summary>One replayed throw: a copy of the grenade, pushed as the shooter's was, that only shows.</summary>
    public override void GrenadeFire(float spread, Vector3 position, Quaternion rotation, Vector3 direction)
    {
        if (!LocalGun) return;
        var gun = LocalGun!;
        if (Bullet)
        {
            var copy = Instantiate(Bullet!, position, rotation);
            var data = new BulletData().SetInaccuracity(spread, gun.spreadMinMax.Y);
            data.Speed = gun.bulletSpeed;
            data.Position = Root ? Root!.position : transform.position;
            data.isNetwork = true;
            data.WeaponID = WeaponID;
            data.WeaponName = Info.Name;
            copy.GetComponent<Rigidbody>()?.AddForce(direction, ForceMode.Impulse);
            copy.GetComponent<zq_ProjectileBase>()?.InitProjectile(data);
        }
        PlayLocalFireAudio();
    }

    public override void KnifeFire()
    {
        if (LocalGun) PlayLocalFireAudio();
    }

    public override void FireCustomLogic(Dictionary<string, object?> table)
    {
        if (LocalGun && LocalGun!.customWeapon is ICustomGunReplay replay) replay.TPFire(this, table);
    }

    public override void DesactiveGrenade(bool active, Material? invisibleMaterial)
    {
        var type = Info.Type;
        if (type != GunType.Grenade)
        {
            Log.Error("Gun type is not grenade, can't desactive it: " + type);
            return;
        }
        if (DesactiveOnOffAmmo) DesactiveOnOffAmmo!.SetActive(active);
    }

    public void PlayMuzzleflash()
    {
        if (MuzzleFlash) MuzzleFlash!.Emit(1);
    }

    public void PlayLocalFireAudio()
    {
        if (Source is null || LocalGun is null || LocalGun.FireSound is null) return;
        Source.clip = LocalGun.FireSound;
        Source.Play();
    }
}
