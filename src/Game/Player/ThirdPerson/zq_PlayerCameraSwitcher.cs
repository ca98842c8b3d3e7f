using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime.UI;

namespace TARQ.Runtime;

/// <summary>
/// Moves the local player's head camera between the eye and a point behind the body: eased transitions, a
/// closer pose while aiming in third person, views forced by seats, and a camera that stays in front of walls.
/// The choice is remembered through <see cref="zq_CameraViewSettings"/>. Only the owner's copy keeps it on.
/// </summary>
public sealed class zq_PlayerCameraSwitcher : zq_Behaviour
{
    public zq_TPViewData viewState = new() { ViewPosition = new Vector2(0.55f, 0.2f), DistanceFromPlayer = 2.6f, TransitionDuration = 0.35f };
    public zq_TPViewData viewAimState = new() { ViewPosition = new Vector2(0.5f, 0.1f), DistanceFromPlayer = 1.3f, TransitionDuration = 0.2f };
    /// <summary>The radius kept between the camera and a wall.</summary>
    public float collisionOffset = 0.2f;
    /// <summary>A little more room in front of a wall than the radius alone, so the near plane does not clip it.</summary>
    public float collisionSkin = 0.05f;
    public Camera? playerCamera;
    public Transform? cameraParent;
    public Vector3 defaultFPPosition;
    public Vector3 defaultFPRotation;
    public zq_PlayerSettings? playerSettings;
    public Camera? weaponCamera;
    public zq_CameraShakerBase? cameraShaker;
    public zq_CameraRayBase? cameraRay;
    public zq_PlayerNetwork? playerNetwork;
    public zq_PlayerReferences? playerReferences;
    public TPViewOverrideState m_viewOverrideState = TPViewOverrideState.None;
    public zq_TPViewData? m_overrideViewState;
    public bool isAiming, initialized, cacheReferences, isCollisioning;
    public Vector3 tpCameraDirection;
    public RaycastHit collisionHit;
    public MPlayerViewMode playerViewMode = MPlayerViewMode.FirstPerson;
    public bool CanManualySwitchView = true;
    public zq_TPViewData? CurrentViewData;

    Transform? cameraTransform;
    bool isLocal;
    int shownGunId = -1;
    // The one running ease: from the start pose to the target over the data's duration on its curve.
    bool transitioning;
    Vector3 fromPosition, toPosition;
    Quaternion fromRotation, toRotation;
    float progress, duration;
    AnimationCurve? curve;
    bool endsInFirstPerson;

    readonly Action<bool> onAimChanged;
    readonly Action<int> onLocalFire;
    readonly EventChangeWeapon onWeaponChanged;
    readonly Action onSettingsChanged;

    public zq_PlayerCameraSwitcher()
    {
        onAimChanged = OnLocalAimChanged;
        onLocalFire = OnLocalFire;
        onWeaponChanged = OnWeaponChanged;
        onSettingsChanged = OnGameSettingsChanged;
    }

    static zq_CameraViewSettings Settings => zq_CameraViewSettings.Instance;

    public bool IsThirdPerson => playerViewMode == MPlayerViewMode.ThirdPerson;

    protected override void Awake()
    {
        base.Awake();
        playerReferences ??= GetComponent<zq_PlayerReferences>();
        playerSettings ??= playerReferences?.playerSettings;
    }

