using System.Numerics;
using Engine;
using Engine.UI;
using TARQ.Internal;
using TARQ.Runtime;

namespace TARQ.InputManager;

/// <summary>
/// Fires by itself when the crosshair has rested on an enemy for <see cref="zq_MobileControlSettings.autoFireDelay"/>
/// seconds (a bar fills meanwhile), and keeps firing while it stays there; 0.22 s off target starts the wait again.
/// </summary>
public sealed class zq_AutoWeaponFire : zq_Behaviour
{
    static zq_AutoWeaponFire? instance;

    public GameObject? BarUI;
    public Image? BarImage;
    public Camera? PlayerCamera;
    public RaycastHit lastHit;
    public bool HitSome;
    public float waitTime;
    public zq_GunInfo? ActualGun;
    public float LastOverTime;

    readonly Action onSpawn, onDeath;
    readonly EventChangeWeapon onWeaponChanged;

    public zq_AutoWeaponFire()
    {
        onSpawn = TakeLocalCamera;
        onDeath = OnLocalDeath;
        onWeaponChanged = OnWeaponChanged;
    }

    public static zq_AutoWeaponFire? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<zq_AutoWeaponFire>();
            return instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        if (BarUI) BarUI!.SetActive(false);
        if (zq_GameData.Instance is not { AutoWeaponFire: true }) enabled = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        zq_EventHandler.onLocalPlayerSpawn.Add(onSpawn);
        zq_EventHandler.onLocalPlayerDeath.Add(onDeath);
        zq_EventHandler.onChangeWeapon.Add(onWeaponChanged);
        if (!PlayerCamera) TakeLocalCamera();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        zq_EventHandler.onLocalPlayerSpawn.Remove(onSpawn);
        zq_EventHandler.onLocalPlayerDeath.Remove(onDeath);
        zq_EventHandler.onChangeWeapon.Remove(onWeaponChanged);
    }

    void TakeLocalCamera() => PlayerCamera = zq_TouchHelper.LocalReferences()?.playerCamera;

    void OnLocalDeath()
    {
        HitSome = true;
        LastOverTime = float.NegativeInfinity;
        Reset();
    }

    void OnWeaponChanged(int gunId) =>
        ActualGun = zq_GameData.Instance is { AllWeapons.Count: > 0 } data && gunId >= 0 ? data.GetWeapon(gunId) : null;

    /// <summary>True when the gun should fire this frame (asked every frame by the gun while auto-fire is on).</summary>
    public bool Fire()
    {
        if (!PlayerCamera) return false;
        var settings = zq_MobileControlSettings.Instance;
        float range = settings.detectRange;
        switch (ActualGun?.Type)
        {
            case GunType.Knife: range = 3f; break;
            case GunType.Grenade: return false;
            case GunType.Sniper: range = settings.detectRange * settings.SniperRangeMultiplier; break;
        }
        var eye = PlayerCamera!.transform;
        var own = eye.root; // the camera's player: its own body never counts
        if (!Physics.Raycast(eye.position, eye.forward, out var hit, range, Physics.AllLayers, QueryTriggerInteraction.Ignore, own))
        {
            Reset();
            return false;
        }
        lastHit = hit;
        if (!IsEnemy(hit.collider.gameObject, own))
        {
            Reset();
            return false;
        }
        HitSome = true;
        if (waitTime < settings.autoFireDelay)
        {
            waitTime = Mathf.Clamp(waitTime + Time.deltaTime, 0f, settings.autoFireDelay);
            if (BarUI) BarUI!.SetActive(true);
            if (BarImage) BarImage!.fillAmount = settings.autoFireDelay > 0f ? waitTime / settings.autoFireDelay : 1f;
            if (waitTime < settings.autoFireDelay) return false;
        }
        if (BarUI) BarUI!.SetActive(false);
        LastOverTime = Time.time;
        return true;
    }

    /// <summary>A hit box or a bot; in team modes only one of the other team.</summary>
    static bool IsEnemy(GameObject hit, Transform own)
    {
        if (!hit.CompareTag(zq_TARQ.HitBoxTag) && !hit.CompareTag(zq_TARQ.AITag)) return false;
        if (zq_GameManager.Instance is { isOneTeamMode: true }) return true;
        if (hit.transform.root.GetComponent<zq_PlayerReferencesCommon>() is not { } other || !other) return false;
        var myTeam = own.GetComponent<zq_PlayerReferencesCommon>() is { } me && me ? me.PlayerTeam : Team.None;
        return other.PlayerTeam != myTeam;
    }

    /// <summary>Off target for long enough: the bar empties and the wait starts again.</summary>
    void Reset()
    {
        if (!HitSome || Time.time - LastOverTime <= 0.22f) return;
        HitSome = false;
        if (BarUI) BarUI!.SetActive(false);
        if (BarImage) BarImage!.fillAmount = 0f;
        waitTime = 0f;
    }

    /// <summary>The player fired by hand: the wait starts again from here.</summary>
    public static void OnManualFire()
    {
        if (Instance is not { } auto) return;
        auto.HitSome = true;
        auto.LastOverTime = float.NegativeInfinity;
        auto.Reset();
        auto.LastOverTime = Time.time;
    }

}
