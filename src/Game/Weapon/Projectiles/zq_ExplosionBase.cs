namespace TARQ.Runtime;

/// <summary>An explosion as the projectile that spawned it starts it, in the frame of the spawn.</summary>
public abstract class zq_ExplosionBase : zq_VelorHelper
{
    public abstract void InitExplosion(BulletData data, TARQPlayer? creator);
    public abstract void SetRadius(float radius);
}
