using System.Numerics;
using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The procedural camera motion that weapons and the scope feed.</summary>
public abstract class zq_CameraMotionBase : zq_Behaviour
{
    /// <summary>Replaces the extra rotation laid over the motion (the weapon bob).</summary>
    public abstract void AddCameraRotation(Quaternion rotation);
    /// <summary>Breathing sway on or off, with its amplitude in degrees (the sniper scope).</summary>
    public abstract void SetActiveBreathing(bool active, float amplitude);
}
