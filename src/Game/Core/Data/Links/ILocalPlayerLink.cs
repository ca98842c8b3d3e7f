using Engine;

namespace TARQ.Runtime;

/// <summary>The spawned local player's health, ragdoll and camera ray, as far as the kit facade needs them.</summary>
public interface ILocalPlayerLink
{
    /// <summary>Kills the local player; false when its health refuses (already dead, protected, ...).</summary>
    bool Suicide();

    void IgnoreColliders(IReadOnlyList<Component> colliders, bool ignore);

    bool AddCameraRayDetection(Component trigger);

    void RemoveCameraDetection(Component trigger);
}
