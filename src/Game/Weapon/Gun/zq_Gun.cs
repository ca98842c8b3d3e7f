/*
 * Sets the gun up, drives it each frame and carries a broken-off reload over to the next draw.
 * Awake runs Initialized, which chooses the ammunition type and then calls Setup; OnEnable plays
 * the draw, and DrawComplete permits firing. OnDisable turns a running reload into inReloadMode,
 * which the next DrawComplete picks up. OnUpdate reads input first, because isAiming and isFiring
 * feed the pose, the reported state and the spread. The flags m_canFire, m_canAim, isReloading and
 * inReloadMode are shared with the reload code and gate what input may do.
 */
using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The local player's first-person weapon: one per weapon object under the camera rig, one enabled at a time.
/// It reads fire, aim, reload and fire-mode input, decides when a shot may leave, launches pooled bullets or
/// thrown projectiles, strikes with the knife, grows and shrinks spread, kicks the recoil, moves into its aiming
/// pose, counts ammunition and reloads, and tells the other clients about each shot.
/// The firing lives in zq_Gun.Firing.cs, reload and pick-ups in zq_Gun.Reload.cs, grenades and the knife in
/// zq_Gun.Throwing.cs.
/// </summary>
public sealed partial class zq_Gun : zq_GunBase
{
    /// <summary>
    /// Bullet makes DoReload hand over to an animation that inserts rounds singly and ends in
    /// FinishReload; Magazine fills up after one wait of ReloadTime. Setup forces Magazine on
    /// everything but shotguns and snipers.
    /// </summary>
    public enum ReloadPer { Bullet = 0, Magazine = 1 }

    public enum BulletInstanceMethod { Pooled = 0, Instanced = 1 }

    /// <summary>Where the current shot leaves: one record shared by every gun, valid until the next shot.</summary>
    public sealed class BulletInstanceData
    {
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 ProjectedHitPoint;
    }

    public static readonly BulletInstanceData bulletInstanceData = new();

    // Configuration (editor data) ----------------------------------------------------------------------------

    public zq_CustomGunBase? customWeapon;
    public float CrossHairScale = 8f;
    public BulletInstanceMethod bulletInstanceMethod = BulletInstanceMethod.Pooled;
    public string BulletName = "bullet";
    /// <summary>Template of the projectile a grenade-type weapon throws.</summary>
    public GameObject? grenade;
    public ParticleEmitter? muzzleFlash;
    public Transform? muzzlePoint;
    public zq_WeaponFXBase? weaponFX;
    public ParticleEmitter? shell;
    public Vector3 AimPosition = Vector3.Zero;
    public Vector3 aimRotation = Vector3.Zero;
    /// <summary>
    /// Also changes what AimSmooth means: when true it is a rate at which the remaining distance
    /// shrinks, when false a constant speed in units per second.
    /// </summary>
    public bool useSmooth = true;
    public float AimSmooth = 8f;
    public ShakerPresent? shakerPresent;
    public float aimZoom = 50f;
    public bool CanAuto = true, CanSemi = true, CanSingle = true;
    public int pelletsPerShot = 10;
    public float delayForSecondFireSound = 0.45f;
    public int roundsPerBurst = 3;
    public float lagBetweenBurst = 0.5f;
    /// <summary>
    /// Objects shown while the launcher is loaded: hidden when a throw empties it, shown on a draw
    /// and on a grenade reload. Null entries are skipped.
    /// </summary>
    public List<GameObject> OnAmmoLauncher = new();
    /// <summary>
    /// When true, GrenadeFire only plays the animation, and the launch waits for ThrowGrenade to be
    /// called.
    /// </summary>
    public bool ThrowByAnimation;
    public int impactForce = 50;
    public float bulletSpeed = 200f;
    public float bulletDropFactor = 1f;
    public bool AutoReload = true;
    public bool m_AllowQuickFire = true;
    public ReloadPer reloadPer = ReloadPer.Bullet;
    public int bulletsPerClip = 50;
    /// <summary>
    /// Starting reserve counted in magazines. With AmmunitionType.Bullets it is turned into rounds:
    /// 5 magazines of 50 give 250.
    /// </summary>
    public int numberOfClips = 5;
    /// <summary>
    /// Ceiling for pick-ups, also in magazines: 10 of 50 cap a reserve of rounds at 500. Grenades
    /// counted as Bullets are taken without this cap.
    /// </summary>
    public int maxNumberOfClips = 10;
    public float DelayFire = 0.85f;
    public float delayFireOnSprinting = 0.12f;
    /// <summary>
    /// X is the floor and Y the ceiling of spread. Aim rewrites this each frame from
    /// defaultSpreadRange, so a lasting change at run time has to go there.
    /// </summary>
    public Vector2 spreadMinMax = new(1f, 3f);
    public float spreadAimMultiplier = 0.5f;
    /// <summary>
    /// Added once per frame while firing and standing: at 0.2, spread climbs from 1 to 3 in ten
    /// frames. The default decrease of 0.5 brings it back in four.
    /// </summary>
    public float spreadPerSecond = 0.2f;
    public float decreaseSpreadPerSec = 0.5f;
    public float RecoilAmount = 5f, RecoilSpeed = 2f;
    public bool SoundReloadByAnim;
    public AudioClip? TakeSound, FireSound, DryFireSound, ReloadSound, ReloadSound2, ReloadSound3;
    public AudioSource? DelaySource;
    public List<Renderer>? weaponRenders;
    public bool canBeTakenWhenIsEmpty = true;

