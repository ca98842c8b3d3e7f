using Engine;

namespace TARQ.Runtime;

/// <summary>The spawned local player's health, ragdoll and camera ray, as far as the kit facade needs them.</summary>
public interface ILocalPlayerLink
{
    /// <summary>Kills the local player; false when its health refuses (already dead, protected, ...).</summary>
    bool Suicide();

    void IgnoreColliders(IReadOnlyList<Component> colliders, bool ignore);

    /// <summary>Registers a named trigger with the player's camera ray; false when the player has no camera ray.</summary>
    bool AddCameraRayDetection(zq_CameraRayBase.DetecableInfo info, out byte id);

    void RemoveCameraDetection(zq_CameraRayBase.DetecableInfo info);
}
