using System.Numerics;
using TARQ.Internal;

namespace TARQ.Runtime.UI;

/// <summary>The damage indicator's contract: the local player's health hands it the attacker's position.</summary>
public abstract class zq_DamageIndicatorBase : zq_Behaviour
{
    static zq_DamageIndicatorBase? instance;

    public static zq_DamageIndicatorBase? Instance => HudInstance.Find(ref instance);

    public abstract void SetHit(Vector3 direction);
}