    void CacheReferences()
    {
        if (cacheReferences) return;
        cacheReferences = true;
        var hub = playerReferences;
        playerCamera ??= hub?.playerCamera;
        playerSettings ??= hub?.playerSettings;
        weaponCamera ??= hub?.weaponCamera;
        cameraShaker ??= hub?.cameraShaker;
        playerNetwork ??= hub?.playerNetwork;
        cameraRay ??= hub?.cameraRay;
        if (!playerCamera) return;
        cameraTransform = playerCamera!.transform;
        cameraParent ??= cameraTransform.parent;
        defaultFPPosition = cameraTransform.localPosition;
        defaultFPRotation = cameraTransform.localEulerAngles;
        initialized = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onChangeWeapon.Add(onWeaponChanged);
        zq_EventHandler.onLocalAimChanged.Add(onAimChanged);
        zq_EventHandler.onLocalPlayerFire.Add(onLocalFire);
        zq_EventHandler.onGameSettingsChange.Add(onSettingsChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onChangeWeapon.Remove(onWeaponChanged);
        zq_EventHandler.onLocalAimChanged.Remove(onAimChanged);
        zq_EventHandler.onLocalPlayerFire.Remove(onLocalFire);
        zq_EventHandler.onGameSettingsChange.Remove(onSettingsChanged);
    }

    // The copy learns whose it is once its view is registered, which is after it woke: decide here.
    protected override void Start()
    {
        playerSettings?.EnsureSetUp();
        isLocal = playerSettings is { IsLocal: true };
        if (!isLocal || Settings.gamePlayerView == TARQGamePlayerView.FirstPersonOnly)
        {
            enabled = false;
            return;
        }
        CacheReferences();
        if (!initialized || Settings.CurrentViewMode != MPlayerViewMode.ThirdPerson) return;
        playerViewMode = MPlayerViewMode.ThirdPerson;
        SetUpThirdPerson();
        if (cameraRay) cameraRay!.ExtraRayDistance = viewState.DistanceFromPlayer;
        cameraTransform!.localPosition = viewState.LocalPosition;
        cameraTransform.localRotation = viewState.LocalRotation;
        cameraShaker?.SetCurrentAsOriginPosition();
        CurrentViewData = viewState;
    }

    public override void OnUpdate()
    {
        if (!initialized) return;
        if (CanManualySwitchView && Settings.AllowsBothViews && zq_GameInput.ChangeView(GameInputType.Down)) SwitchView();
        // A weapon drawn before the view was set up (the first draw of a spawn) reaches the body here.
        if (IsThirdPerson && CurrentGun() is { } held && held.GunID != shownGunId) OnWeaponChanged(held.GunID);
    }

    // The camera settles after everything else has moved the body this frame: first the ease, then the wall check.
    public override void OnLateUpdate()
    {
        if (!initialized) return;
        if (transitioning) StepTransition(Time.deltaTime);
        KeepOutOfWalls();
    }

    // ---- switching ----

    public void SwitchView() =>
        ApplyViewMode(playerViewMode == MPlayerViewMode.ThirdPerson ? MPlayerViewMode.FirstPerson : MPlayerViewMode.ThirdPerson);

    /// <summary>A view forced from outside (a seat); nothing when it is already the view.</summary>
    public void SetViewMode(MPlayerViewMode mode)
    {
        if (mode == playerViewMode || mode == MPlayerViewMode.None) return;
        ApplyViewMode(mode);
    }

    void ApplyViewMode(MPlayerViewMode mode)
    {
        playerViewMode = mode;
        Settings.CurrentViewMode = mode;
        ViewTransition();
    }

    void OnGameSettingsChanged()
    {
        var chosen = zq_CameraViewUISetting.SelectedViewMode;
        if (chosen != MPlayerViewMode.None && chosen != playerViewMode) SetViewMode(chosen);
    }

    /// <summary>Eases the camera into the current view (third person: the override or the own view; first person: the eye).</summary>
    void ViewTransition()
    {
        if (!initialized) return;
        transitioning = false;
        bool third = IsThirdPerson;
        UpdateWeaponVisibility(third);
        var data = m_viewOverrideState is TPViewOverrideState.OverrideDefault or TPViewOverrideState.OverrideAll && m_overrideViewState is { } o
            ? o : viewState;
        CurrentViewData = data;
        if (third)
        {
            SetUpThirdPerson();
            if (cameraRay) cameraRay!.ExtraRayDistance = data.DistanceFromPlayer;
            Ease(data.LocalPosition, data.LocalRotation, data.TransitionDuration, data.transitionCurve, false);
        }
        else
        {
            if (cameraRay) cameraRay!.ExtraRayDistance = 0f;
            zq_CrosshairBase.Instance?.AllowFade(true);
            Ease(defaultFPPosition, Quaternion.Euler(defaultFPRotation.X, defaultFPRotation.Y, defaultFPRotation.Z),
                data.TransitionDuration, data.transitionCurve, true);
        }
    }

    /// <summary>In third person the body and its weapon are drawn for the owner, and the first-person weapon is not.</summary>
    void SetUpThirdPerson()
    {
        if (playerSettings)
        {
            playerSettings!.DrawOwnBody(true);
            foreach (var c in playerSettings.RemoteObjects) if (c) c.gameObject.SetActive(true);
        }
        if (weaponCamera) weaponCamera!.enabled = false;
        // Nothing held yet (before the first draw) leaves the weapon to its first change event.
        int held = playerReferences?.gunManager is { } manager && manager ? manager.GetCurrentGunID : -1;
        if (held >= 0) OnWeaponChanged(held);
        zq_CrosshairBase.Instance?.AllowFade(false);
        if (playerReferences?.playerAnimations is zq_PlayerAnimations animations && animations) animations.useFootSteps = false;
    }

    /// <summary>Back at the eye: the owner's body hidden again, the weapon camera on, the gun's own muzzle.</summary>
    void FinishFirstPerson()
    {
        shownGunId = -1;
        if (playerSettings)
        {
            playerSettings!.DrawOwnBody(false);
            foreach (var c in playerSettings.RemoteObjects) if (c) c.gameObject.SetActive(false);
        }
        if (weaponCamera) weaponCamera!.enabled = true;
        CurrentGun()?.ResetDefaultMuzzlePoint();
    }

    void UpdateWeaponVisibility(bool third)
    {
        if (CurrentGun() is not { } gun) return;
        gun.SetWeaponRendersActive(!third);
        if (!third) gun.ResetDefaultMuzzlePoint();
    }

    zq_Gun? CurrentGun() => playerReferences?.gunManager is { } manager && manager ? manager.GetCurrentWeapon() : null;

    // ---- explicit views (seats) ----

    public void TransitionTo(zq_TPViewData view, TPViewOverrideState overrideState)
    {
        m_overrideViewState = view;
        m_viewOverrideState = overrideState;
        CacheReferences();
        if (IsThirdPerson && !isAiming) Ease(view.LocalPosition, view.LocalRotation, view.TransitionDuration, view.transitionCurve, false);
    }

    public void TransitionToDefault()
    {
        m_viewOverrideState = TPViewOverrideState.None;
        m_overrideViewState = null;
        if (IsThirdPerson && !isAiming)
            Ease(viewState.LocalPosition, viewState.LocalRotation, viewState.TransitionDuration, viewState.transitionCurve, false);
    }

    public void TransitionToCurrent()
    {
        if (CurrentViewData is { } current) TransitionTo(current, TPViewOverrideState.OverrideSingle);
    }

    public float CameraDistance() => CurrentViewData?.DistanceFromPlayer ?? 0f;

    // ---- aiming ----

    void OnLocalAimChanged(bool aiming)
    {
        if (!IsThirdPerson) return;
        isAiming = aiming;
        bool sniper = CurrentGun() is { WeaponType: GunType.Sniper };
        zq_CrosshairBase.Instance?.AllowFade(aiming && sniper);
        var data = aiming ? viewAimState
            : m_viewOverrideState == TPViewOverrideState.OverrideSingle && m_overrideViewState is { } o ? o : viewState;
        Ease(data.LocalPosition, data.LocalRotation, data.TransitionDuration, Settings.aimTransitionCurve, false);
    }

    // ---- weapons ----

    void OnWeaponChanged(int gunId)
    {
        if (!IsThirdPerson || !playerNetwork) return;
        var network = playerNetwork!;
        if (gunId < 0)
        {
            network.SetWeaponBlocked(1);
            return;
        }
        shownGunId = gunId;
        network.networkGunID = gunId;
        network.CurrentTPVGun(false, true);
        if (network.CurrenGun is zq_NetworkGun shown && shown && shown.MuzzleFlash && CurrentGun() is { } held)
            held.OverrideMuzzlePoint(shown.MuzzleFlash!.transform);
    }

    void OnLocalFire(int gunId)
    {
        if (IsThirdPerson && playerNetwork?.CurrenGun is zq_NetworkGun shown && shown) shown.PlayMuzzleflash();
    }

    // ---- the ease ----

    void Ease(Vector3 position, Quaternion rotation, float seconds, AnimationCurve? easing, bool toFirstPerson)
    {
        if (cameraTransform is null) return;
        fromPosition = cameraTransform.localPosition;
        fromRotation = cameraTransform.localRotation;
        toPosition = position;
        toRotation = rotation;
        duration = seconds;
        curve = easing;
        endsInFirstPerson = toFirstPerson;
        progress = 0f;
        transitioning = true;
        isCollisioning = false;
        // A zero duration lands at once, in the same frame.
        if (!(seconds > 0f)) StepTransition(0f);
    }

    void StepTransition(float dt)
    {
        progress = duration > 0f ? progress + dt / duration : 1f;
        float t = Mathf.Clamp01(curve is { } c ? c.Evaluate(progress) : progress);
        if (progress >= 1f) t = 1f;
        cameraTransform!.localPosition = Vector3.Lerp(fromPosition, toPosition, t);
        cameraTransform.localRotation = Quaternion.Slerp(fromRotation, toRotation, t);
        cameraShaker?.SetCurrentAsOriginPosition();
        if (progress < 1f) return;
        transitioning = false;
        if (endsInFirstPerson && !IsThirdPerson) FinishFirstPerson();
    }

    // ---- walls ----

    /// <summary>
    /// Casts the camera's sphere from the eye toward where the view wants it: a wall on the way holds the camera
    /// in front of it; once the way is clear again the camera eases back out.
    /// </summary>
    void KeepOutOfWalls()
    {
        var settings = Settings;
        if (!IsThirdPerson || !settings.detectCameraCollision || cameraParent is null || cameraTransform is null || CurrentViewData is null) return;
        var eye = cameraParent.TransformPoint(defaultFPPosition);
        var wanted = cameraParent.TransformPoint(transitioning ? toPosition : WantedLocalPosition());
        tpCameraDirection = wanted - eye;
        float reach = tpCameraDirection.Length();
        if (reach < 1e-4f) return;
        var direction = tpCameraDirection / reach;
        var root = playerReferences ? playerReferences!.Transform : transform;
        if (Physics.SphereCast(eye, collisionOffset, direction, out var hit, reach, settings.collisionMask, QueryTriggerInteraction.Ignore, root))
        {
            collisionHit = hit;
            cameraTransform.position = eye + direction * MathF.Max(0f, hit.distance - collisionSkin);
            if (!isCollisioning)
            {
                transitioning = false;
                isCollisioning = true;
            }
        }
        else if (isCollisioning)
        {
            isCollisioning = false;
            TransitionToCurrent();
        }
    }

    /// <summary>The pose the current view asks for (aiming, an override, or the own view).</summary>
    Vector3 WantedLocalPosition() =>
        isAiming ? viewAimState.LocalPosition : (m_overrideViewState ?? CurrentViewData ?? viewState).LocalPosition;
}
