using System.Numerics;
using Engine;
using TARQ.Internal;
using TARQ.Runtime;

namespace TARQ.InputManager;

/// <summary>
/// The hub of the on-screen buttons: each button calls one handler here, which raises the static event the
/// gameplay listens to (the gun to fire and reload, the controller to jump and crouch, the kit thrower, the
/// vehicles) and then <see cref="onMobileButton"/>. The touch canvas shows while the local player lives and
/// the game is not paused; hiding it lets go of every finger its controls held.
/// </summary>
public sealed class zq_TouchHelper : zq_Behaviour
{
    static zq_TouchHelper? instance;

    public static event Action? OnFireClick, OnReload, OnCrouch, OnJump, OnKit, OnPause;
    public static event Action<bool>? OnTransmit;
    public static event Action<FPSMobileButton>? onMobileButton;
    public static event Action<Vector2>? OnVehicleDirection;
    /// <summary>The room chat's send, plugged in by the chat panel.</summary>
    public static Action? OnChatSubmit { get; set; }

    public GameObject? PushToTalkButton;
    public bool fireDown;
    public bool isAim;
    public Vector2 VehicleInput;
    public GameObject? MobileCanvas;

    readonly Action onSpawn, onDeath, onRoundEnd;
    readonly Action<bool> onPause;

    public zq_TouchHelper()
    {
        onSpawn = OnLocalSpawn;
        onDeath = OnLocalDeath;
        onRoundEnd = OnRoundEnd;
        onPause = OnGamePause;
    }