    // Run-time state -----------------------------------------------------------------------------------------

    public float spread;
    /// <summary>The reserve: spare magazines with <see cref="AmmunitionType.Clips"/>, spare rounds with <see cref="AmmunitionType.Bullets"/>.</summary>
    public int RemainingClips = 5;
    /// <summary>
    /// Bonuses on top of the base values. The properties below add them at each read, so they take
    /// effect at once and the base values stay untouched.
    /// </summary>
    public int extraDamage, extraRange, extraBullets;
    public float extraWeight, extraRecoil, extraAimSpeed, extraReloadTime, extraBulletSpeed, extraZoom, extraSpread;
    public float nextFireTime;
    public float lastShotTime;
    public bool pendingFirstShot;
    /// <summary>
    /// Closed during the draw, the put-away and a reload including its initial delay; DrawComplete,
    /// DoReload and FinishReload open it again.
    /// </summary>
    public bool m_canFire;
    public bool m_canAim;
    /// <summary>
    /// Set only after DoReload's delay has passed. Until then m_canFire alone holds fire back, and
    /// another Reload call restarts the delay.
    /// </summary>
    public bool isReloading;
    /// <summary>A reload was interrupted by a put-away; the next draw resumes it without paying again.</summary>
    public bool inReloadMode;
    public bool isBursting;
    public bool grenadeFired;
    public bool alreadyKnife;
    public bool m_enable = true;
    public bool isInitialized;
    public AmmunitionType AmmoType;
    public bool HaveInfinityAmmo;
    public bool BlockAimFoV;
    public Camera? PlayerCamera;
    public Camera? WeaponCamera;
    public readonly BulletData BulletSettings = new();
    public PlayerFPState FPState;
    /// <summary>
    /// The unaimed range, captured in Initialized before Aim first overwrites spreadMinMax.
    /// </summary>
    public Vector2 defaultSpreadRange;
    public Vector3 DefaultPos;
    public Quaternion defaultRotation = Quaternion.Identity;
    public Vector3 CurrentPos;
    public Quaternion currentRotation = Quaternion.Identity;
    public float currentZoom;
    public bool lastAimState;
    public Transform? defaultMuzzlePoint;
    public AudioClip? defaultFireSound;
    public GameObject? instancedBullet;
    /// <summary>
    /// None means the catalogue type has not been read yet; WeaponType fills it on first use.
    /// </summary>
    GunType currentGunType = GunType.None;

    /// <summary>Raised when the weapon's renderers are shown or hidden (the scope listens).</summary>
    public event Action<bool>? onWeaponRendersActive;

