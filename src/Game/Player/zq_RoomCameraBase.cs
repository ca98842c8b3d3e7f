using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The scene camera shown before the local player spawns (turning over the map) and while spectating (flying).</summary>
public abstract class zq_RoomCameraBase : zq_Behaviour, IRoomCameraLink
{
    public enum CameraMode { MapPreview = 0, Spectator = 1 }

    /// <summary>While set the room camera neither flies nor turns.</summary>
    public bool BlockSelfMovement;

    static zq_RoomCameraBase? instance;
    Camera? cameraComponent;

    public static zq_RoomCameraBase? Instance
    {
        get
        {
            if (instance is null || !instance.IsAlive) instance = FindObjectOfType<zq_RoomCameraBase>(includeInactive: true);
            return instance;
        }
    }

    public abstract CameraMode GetCameraMode();
    public abstract void SetCameraMode(CameraMode cameraMode);
    public abstract void SetActive(bool active);
    public abstract void ResetCamera();

    public virtual Camera? GetCamera() => cameraComponent ??= gameObject.GetComponentInChildren<Camera>(includeInactive: true);

    /// <summary>Automatic team choice waits while someone spectates.</summary>
    public bool HoldsAutoTeam => GetCameraMode() == CameraMode.Spectator || zq_SpectatorModeBase.Instance is { isActive: true };

    public void HideKillCam() => zq_KillCamBase.Instance?.SetActive(false);
}
