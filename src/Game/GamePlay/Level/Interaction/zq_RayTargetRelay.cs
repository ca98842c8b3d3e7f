using Engine;

namespace TARQ.Runtime;

/// <summary>On the part the ray hits (a door's leaf): passes being looked at on to the object it belongs to.</summary>
public sealed class zq_RayTargetRelay : Behaviour, IRayDetectable
{
    public Component? target;

    public void OnRayDetectedByPlayer() => (target as IRayDetectable)?.OnRayDetectedByPlayer();
    public void OnUnDetectedByPlayer() => (target as IRayDetectable)?.OnUnDetectedByPlayer();
}