    [NonCloned] IGunPlayer? player;
    [NonCloned] bool playerLooked;
    [NonCloned] zq_WeaponAnimationBase? weaponAnimation;
    [NonCloned] bool animationLooked;
    [NonCloned] AudioSource? Source;
    [NonCloned] AudioSource? fireSource;
    [NonCloned] Transform? cachedTransform;
    [NonCloned] readonly RecoilData recoilData = new();
    /// <summary>
    /// One slot written by both DoReload and GetReloadTime just before they pass it on. It holds
    /// the missing rounds, capped by the reserve: a magazine of 8 with 5 loaded and 2 spare gives
    /// 2.
    /// </summary>
    [NonCloned] readonly int[] reloadCounts = new int[1];
    [NonCloned] AmmoPickUpEvent? pickUpHandler;
    [NonCloned] Action? roundEndHandler;

    // Effective values -----------------------------------------------------------------------------------

    public int Damage { get => Info.Damage + extraDamage; set => extraDamage = value; }
    /// <summary>
    /// As with its neighbours, reading gives base plus bonus while writing stores the bonus alone.
    /// A compound assignment would therefore count the base twice: with a base of 100, Range += 5
    /// stores 105 and then reads 205.
    /// </summary>
    public int Range { get => Info.Range + extraRange; set => extraRange = value; }
    public float ReloadTime { get => Info.ReloadTime + extraReloadTime; set => extraReloadTime = value; }
    /// <summary>Read by the controller: heavier weapons slow the player.</summary>
    public float WeaponWeight { get => Info.Weight + extraWeight; set => extraWeight = value; }
    public float WeaponRecoil { get => RecoilAmount + extraRecoil; set => extraRecoil = value; }
    public float AimSpeed { get => AimSmooth + extraAimSpeed; set => extraAimSpeed = value; }
    public float BulletSpeed { get => bulletSpeed + extraBulletSpeed; set => extraBulletSpeed = value; }
    public int BulletsPerMagazine { get => bulletsPerClip + extraBullets; set => extraBullets = value; }
    public float Zoom { get => aimZoom + extraZoom; set => extraZoom = value; }
    /// <summary>
    /// Holds the bonus only, with no base added. UpdateSpread adds it to both the floor and the
    /// ceiling, so it shifts the whole range.
    /// </summary>
    public float MaxSpread { get => extraSpread; set => extraSpread = value; }

    /// <summary>The current fire mode; a weapon of catalogue type Machinegun, Pistol or Burst switches among those three.</summary>
    public GunType WeaponType
    {
        get
        {
            if (currentGunType == GunType.None) currentGunType = Info.Type;
            return currentGunType;
        }
        set => currentGunType = value;
    }

    public GunType OriginalWeaponType => Info.Type;

    /// <summary>
    /// Whole magazines in a reserve counted in rounds: 120 rounds at 50 each give 2, the remainder
    /// being dropped. A magazine size of zero answers 0 and avoids the division.
    /// </summary>
    public int GetCompactClips => BulletsPerMagazine == 0 ? 0 : RemainingClips / BulletsPerMagazine;

    public AudioClip? FireAudioClip
    {
        get => FireSound;
        set
        {
            // The first assignment saves the gun's own sound, and assigning null later brings it
            // back.
            if (defaultFireSound is null) defaultFireSound = FireSound;
            FireSound = value ?? defaultFireSound;
        }
    }

    // Parts of the player, looked up once -------------------------------------------------------------

    public IGunPlayer? Player
    {
        get
        {
            // A failed search is not remembered, so it repeats at each read until a player is
            // found. A cached player whose component is no longer alive is looked up again too.
            if (!playerLooked || player is Component { IsAlive: false })
            {
                player = transform.root.GetComponent<IGunPlayer>() ?? GetComponentInParent<IGunPlayer>(true);
                playerLooked = player != null;
            }
            return player;
        }
    }

    zq_FirstPersonControllerBase? Controller => Player?.Controller;
    zq_GunManagerBase? GunManager => Player?.GunManager;

