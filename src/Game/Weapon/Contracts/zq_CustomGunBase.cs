using Engine;

namespace TARQ.Runtime;

/// <summary>A weapon that takes over the gun's fire requests (the grenade launcher).</summary>
public abstract class zq_CustomGunBase : Component
{
    /// <summary>Called once by the first-person gun it serves, during the gun's initialisation.</summary>
    public abstract void Initialitate(zq_Gun gun);

    /// <summary>The gun's fire dispatch hands every fire request here.</summary>
    public abstract void OnFireDown();

    public abstract void OnFire();
}
