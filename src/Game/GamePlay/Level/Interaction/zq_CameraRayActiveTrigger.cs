using Engine;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>A volume (round a door, say) inside which the local player's interaction ray looks for things to use.</summary>
public sealed class zq_CameraRayActiveTrigger : zq_Behaviour, ITriggerHandler
{
    zq_CameraRayBase? ray;
    byte id;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.isLocalPlayerCollider() || other.GetComponentInParent<zq_PlayerReferences>()?.cameraRay is not { } cameraRay) return;
        if (ray == cameraRay) return;
        ray = cameraRay;
        id = cameraRay.SetActiver(true, (byte)(GetInstanceID() & 0xFF));
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.isLocalPlayerCollider() || ray is null) return;
        if (ray) ray.SetActiver(false, id);
        ray = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (ray) ray!.SetActiver(false, id);
        ray = null;
    }
}
