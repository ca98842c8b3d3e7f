using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The player camera's look ray: which interactive object the player looks at, and named triggers.</summary>
public abstract class zq_CameraRayBase : zq_Behaviour
{
    /// <summary>One named trigger: called with true while the ray hits an object of that name, false once it misses.</summary>
    public readonly record struct DetecableInfo(string Name, byte ID, Action<bool> Callback);

    /// <summary>Added to the cast length (the third-person view lengthens it).</summary>
    public float ExtraRayDistance;

    public abstract bool IsCurrentlyDetecting { get; set; }
    public abstract byte AddTrigger(DetecableInfo info);
    public abstract void RemoveTrigger(DetecableInfo info);
    public abstract byte SetActiver(bool add, byte id);
}
