using TARQ.Internal;

namespace TARQ.Runtime;

/// <summary>Anything a weapon launches (pooled bullets, thrown grenades, launcher shells): started with one launch record.</summary>
public abstract class zq_ProjectileBase : zq_Behaviour
{
    /// <summary>Starts a flight from the object's current pose; the launcher placed it first.</summary>
    public abstract void InitProjectile(BulletData data);
}
