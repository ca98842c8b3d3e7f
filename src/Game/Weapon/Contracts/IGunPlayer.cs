using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The player as its first-person weapons see it; the player's references hub answers it. A gun finds it once
/// on the root of its transform. Every part may be missing (a preview rig has no controller or network), and
/// the weapon then skips what needs it.
/// </summary>
public interface IGunPlayer
{
    Transform Transform { get; }
    Camera? PlayerCamera { get; }
    /// <summary>The overlay camera that draws the first-person weapon.</summary>
    Camera? WeaponCamera { get; }
    /// <summary>The player camera's field of view when not aiming or running.</summary>
    float DefaultCameraFOV { get; }

    zq_FirstPersonControllerBase? Controller { get; }
    IGunNetwork? Network { get; }
    zq_GunManagerBase? GunManager { get; }
    zq_RecoilBase? Recoil { get; }
    zq_WeaponSwayBase? WeaponSway { get; }
    zq_WeaponBobBase? WeaponBob { get; }
    zq_CameraMotionBase? CameraMotion { get; }

    /// <summary>The camera ray's extra reach added to the knife, 0 without a camera ray.</summary>
    float ExtraRayDistance { get; }

    /// <summary>The view is the third-person one (the weapon is not drawn, head animations do nothing).</summary>
    bool IsThirdPerson { get; }

    /// <summary>Takes the weapon's renderers into the spawn-protection tint.</summary>
    void DoSpawnWeaponRenderEffect(IReadOnlyList<Renderer> renderers);
}
