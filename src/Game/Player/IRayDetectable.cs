namespace TARQ.Runtime;

/// <summary>An interactive object that wants to know when the local player looks at it (doors, pick-ups).</summary>
public interface IRayDetectable
{
    void OnRayDetectedByPlayer();
    void OnUnDetectedByPlayer();
}