    public static zq_TouchHelper? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<zq_TouchHelper>(true);
            return instance;
        }
    }

    /// <summary>Held while a finger is on the fire button; pressing and releasing may also aim (see the settings).</summary>
    public bool FireDown
    {
        get => fireDown;
        set
        {
            if (fireDown == value) return;
            fireDown = value;
            OnFirePressChanged(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        MobileCanvas ??= transform.root.gameObject;
        zq_EventHandler.onLocalPlayerSpawn.Add(onSpawn);
        zq_EventHandler.onLocalPlayerDeath.Add(onDeath);
        zq_EventHandler.onRoundEnd.Add(onRoundEnd);
        zq_EventHandler.onGamePause.Add(onPause);
        // The look and the stick reach the player through these, so the player needs nothing of the touch UI.
        MouseLook.TouchPadInput = TouchLook;
        zq_FirstPersonController.TouchJoystick = TouchMove;
        ShowCanvas(false);
        if (PushToTalkButton) PushToTalkButton!.SetActive(zq_GameData.Instance is { UseVoiceChat: true });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        zq_EventHandler.onLocalPlayerSpawn.Remove(onSpawn);
        zq_EventHandler.onLocalPlayerDeath.Remove(onDeath);
        zq_EventHandler.onRoundEnd.Remove(onRoundEnd);
        zq_EventHandler.onGamePause.Remove(onPause);
        if (MouseLook.TouchPadInput == TouchLook) MouseLook.TouchPadInput = null;
        if (zq_FirstPersonController.TouchJoystick == TouchMove) zq_FirstPersonController.TouchJoystick = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static Vector2 TouchLook(float sensitivity) => zq_TouchPad.Instance is { } pad ? pad.GetInput(sensitivity) : Vector2.Zero;

    static Vector2 TouchMove() => zq_Joystick.Get("movement") is { } stick ? new Vector2(stick.Horizontal, stick.Vertical) : Vector2.Zero;

    public static void RaiseMobileButton(FPSMobileButton button) => onMobileButton?.Invoke(button);

    // ---- the buttons ----

    public void OnFireClicked()
    {
        if (zq_MobileControlSettings.Instance.autoAimForSniper && CurrentWeaponType() == GunType.Sniper)
        {
            isAim = true; // press takes aim; the shot comes on release
            return;
        }
        OnFireClick?.Invoke();
        RaiseMobileButton(FPSMobileButton.Fire);
    }

    public void OnFireClickUp()
    {
        if (!zq_MobileControlSettings.Instance.autoAimForSniper || CurrentWeaponType() != GunType.Sniper) return;
        OnFireClick?.Invoke();
        RaiseMobileButton(FPSMobileButton.Fire);
        isAim = false;
    }

    public void OnReloadClicked() { OnReload?.Invoke(); RaiseMobileButton(FPSMobileButton.Reload); }
    public void OnJumpClicked() { OnJump?.Invoke(); RaiseMobileButton(FPSMobileButton.Jump); }
    public void OnCrouchClicked() { OnCrouch?.Invoke(); RaiseMobileButton(FPSMobileButton.Crouch); }
    public void OnKitClicked() { OnKit?.Invoke(); RaiseMobileButton(FPSMobileButton.Kit); }
    public void OnPauseClick() { OnPause?.Invoke(); RaiseMobileButton(FPSMobileButton.Pause); }

    public void EnableMicro(bool yes)
    {
        OnTransmit?.Invoke(yes);
        RaiseMobileButton(FPSMobileButton.Voice);
    }

    public void SetAim()
    {
        isAim = !isAim;
        RaiseMobileButton(FPSMobileButton.Aim);
    }

    public void OnChat()
    {
        RaiseMobileButton(FPSMobileButton.Chat);
        OnChatSubmit?.Invoke();
    }

    public void OnPushToTalkChange(bool active)
    {
        if (PushToTalkButton) PushToTalkButton!.SetActive(active);
    }

    public void OnVehicleHorizontal(float dir)
    {
        VehicleInput.X = dir;
        OnVehicleDirection?.Invoke(VehicleInput);
    }

    public void OnVehicleVertical(float dir)
    {
        VehicleInput.Y = dir;
        OnVehicleDirection?.Invoke(VehicleInput);
    }

    public void SwitchView()
    {
        if (LocalReferences() is { cameraSwitcher: { } switcher } && switcher) switcher.SwitchView();
    }

    void OnFirePressChanged(bool pressed)
    {
        var settings = zq_MobileControlSettings.Instance;
        if (!settings.autoAimWhenFire || !zq_MobileControlSettings.CanAutoAimWeaponType(CurrentWeaponType())) return;
        if (LocalReferences() is { cameraSwitcher: { IsThirdPerson: true } }) return;
        isAim = pressed;
    }

    // ---- the match ----

    void OnLocalSpawn()
    {
        ShowCanvas(true);
        isAim = false;
        zq_MobileButtonLayers.Instance?.SetActiveButtonGroup(0);
    }

    void OnLocalDeath()
    {
        VehicleInput = Vector2.Zero;
        ShowCanvas(false);
    }

    void OnRoundEnd() => ShowCanvas(false);

    void OnGamePause(bool paused)
    {
        ShowCanvas(!paused);
        VehicleInput = Vector2.Zero;
    }

    /// <summary>Shows or hides the controls; hidden, nothing they held stays held.</summary>
    void ShowCanvas(bool show)
    {
        if (!show)
        {
            FireDown = false;
            isAim = false;
        }
        if (MobileCanvas && MobileCanvas != gameObject) MobileCanvas!.SetActive(show);
        else for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(show);
    }

    /// <summary>The living local player's hub, as the game manager keeps it from the spawn on; null without one.</summary>
    internal static zq_PlayerReferences? LocalReferences() =>
        zq_GameManager.Instance?.LocalPlayerReferences is zq_PlayerReferences hub && hub ? hub : null;

    /// <summary>The type the local player's current gun was made as; None without a player or a gun.</summary>
    static GunType CurrentWeaponType() =>
        LocalReferences()?.gunManager is { } manager && manager && manager.GetCurrentWeapon() is { } gun ? gun.OriginalWeaponType : GunType.None;
}
