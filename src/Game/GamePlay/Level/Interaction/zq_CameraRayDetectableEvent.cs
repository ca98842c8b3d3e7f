namespace TARQ.Runtime;

/// <summary>Something the interaction ray can find that only raises the scene's events when found and lost.</summary>
public sealed class zq_CameraRayDetectableEvent : Engine.Behaviour, IRayDetectable
{
    public UEvent onDetected = new();
    public UEvent onUndetected = new();

    public void OnRayDetectedByPlayer() => onDetected.Invoke();
    public void OnUnDetectedByPlayer() => onUndetected.Invoke();
}
