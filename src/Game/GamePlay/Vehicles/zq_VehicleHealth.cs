using System.Numerics;
using Engine;
using TARQ.Internal.Vehicles;
using TARQ.Runtime.UI;

namespace TARQ.Runtime.Vehicles;

/// <summary>
/// A vehicle's health, the same on every client: each hit travels as the damage kind of the vehicle's call through
/// the relay to everybody (the sender too, so every client takes the hits in one order), each client subtracts it
/// and shows the smoke, and the hit that brings it below 1 destroys the vehicle once: the players inside are
/// killed, an explosion goes off and the vehicle comes back at its origin after <see cref="respawnTime"/>.
/// Destruction and respawn live in zq_VehicleHealth.Destruction.cs.
/// </summary>
public sealed partial class zq_VehicleHealth : zq_VelorHelper, ITARQDamageable, IVehicleHealthValue, IVehicleDamageReceiver
{
    public int vehicleHealth = 100;
    /// <summary>Health a hit of 100 damage costs.</summary>
    public int maxBulletDamage = 5;
    public int respawnTime = 10;
    public int explosionDamage = 100;
    public bool showDamageIndicator = true;
    public event Action? onDestroyed, onRespawn;
    /// <summary>Hidden while destroyed.</summary>
    public GameObject? vehicleModel;
    public string explosionPrefab = "explosion";
    public ParticleEmitter? damageParticle;
    /// <summary>The smoke's rate at no health left; it thins as health comes back toward half.</summary>
    public float smokeRate = 24f;

    float currentHealth = 100f;

    [NonCloned] zq_VehicleManager? manager;

    public zq_VehicleManager? Manager => manager ??= GetComponent<zq_VehicleManager>();

    public float CurrentHealth
    {
        get => currentHealth;
        set
        {
            currentHealth = value;
            // A newcomer told the car is wrecked sees it wrecked, and sees it come back.
            if (currentHealth < 1f && Manager is { Utilizable: true }) Wreck(null, explode: false);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        currentHealth = vehicleHealth;
        HideSmoke();
    }

    /// <summary>A hit on the vehicle from this client; ignored while it is wrecked.</summary>
    public void ReceiveDamage(DamageData damage)
    {
        if (Manager is not { Utilizable: true } m) return;
        m.SendToAllInOrder(VehicleCall.VehicleDamage, damage.GetAsHashtable(), this);
    }

    /// <summary>The damage kind of the vehicle's call, on every client; the sender is the transport's.</summary>
    public void OnReceiveDamage(Dictionary<string, object?> data, int senderActorNumber)
    {
        if (Manager is not { } m || !m.Utilizable) return;
        if (DamageData.FromHashtable(data) is not { } damage) return;
        currentHealth -= HealthCost(damage.Damage);
        bool fromLocal = senderActorNumber != 0 && senderActorNumber == (Client?.LocalPlayer.ActorNumber ?? 0);
        if (fromLocal && damage.Cause != DamageCause.Bot && damage.Cause != DamageCause.FallDamage) zq_CrosshairBase.Instance?.OnHit();
        ShowSmoke();
        if (m.IsLocalPlayerInside())
        {
            zq_VehicleUI.Instance?.UpdateStats(m);
            if (showDamageIndicator && zq_GameData.Instance is { showDamageIndicator: true } && damage.Direction != Vector3.Zero)
                zq_DamageIndicatorBase.Instance?.SetHit(damage.Direction);
        }
        if (currentHealth < 1f) OnVehicleDestroyed(damage, senderActorNumber);
    }

    /// <summary>Every hit costs at least 1; a hit of 100 costs <see cref="maxBulletDamage"/>.</summary>
    public float HealthCost(int damage) => MathF.Max(damage / 100f * maxBulletDamage, 1f);

    public float HealthShare => vehicleHealth > 0 ? currentHealth / vehicleHealth : 0f;

    void ShowSmoke()
    {
        if (damageParticle is not { } smoke || !smoke) return;
        smoke.gameObject.SetActive(true);
        float share = HealthShare;
        smoke.emissionRate = share <= 0.5f ? smokeRate * (1f - share) : 0f;
        if (!smoke.isPlaying) smoke.Play();
    }

    void HideSmoke()
    {
        if (damageParticle is not { } smoke || !smoke) return;
        smoke.Stop(clear: true);
        smoke.gameObject.SetActive(false);
    }
}