    public zq_WeaponAnimationBase? WeaponAnimation
    {
        get
        {
            // Unlike the player, a missing animation is remembered: one added after the first read
            // is not noticed.
            if (!animationLooked)
            {
                weaponAnimation = GetComponentInChildren<zq_WeaponAnimationBase>(true);
                animationLooked = true;
            }
            return weaponAnimation;
        }
    }

    bool IsRunning => Controller is { State: PlayerState.Running };

    /// <summary>
    /// Without game data, firing while running is allowed.
    /// </summary>
    bool FireWhileRun => (zq_GameData.Instance?.CanFireWhileRunning ?? true) || !IsRunning;

    /// <summary>
    /// Four separate gates: a loaded round, the permission flag, no reload in progress, and the
    /// running rule.
    /// </summary>
    public bool CanFire => bulletsLeft > 0 && m_canFire && !isReloading && FireWhileRun;

    bool CanAiming
    {
        get
        {
            var type = WeaponType;
            if (type is GunType.Grenade or GunType.Knife) return false;
            // IsRunning is true only when there is a controller, so Controller needs no null check
            // of its own here.
            if (IsRunning && Controller!.GetRunToAimBehave() == PlayerRunToAimBehave.BlockAim) return false;
            return m_canAim;
        }
    }

    public bool CanReload
    {
        get
        {
            bool can = bulletsLeft < BulletsPerMagazine && RemainingClips > 0 && !IsRunning && !isReloading;
            if (WeaponType == GunType.Knife) can &= !(Time.time > nextFireTime);
            return can;
        }
    }

    /// <summary>
    /// Wants a full fire interval beyond nextFireTime: with a rate of 0.5 and nextFireTime at 10.5,
    /// the answer turns true just after 11.0.
    /// </summary>
    public bool FireRatePassed => Time.time - nextFireTime > Info.FireRate;

