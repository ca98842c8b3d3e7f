using System.Numerics;

namespace TARQ.Runtime.AI;

/// <summary>A bot's weapon as the agent drives it.</summary>
public abstract class zq_AIShooterAttackBase : zq_VelorHelper
{
    public abstract bool IsFiring { get; set; }

    /// <summary>The agent asks for a shot; the weapon decides whether one leaves now.</summary>
    public abstract void Fire(FireReason reason);

    public abstract void OnDeath();

    public abstract Vector3 GetFirePosition();
}
