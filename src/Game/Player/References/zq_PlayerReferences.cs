using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The player's hub: every part of the player object, for the player's own components and the rest of the game.
/// The template sets the parts; the cached values are looked up again only while missing. Parts that later
/// subsystems add (camera ray, vehicle seat) live in their own partial files of this class.
/// </summary>
public sealed partial class zq_PlayerReferences : zq_PlayerReferencesCommon, IPlayerReferencesHub, IGunPlayer, ILocalPlayerLink
{
    public zq_PlayerNetwork? playerNetwork;
    public zq_FirstPersonControllerBase? firstPersonController;
    public zq_PlayerHealthManagerBase? playerHealthManager;
    public zq_PlayerSettings? playerSettings;
    public zq_GunManagerBase? gunManager;
    public zq_PlayerAnimationsBase? playerAnimations;
    public zq_PlayerRagdollBase? playerRagdoll;
    public zq_RecoilBase? recoil;
    public zq_CameraShakerBase? cameraShaker;
    /// <summary>The interaction ray of the player's camera (doors, pick-ups); on the owner's copy only.</summary>
    public zq_CameraRayBase? cameraRay;
    public zq_WeaponBobBase? weaponBob;
    public zq_WeaponSwayBase? weaponSway;
    public zq_HitBoxManager? hitBoxManager;
    public zq_CameraMotionBase? cameraMotion;
    public CharacterController? characterController;
    public zq_VelorView? velorView;
    public Camera? playerCamera;
    public Camera? weaponCamera;
    /// <summary>The owner's first/third-person view switch (off on other copies and where only one view is offered).</summary>
    public zq_PlayerCameraSwitcher? cameraSwitcher;
    /// <summary>Where the left hand grips the third-person weapon.</summary>
    public Transform? leftArmTarget;

    [NonCloned] Animator? m_animator;
    [NonCloned] Transform? m_botAimTarget;
    [NonCloned] zq_PlayerIKBase? m_playerIK;
    [NonCloned] List<Collider>? m_allColliders;
    float m_defaultCameraFOV = -1f;

    public Transform Transform => CachedTransform;
    public Vector3 Position => CachedTransform.position;
    public Vector3 LocalPosition => CachedTransform.localPosition;
    public Quaternion Rotation => CachedTransform.rotation;
    public Quaternion LocalRotation => CachedTransform.localRotation;
    public Transform? PlayerCameraTransform => playerCamera ? playerCamera!.transform : null;

    public zq_PlayerIKBase? playerIK =>
        IsLive(m_playerIK) ? m_playerIK : m_playerIK = playerAnimations ? playerAnimations!.GetComponentInChildren<zq_PlayerIKBase>(true) : null;

    public override Animator? PlayerAnimator
    {
        get => IsLive(m_animator) ? m_animator : m_animator = playerAnimations ? playerAnimations!.Animator : null;
        set => m_animator = value;
    }

    public override Transform BotAimTarget
    {
        get => IsLive(m_botAimTarget) ? m_botAimTarget! : m_botAimTarget = CachedTransform;
        set => m_botAimTarget = value;
    }

    public override Team PlayerTeam => playerSettings ? playerSettings!.PlayerTeam : Team.None;

    public List<Component> LocalPlayerObjects => playerSettings ? playerSettings!.LocalObjects : new();
    public List<Component> RemotePlayerObjects => playerSettings ? playerSettings!.RemoteObjects : new();

    /// <summary>The local player's object as the game manager holds it.</summary>
    public GameObject? LocalPlayer => playerNetwork?.Velor?.FindInScope<zq_GameManager>()?.LocalPlayer;

    /// <summary>The player camera's field of view, read once; setting it applies it to the camera.</summary>
    public float DefaultCameraFOV
    {
        get
        {
            if (m_defaultCameraFOV < 0f && playerCamera) m_defaultCameraFOV = playerCamera!.fieldOfView;
            return m_defaultCameraFOV;
        }
        set
        {
            m_defaultCameraFOV = value;
            if (playerCamera) playerCamera!.fieldOfView = value;
        }
    }

    /// <summary>Every collider of the player, collected once (again while empty).</summary>
    public override List<Collider> AllColliders
    {
        get
        {
            if (m_allColliders is null || m_allColliders.Count == 0) m_allColliders = GetComponentsInChildren<Collider>(true).ToList();
            return m_allColliders;
        }
    }

    public int ViewID => velorView ? velorView!.ViewID : 0;
    public int ActorNumber => velorView ? velorView!.OwnerActorNr : 0;

    public override bool IsDeath() => playerHealthManager && playerHealthManager!.IsDeath();

    public override void IgnoreColliders(IReadOnlyList<Collider> list, bool ignore)
    {
        foreach (var other in list)
        {
            if (!other) continue;
            foreach (var own in AllColliders)
                if (own && own != other) Physics.IgnoreCollision(other, own, ignore);
        }
    }

    // What the first-person weapons ask of the player.
    Camera? IGunPlayer.PlayerCamera => playerCamera;
    Camera? IGunPlayer.WeaponCamera => weaponCamera;
    zq_FirstPersonControllerBase? IGunPlayer.Controller => firstPersonController;
    IGunNetwork? IGunPlayer.Network => playerNetwork;
    zq_GunManagerBase? IGunPlayer.GunManager => gunManager;
    zq_RecoilBase? IGunPlayer.Recoil => recoil;
    zq_WeaponSwayBase? IGunPlayer.WeaponSway => weaponSway;
    zq_WeaponBobBase? IGunPlayer.WeaponBob => weaponBob;
    zq_CameraMotionBase? IGunPlayer.CameraMotion => cameraMotion;
    float IGunPlayer.ExtraRayDistance => cameraRay ? cameraRay!.ExtraRayDistance : 0f;
    bool IGunPlayer.IsThirdPerson => cameraSwitcher is { enabled: true, IsThirdPerson: true } s && s;

    public void DoSpawnWeaponRenderEffect(IReadOnlyList<Renderer> renderers) => playerSettings?.DoSpawnWeaponRenderEffect(renderers);

    // What the kit facade asks of the local player.
    public bool Suicide() => playerHealthManager && playerHealthManager!.Suicide();

    void ILocalPlayerLink.IgnoreColliders(IReadOnlyList<Component> colliders, bool ignore) =>
        IgnoreColliders(colliders.OfType<Collider>().ToList(), ignore);

    /// <summary>The id the camera ray gave the trigger; false without a camera ray (a remote copy's hub).</summary>
    public bool AddCameraRayDetection(zq_CameraRayBase.DetecableInfo info, out byte id)
    {
        id = 0;
        if (cameraRay is not { } ray || !ray) return false;
        id = ray.AddTrigger(info);
        return true;
    }

    public void RemoveCameraDetection(zq_CameraRayBase.DetecableInfo info)
    {
        if (cameraRay is { } ray && ray) ray.RemoveTrigger(info);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(KitLinks.LocalPlayer, this)) KitLinks.LocalPlayer = null;
    }
}
