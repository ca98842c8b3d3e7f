using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>The keyed camera shakes that weapons, hits and explosions raise.</summary>
public abstract class zq_CameraShakerBase : zq_Behaviour
{
    /// <summary>Starts (or restarts) the preset under this key at full influence.</summary>
    public abstract void SetShake(ShakerPresent present, string key);
    public abstract void RemoveShake(string key);
    /// <summary>Ends every shake and puts the pivot back at rest.</summary>
    public abstract void Stop();
    /// <summary>Takes the pivot's current rotation as the rest pose (after a view change).</summary>
    public abstract void SetCurrentAsOriginPosition();
}