    // Creation -----------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        Initialized();
    }

    /// <summary>Runs once; later calls only copy the gun's volume onto the shared fire source.</summary>
    public void Initialized()
    {
        if (isInitialized)
        {
            if (fireSource != null && Source != null) fireSource.volume = Source.volume;
            return;
        }
        cachedTransform = transform;
        // The player's common fire source is preferred. When there is none, the gun's own source
        // takes its place a few lines down, so both fields may point to the same object.
        fireSource ??= GunManager?.GetFireAudioSource();
        Source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        Source.playOnAwake = false;
        fireSource ??= Source;
        fireSource.volume = Source.volume;
        PlayerCamera = Player?.PlayerCamera;
        defaultSpreadRange = spreadMinMax;
        // Has to be known before Setup, which decides by it whether the reserve is counted in
        // magazines or in rounds.
        AmmoType = zq_GameData.Instance?.AmmoType ?? AmmunitionType.Bullets;
        if (WeaponHudLinks.Crosshair is { } crosshair) crosshair.Block = false;
        Setup(false);
        // Called after Setup, so the custom weapon receives a gun with its magazine, rest pose and
        // fire mode in place.
        customWeapon?.Initialitate(this);
        // Set last: until then OnEnable stops after its base call and neither draws nor
        // subscribes.
        isInitialized = true;
    }

    /// <summary>Fills the weapon (on creation, and again when the gun manager equips or refills it).</summary>
    public void Setup(bool initial)
    {
        bulletsLeft = BulletsPerMagazine;
        if (AmmoType == AmmunitionType.Clips) RemainingClips = numberOfClips;
        if (Info.Type is not (GunType.Shotgun or GunType.Sniper)) reloadPer = ReloadPer.Magazine;
        // With initial true, a reserve counted in rounds keeps its present value; a reserve of
        // magazines is reset either way.
        if (AmmoType == AmmunitionType.Bullets && !initial) RemainingClips = numberOfClips * BulletsPerMagazine;

        var t = transform;
        // The present pose becomes the rest pose that Aim returns to. Calling Setup while the gun
        // is aimed would make the aiming pose the rest pose.
        DefaultPos = t.localPosition;
        defaultRotation = t.localRotation;
        PlayerCamera = Player?.PlayerCamera;
        WeaponCamera = Player?.WeaponCamera;
        SetDefaultWeaponCameraFOV(WeaponFovSetting());
        m_canAim = true;
        WeaponType = FixedUpFireMode(WeaponType, CanAuto, CanSemi, CanSingle);
    }

    /// <summary>"Weapon FOV" of the player's settings; 55 without a settings profile.</summary>
    public static float WeaponFovSetting()
    {
        var data = zq_GameData.Instance;
        if (data is null) return 55f;
        var profile = data.RuntimeSettings;
        return profile.HasSettingDefinedFor("Weapon FOV") ? profile.GetSettingOf<float>("Weapon FOV") : 55f;
    }

    public void SetDefaultWeaponCameraFOV(float fov)
    {
        if (WeaponCamera) WeaponCamera!.fieldOfView = fov;
    }

    /// <summary>Makes the starting fire mode an allowed one; with no mode allowed the type stays.</summary>
    public static GunType FixedUpFireMode(GunType type, bool canAuto, bool canSemi, bool canSingle) => type switch
    {
        GunType.Machinegun when !canAuto => canSemi ? GunType.Burst : canSingle ? GunType.Pistol : type,
        GunType.Pistol when !canSingle => canSemi ? GunType.Burst : canAuto ? GunType.Machinegun : type,
        GunType.Burst when !canSemi => canAuto ? GunType.Machinegun : canSingle ? GunType.Pistol : type,
        _ => type,
    };

    /// <summary>The mode after one press of the fire-mode action.</summary>
    public static GunType NextFireMode(GunType type, bool canAuto, bool canSemi, bool canSingle) => type switch
    {
        GunType.Burst => canSingle ? GunType.Pistol : canAuto ? GunType.Machinegun : type,
        GunType.Pistol => canAuto ? GunType.Machinegun : canSemi ? GunType.Burst : type,
        GunType.Machinegun => canSemi ? GunType.Burst : canSingle ? GunType.Pistol : type,
        _ => type,
    };

    /// <summary>
    /// Burst is reported as Semi, and shotguns, snipers, grenades and pistols all fall through to
    /// Single.
    /// </summary>
    public override FireType GetFireType() => WeaponType switch
    {
        GunType.Machinegun => FireType.Auto,
        GunType.Burst => FireType.Semi,
        GunType.Knife => FireType.Undefined,
        _ => FireType.Single,
    };

    // Drawn and put away -------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!isInitialized) return;
        PlayOnOwnSource(TakeSound, 1f);
        pendingFirstShot = false;
        // Must come before DrawComplete, which runs at once when there is no animation and may set
        // the flag to true.
        m_canFire = false;
        WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        if (WeaponAnimation is { } animation) Invoke(nameof(DrawComplete), animation.PlayTakeIn());
        else DrawComplete();

        pickUpHandler ??= OnPickUpAmmo;
        roundEndHandler ??= OnRoundEnd;
        // Subscribed only while the gun is enabled, so ammunition kits reach the weapon in hand.
        // The handlers are kept in fields, and OnDisable removes the same ones.
        zq_EventHandler.onAmmoPickUp += pickUpHandler;
        zq_EventHandler.onRoundEnd += roundEndHandler;
        SubscribeTouchButtons(true);
        WeaponHudLinks.Crosshair?.SetupCrosshairForWeapon(this);
        WeaponHudLinks.AmmoWidget?.SetFireType(GetFireType());
        Player?.DoSpawnWeaponRenderEffect(GetWeaponRenders());
        SetAmmoLaunchersActive(true);
        if (Player is { IsThirdPerson: true }) SetWeaponRendersActive(false);
    }

    /// <summary>The draw finished: aiming and firing are allowed, and an interrupted reload resumes.</summary>
    public void DrawComplete()
    {
        m_canAim = true;
        // Once the match has finished, the weapon can still be drawn but not fired.
        m_canFire = !(zq_GameManager.Instance?.GameFinish ?? false);
        if (!inReloadMode) return;
        // Grenades are refilled directly, without a second reload. Other weapons run DoReload
        // again, where inReloadMode both lets it start with an empty reserve and stops it from
        // paying another magazine.
        if (WeaponType == GunType.Grenade)
        {
            FillMagazine();
            inReloadMode = false;
            WeaponHudLinks.AmmoWidget?.SetAmmoOf(this);
        }
        else Reload(0.2f);
    }

    protected override void OnDisable()
    {
        if (pickUpHandler != null) zq_EventHandler.onAmmoPickUp -= pickUpHandler;
        if (roundEndHandler != null) zq_EventHandler.onRoundEnd -= roundEndHandler;
        SubscribeTouchButtons(false);
        alreadyKnife = false;
        // This also stops DoReload, which can then no longer clear isReloading. The block below
        // does it instead, for Reload ignores calls while the flag is set.
        StopAllCoroutines();
        if (isReloading)
        {
            inReloadMode = true;
            isReloading = false;
        }
        isAiming = false;
        isFiring = false;
        lastAimState = false;
        ResetDefaultMuzzlePoint();
        base.OnDisable();
    }

    /// <summary>The gun manager puts the weapon away; answers the put-away animation's duration (0 without one).</summary>
    public float DisableWeapon(bool isFastKill)
    {
        m_canAim = false;
        // Only a reload past its initial delay is marked for resuming. One still in the delay has
        // paid nothing and is simply dropped.
        if (isReloading) inReloadMode = true;
        m_canFire = false;
        HeadAnimation(0);
        // A fast kill leaves running coroutines alone until the object is disabled.
        if (!isFastKill) StopAllCoroutines();
        return WeaponAnimation?.PlayTakeOut() ?? 0f;
    }

    /// <summary>
    /// Stops OnUpdate as a whole, and with it input, pose, state and spread.
    /// </summary>
    public void OnRoundEnd() => m_enable = false;

    // Each frame ---------------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        if (!m_enable) return;
        // The order matters: input sets isAiming and isFiring, Aim uses the first to choose
        // spreadMinMax, and UpdateSpread then clamps to that range in the same frame.
        InputUpdate();
        Aim();
        DetermineUpperState();
        UpdateSpread();
    }

    void InputUpdate()
    {
        if (zq_GameData.Instance is { isChating: true }) return;
        // A missing gun manager blocks input just as a match that has not started does, whereas
        // missing game data or a missing menu in the neighbouring checks does not.
        if (GunManager is not { isGameStarted: true }) return;
        if (zq_RoomMenu.Instance is { isCursorLocked: false }) return;
        if (zq_UtilityHelper.isMobile)
        {
            TouchInputUpdate();
            return;
        }

        bool down = zq_GameInput.Fire(GameInputType.Down);
        if (CanFire)
        {
            if (down) SingleFire();
            if (zq_GameInput.Fire(GameInputType.Hold)) LoopFire();
        }
        else if (down && bulletsLeft <= 0 && !isReloading) PlayEmptyFireSound();

        // Read once, so a mode change further down takes effect from the next frame's input.
        var type = WeaponType;
        // The two types form one pattern, so the press, the running reload and the loaded round
        // are required for both. With nothing loaded the reload goes on.
        if (down && isReloading && type is GunType.Sniper or GunType.Shotgun && bulletsLeft >= 1)
            CancelReloading();

        isAiming = zq_GameInput.Aim(GameInputType.Hold) && CanAiming;
        if (Cursor.lockState == CursorLockMode.Locked) WeaponHudLinks.Crosshair?.OnAim(isAiming);

        if (zq_GameInput.Reload(GameInputType.Down) && CanReload) Reload(0.2f);

        if (type is GunType.Machinegun or GunType.Burst or GunType.Pistol) ChangeTypeFire();
        // Grenades and the knife set isFiring in their own sequences, so the lines below must not
        // overwrite it.
        if (type is GunType.Grenade or GunType.Knife) return;

        if (type == GunType.Machinegun) isFiring = zq_GameInput.Fire(GameInputType.Hold) && CanFire;
        else if (down && CanFire)
        {
            // A single shot counts as firing for a short moment (spread, upper-body state).
            isFiring = true;
            // Restarts the timer, so presses at 0 and 0.1 seconds keep the flag until 0.22 instead
            // of dropping it at 0.12.
            CancelInvoke(nameof(CancelFiring));
            Invoke(nameof(CancelFiring), 0.12f);
        }
    }

    public void CancelFiring() => isFiring = false;

    void ChangeTypeFire()
    {
        if (!zq_GameInput.SwitchFireMode(GameInputType.Down)) return;
        // With all modes allowed the cycle is Burst, Pistol, Machinegun and back to Burst.
        WeaponType = NextFireMode(WeaponType, CanAuto, CanSemi, CanSingle);
        WeaponHudLinks.AmmoWidget?.SetFireType(GetFireType());
        GunManager?.PlaySound(0);
    }

    /// <summary>The touch fire button.</summary>
    public void OnFire()
    {
        if (GunManager is not { isGameStarted: true }) return;
        if (bulletsLeft <= 0 && !isReloading) PlayEmptyFireSound();
        if (isReloading && WeaponType is GunType.Sniper or GunType.Shotgun && bulletsLeft >= 1) CancelReloading();
        if (CanFire) SingleFire();
    }

    /// <summary>The touch reload button.</summary>
    public void OnReload()
    {
        if (CanReload) Reload(0.2f);
    }

    // Aiming pose, upper-body state and spread ------------------------------------------------------------

    void Aim()
    {
        Vector3 targetPos;
        Quaternion targetRot;
        float targetZoom;
        var sway = Player?.WeaponSway;
        // A reload forces the rest pose and normal zoom even while the aim input is held.
        if (!isAiming || isReloading)
        {
            targetPos = DefaultPos;
            targetRot = defaultRotation;
            targetZoom = Player?.DefaultCameraFOV ?? 60f;
            sway?.ResetSettings();
            spreadMinMax = defaultSpreadRange;
        }
        else
        {
            targetPos = AimPosition;
            targetRot = Quaternion.Euler(aimRotation);
            targetZoom = Zoom;
            sway?.UseAimSettings();
            // Scaled from the stored default, not from the current value, which would shrink
            // further each frame. A range of 1 to 3 at 0.5 stays 0.5 to 1.5.
            spreadMinMax = defaultSpreadRange * spreadAimMultiplier;
        }

        // At a speed of 8 and a frame of 0.016 seconds the step is 0.128, about an eighth of the
        // remaining way. The interpolations clamp it to 1, so a long frame lands on the target and
        // does not overshoot.
        float step = Time.deltaTime * AimSpeed;
        var t = cachedTransform ?? transform;
        t.localPosition = useSmooth
            ? Vector3.Lerp(t.localPosition, targetPos, Mathf.Clamp01(step))
            : Vector3.MoveTowards(t.localPosition, targetPos, step);
        t.localRotation = Quaternion.Slerp(t.localRotation, targetRot, Mathf.Clamp01(step));
        CurrentPos = t.localPosition;
        currentRotation = t.localRotation;

        // With BlockAimFoV set, the camera's field of view is left alone while the pose still
        // moves.
        if (!BlockAimFoV && PlayerCamera)
        {
            float sprintFov = Controller?.GetSprintFov() ?? 0f;
            currentZoom = Mathf.Lerp(PlayerCamera!.fieldOfView, targetZoom + sprintFov, Mathf.Clamp01(step));
            PlayerCamera.fieldOfView = currentZoom;
        }

        // The event goes out on a change only, not on each frame of aiming.
        if (isAiming != lastAimState)
        {
            lastAimState = isAiming;
            zq_EventHandler.DispatchLocalAimEvent(isAiming);
        }
    }

    /// <summary>Snaps to the aiming pose (the sniper scope).</summary>
    public void SetToAim()
    {
        // Aim carries on from this pose in the next frame, so it lasts only while isAiming is true
        // and no reload runs.
        var t = transform;
        t.localPosition = AimPosition;
        t.localRotation = Quaternion.Euler(aimRotation);
    }

    public Vector3 GetDefaultPosition() => DefaultPos;

    void DetermineUpperState()
    {
        if (Player?.Network is not { } network) return;
        PlayerFPState state;
        // Reloading outranks firing and aiming, firing outranks aiming, and running shows only
        // when none of the three applies.
        if (isFiring) state = isReloading ? PlayerFPState.Reloading : isAiming ? PlayerFPState.FireAiming : PlayerFPState.Firing;
        else if (isReloading) state = PlayerFPState.Reloading;
        else if (isAiming) state = PlayerFPState.Aiming;
        else state = IsRunning ? PlayerFPState.Running : PlayerFPState.Idle;
        FPState = state;
        network.FPState = state;
    }

    // Spread grows and shrinks by a fixed step each frame, on purpose not scaled by frame time.
    void UpdateSpread()
    {
        bool crouching = Controller is { State: PlayerState.Crouching };
        if (isFiring) spread += crouching ? spreadPerSecond * 0.5f : spreadPerSecond;
        else spread -= decreaseSpreadPerSec;

        // Crouching halves the growth and the floor but not the ceiling: a range of 1 to 3 with a
        // bonus of 0.2 becomes 0.7 to 3.2. When aiming lowers the ceiling, a larger spread drops
        // to it in the same frame.
        float floor = (crouching ? spreadMinMax.X * 0.5f : spreadMinMax.X) + extraSpread;
        float ceiling = spreadMinMax.Y + extraSpread;
        if (spread < floor) spread = floor;
        else if (spread > ceiling) spread = ceiling;
    }

    // Small services ---------------------------------------------------------------------------------------

    public void OverrideMuzzlePoint(Transform point)
    {
        // Only the first override saves the original point, so several overrides in a row still
        // reset to the gun's own muzzle. OnDisable does that reset.
        defaultMuzzlePoint ??= muzzlePoint;
        muzzlePoint = point;
    }

    public void ResetDefaultMuzzlePoint()
    {
        if (defaultMuzzlePoint) muzzlePoint = defaultMuzzlePoint;
    }

    public IReadOnlyList<Renderer> GetWeaponRenders()
    {
        // Collected once, inactive children included, so hidden parts can be shown again.
        // Renderers added later are missing unless the list is emptied.
        if (weaponRenders is null || weaponRenders.Count == 0)
            weaponRenders = new List<Renderer>(GetComponentsInChildren<Renderer>(true));
        return weaponRenders;
    }

    public void SetWeaponRendersActive(bool active)
    {
        // Switches whole game objects, so whatever else sits on or below them is switched too.
        foreach (var r in GetWeaponRenders())
            if (r) r.gameObject.SetActive(active);
        onWeaponRendersActive?.Invoke(active);
    }

    void SetAmmoLaunchersActive(bool active)
    {
        foreach (var o in OnAmmoLauncher)
            if (o) o.SetActive(active);
    }

    public bool AllowQuickFire() => m_AllowQuickFire && bulletsLeft > 0 && FireRatePassed;

    public bool CanBeTaken() => canBeTakenWhenIsEmpty || bulletsLeft > 0 || RemainingClips > 0;

    public bool IsOutOfAmmo() => bulletsLeft <= 0 && RemainingClips <= 0;

    void HeadAnimation(int state)
    {
        if (Player is { IsThirdPerson: true }) return;
        GunManager?.HeadAnimation(state);
    }

    void PlayOnOwnSource(AudioClip? clip, float pitch)
    {
        // One source plays one clip at a time: a new sound replaces the one still playing. Before
        // Initialized there is no source and the call does nothing.
        if (clip is null || Source is null) return;
        Source.pitch = pitch;
        Source.clip = clip;
        Source.Play();
    }

    void PlayEmptyFireSound()
    {
        if (WeaponType == GunType.Knife || DryFireSound is null) return;
        PlayOnOwnSource(DryFireSound, 1f);
    }

    /// <summary>The shot sound on the shared fire source.</summary>
    void PlayFireAudio()
    {
        var source = fireSource ?? Source;
        if (source is null || FireSound is null) return;
        // A slightly varied pitch, from normal up to 7.5 percent higher, keeps repeated shots from
        // sounding identical.
        source.pitch = GameRandom.Range(1f, 1.075f);
        source.clip = FireSound;
        source.Play();
    }
}
