/*
 * Drives the local player's crosshair by easing the size and opacity of one root rectangle, and
 * runs the hit marker as a separate coroutine. Awake records the resting sizes that later
 * calculations start from; OnEnable and OnDisable attach and detach handlers that turn game events
 * into player state, aim, shots and hits. A shot sets the root's size at once, and OnUpdate then
 * pulls it back towards a target built from aim, crouch and weapon scale. Static looks take no
 * part in this, though hits still flash the marker.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TARQ.Runtime.UI;

/// <summary>
/// The crosshair: a look per weapon type that breathes with the player's state, jumps when firing (once per
/// fire interval), shrinks when crouching, fades while aiming, and flashes a hit marker.
/// </summary>
public sealed class zq_Crosshair : zq_CrosshairBase
{
    [Serializable]
    public sealed class WeaponCrosshair
    {
        public GunType gunType;
        public zq_UCrosshairInfo? crosshair;
    }

    public bool fadeOnAim = true;
    public float ScaleLerp = 5f;
    public float RotationSpeed = 2f;
    public float OnFireScaleRate = 0.1f;
    public float OnCrouchReduce = 8f;
    /// <summary>Seconds of the hit marker.</summary>
    public float Duration = 1f;
    /// <summary>
    /// Side length the marker approaches, not an amount added to it: from a default of 15 to 25, a
    /// curve value of 0.5 gives 20.
    /// </summary>
    public float IncreaseAmount = 25f;
    public Color HitMarkerColor = Color.white;
    public AnimationCurve hitScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve hitAlphaCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
    public zq_UCrosshairInfo? genericCrosshair;
    public List<WeaponCrosshair> weaponCrosshairs = new();
    public RectTransform? RootContent;
    public RectTransform? HitMarkerRoot;

    public Vector2 InitSizeDelta;
    public Quaternion InitialRotation = Quaternion.Identity;
    public CanvasGroup? m_HitAlpha;
    public CanvasGroup? CrossAlpha;
    public Vector2 defaultHitSize;
    public bool isAim;
    /// <summary>
    /// Holds the earliest time at which the next kick is accepted, not the time of the last shot.
    /// </summary>
    public float lastTimeFire;
    public float hitDuration;
    public bool m_allowFade = true;
    public PlayerState playerState;
    public Vector2 extraScale = Vector2.Zero;

    zq_UCrosshairInfo? m_currentCrosshair;
    Coroutine? hitRoutine;
    [NonCloned] Action<PlayerState, PlayerState>? onState;
    [NonCloned] Action? onDeath;
    [NonCloned] Action<int>? onFire;
    [NonCloned] Action<bool>? onAim;
    [NonCloned] Action<TARQHitData>? onHitEnemy;

    /// <summary>The look in use; the generic one whenever none was chosen.</summary>
    public zq_UCrosshairInfo? CurrentCrosshair
    {
        get => m_currentCrosshair ? m_currentCrosshair : genericCrosshair;
        private set => m_currentCrosshair = value;
    }

    /// <summary>
    /// A missing look fails the pattern just as a static one does, so callers may use RootContent
    /// and CurrentCrosshair without null checks once this is true.
    /// </summary>
    bool Interactable => RootContent && CurrentCrosshair is { isStatic: false };

    protected override void Awake()
    {
        base.Awake();
        if (RootContent)
        {
            InitSizeDelta = RootContent!.sizeDelta;
            InitialRotation = RootContent.localRotation;
            CrossAlpha ??= RootContent.gameObject.GetComponent<CanvasGroup>() ?? RootContent.gameObject.AddComponent<CanvasGroup>();
        }
        if (HitMarkerRoot)
        {
            defaultHitSize = HitMarkerRoot!.sizeDelta;
            m_HitAlpha ??= HitMarkerRoot.gameObject.GetComponent<CanvasGroup>() ?? HitMarkerRoot.gameObject.AddComponent<CanvasGroup>();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Deactivating the object in mid-flash stops the coroutine before it clears the alpha, so
        // the marker is cleared here.
        if (m_HitAlpha) m_HitAlpha!.alpha = 0f;
        // Each handler is created once and kept, because unsubscribing needs the same delegate
        // that was subscribed; a fresh lambda in OnDisable would remove nothing.
        onState ??= (_, to) => playerState = to;
        onDeath ??= () => { playerState = PlayerState.Idle; isAim = false; };
        onFire ??= _ => OnFire();
        onAim ??= OnAim;
        onHitEnemy ??= _ => OnHit();
        zq_EventHandler.onLocalPlayerStateChanged += onState;
        zq_EventHandler.onLocalPlayerDeath += onDeath;
        zq_EventHandler.onLocalPlayerFire += onFire;
        zq_EventHandler.onLocalAimChanged += onAim;
        zq_EventHandler.onLocalPlayerHitEnemy += onHitEnemy;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerStateChanged -= onState;
        zq_EventHandler.onLocalPlayerDeath -= onDeath;
        zq_EventHandler.onLocalPlayerFire -= onFire;
        zq_EventHandler.onLocalAimChanged -= onAim;
        zq_EventHandler.onLocalPlayerHitEnemy -= onHitEnemy;
    }

    public override void Show(bool active)
    {
        if (Block) return;
        if (zq_GameData.Instance is { showCrosshair: true } && RootContent) RootContent!.gameObject.SetActive(active);
    }

    public override void OnAim(bool aiming)
    {
        if (Interactable) isAim = aiming;
    }

    public override void OnFire()
    {
        // With a rate of 0.1, a shot at 2.0 s blocks further kicks until 2.1 s; one at 2.05 s
        // leaves the size to go on easing back.
        if (!Interactable || Time.time < lastTimeFire) return;
        float size = CurrentCrosshair!.OnFireScaleAmount - (IsCrouching ? OnCrouchReduce : 0f);
        RootContent!.sizeDelta = new Vector2(size, size);
        lastTimeFire = Time.time + OnFireScaleRate;
    }

    public override void OnHit()
    {
        if (!HitMarkerRoot) return;
        // A new hit restarts the flash, as two running copies would both write the marker's size
        // and alpha. The active check is needed because a coroutine cannot start on an inactive
        // object.
        if (hitRoutine != null) StopCoroutine(hitRoutine);
        if (gameObject.activeInHierarchy) hitRoutine = StartCoroutine(HitMarker());
    }

    public override void SetupCrosshairForWeapon(GunType gunType, float crossHairScale)
    {
        extraScale = Vector2.One * crossHairScale;
        SetupCrosshairForWeapon(gunType);
    }

    public override void SetupCrosshairForWeapon(GunType gunType)
    {
        // All looks go off first, so the previous weapon's look cannot stay on beside the new one.
        // An entry without a look does not count as a match, and its weapon shows the generic one.
        foreach (var entry in weaponCrosshairs)
            if (entry.crosshair) entry.crosshair!.SetActive(false);
        var match = weaponCrosshairs.Find(e => e.gunType == gunType && e.crosshair);
        if (match is not null)
        {
            genericCrosshair?.SetActive(false);
            match.crosshair!.SetActive(true);
            CurrentCrosshair = match.crosshair;
            return;
        }
        genericCrosshair?.SetActive(true);
    }

    public override void AllowFade(bool allow) => m_allowFade = allow;

    public void Reset()
    {
        if (!RootContent || CurrentCrosshair is not { } look) return;
        RootContent!.sizeDelta = new Vector2(look.NormalScaleAmount, look.NormalScaleAmount);
        RootContent.localRotation = InitialRotation;
    }

    bool IsCrouching => playerState == PlayerState.Crouching;

    public override void OnUpdate()
    {
        if (!Interactable) return;
        var look = CurrentCrosshair!;
        // A resting size of 50 with a weapon scale of 10 gives 60, or 52 when crouching with the
        // default reduction. Aiming replaces that sum but is still reduced by crouching.
        var target = isAim ? new Vector2(look.OnAimScaleAmount, look.OnAimScaleAmount) : InitSizeDelta + extraScale;
        if (IsCrouching) target -= new Vector2(OnCrouchReduce, OnCrouchReduce);
        var size = RootContent!.sizeDelta;
        // Covers a fraction of the remaining gap: at 0.02 s and a speed of 5, one tenth. The clamp
        // stops a frame longer than 0.2 s from overshooting the target.
        RootContent.sizeDelta = size + (target - size) * Mathf.Clamp01(Time.unscaledDeltaTime * ScaleLerp);

        if (CrossAlpha)
        {
            float alphaTarget = isAim && m_allowFade && fadeOnAim ? 0f : 1f;
            CrossAlpha!.alpha += (alphaTarget - CrossAlpha.alpha) * Mathf.Clamp01(Time.deltaTime * 10f);
        }
    }

    IEnumerator HitMarker()
    {
        hitDuration = 0f;
        var marker = HitMarkerRoot!;
        marker.sizeDelta = defaultHitSize;
        var target = new Vector2(IncreaseAmount, IncreaseAmount);
        while (hitDuration < 1f)
        {
            // Progress runs from 0 to 1 whatever the Duration, and the floor keeps a zero Duration
            // from dividing by zero.
            hitDuration += Time.unscaledDeltaTime / Math.Max(Duration, 0.0001f);
            marker.sizeDelta = defaultHitSize + Mathf.Clamp01(hitScaleCurve.Evaluate(hitDuration)) * (target - defaultHitSize);
            if (m_HitAlpha) m_HitAlpha!.alpha = hitAlphaCurve.Evaluate(hitDuration);
            yield return null;
        }
        if (m_HitAlpha) m_HitAlpha!.alpha = 0f;
        hitRoutine = null;
    }
}
