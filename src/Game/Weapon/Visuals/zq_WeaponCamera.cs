using Engine;

namespace TARQ.Runtime;

/// <summary>
/// The overlay camera that draws the first-person weapon over the world with its own field of view ("Weapon
/// FOV"), so the weapon never clips into walls and its size does not change with the aiming zoom.
/// </summary>
public static class zq_WeaponCamera
{
    /// <summary>Adds the weapon camera under the player camera and keeps the weapon layer out of the player camera.</summary>
    public static Camera Attach(Camera playerCamera)
    {
        int mask = 1 << zq_WeaponModelBuilder.WeaponLayer;
        playerCamera.cullingMask &= ~mask;
        var go = new GameObject("WeaponCamera") { layer = zq_WeaponModelBuilder.WeaponLayer };
        go.transform.SetParent(playerCamera.transform, false);
        var camera = go.AddComponent<Camera>();
        camera.overlay = true;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.cullingMask = mask;
        camera.nearClipPlane = 0.01f;
        camera.farClipPlane = 10f;
        camera.depth = playerCamera.depth + 1f;
        camera.fieldOfView = zq_Gun.WeaponFovSetting();
        return camera;
    }
}
