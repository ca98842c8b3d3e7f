using TARQ.Internal;

namespace TARQ.Runtime.Vehicles;

/// <summary>A collider of the vehicle's body that bullets and explosions hit; explosions hurt it far more than bullets.</summary>
public sealed class zq_VehicleHitBox : zq_Behaviour, ITARQDamageable
{
    public float damageMultiplier = 1f;
    public float explosionMultiplier = 5f;
    public zq_VehicleHealth? vehicleHealth;

    public void ReceiveDamage(DamageData damage)
    {
        var health = vehicleHealth ??= GetComponentInParent<zq_VehicleHealth>();
        if (health is null || !health) return;
        damage.Damage = (int)(damageMultiplier * damage.Damage);
        if (damage.Cause == DamageCause.Explosion) damage.Damage = (int)(damage.Damage * explosionMultiplier);
        health.ReceiveDamage(damage);
    }
}
