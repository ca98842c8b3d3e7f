namespace TARQ.Runtime;

/// <summary>The room camera (shown while the local player is not spawned) and the kill camera.</summary>
public interface IRoomCameraLink
{
    void SetActive(bool active);

    /// <summary>The spectator mode is on, or the camera is in its mode 1: automatic team selection waits.</summary>
    bool HoldsAutoTeam { get; }

    void HideKillCam();
}
